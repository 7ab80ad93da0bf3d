// "_TintColor" takes over the photo's colour by "_Strength"; its light, raised a quarter, keeps it readable.
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
uniform vec4 _TintColor = vec4(1.0);
uniform float _Strength = 0.0;

void main()
{
    vec3 c = photoTexel().rgb;
    float l = grayscale(c) * 1.25;
    finalColor = vec4(clamp(mix(c, _TintColor.rgb * l, clamp(_Strength, 0.0, 1.0)), 0.0, 1.0), 1.0);
}
#endif
