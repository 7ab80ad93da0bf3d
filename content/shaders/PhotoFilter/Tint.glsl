// "_TintColor" takes over the photo's colour by "_Strength"; its light, raised a quarter, keeps it readable.
// What depends on the material alone is worked out once a corner, not once a pixel.
#define PHOTO_FILTER_OWN_VERTEX
#include "Include/PhotoFilter.glsl"

uniform vec4 _TintColor = vec4(1.0);
uniform float _Strength = 0.0;

#ifdef VERTEX
flat out vec4 tint;

void main()
{
    float s = clamp(_Strength, 0.0, 1.0);
    // The photo's own colour kept (w), and the tint each unit of grey adds (rgb).
    tint = vec4(_TintColor.rgb * (1.25 * s), 1.0 - s);
    photoVertex();
}
#endif

#ifdef FRAGMENT
flat in vec4 tint;

void main()
{
    vec3 c = photoTexel().rgb;
    finalColor = vec4(clamp(c * tint.w + grayscale(c) * tint.rgb, 0.0, 1.0), 1.0);
}
#endif
