// Colours saturated by "_Saturation" around their grey, red raised by "_RedBoost".
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
uniform float _Saturation = 1.0;
uniform float _RedBoost = 1.0;

void main()
{
    vec3 c = photoTexel().rgb;
    float l = grayscale(c);
    vec3 s = l + (c - l) * _Saturation;
    finalColor = vec4(clamp(vec3(s.r * _RedBoost, s.g, s.b), 0.0, 1.0), 1.0);
}
#endif
