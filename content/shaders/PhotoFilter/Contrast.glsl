// Colours pushed away from mid grey by "_Contrast".
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
uniform float _Contrast = 1.0;

void main()
{
    vec3 c = photoTexel().rgb;
    finalColor = vec4(clamp((c - 0.5) * _Contrast + 0.5, 0.0, 1.0), 1.0);
}
#endif
