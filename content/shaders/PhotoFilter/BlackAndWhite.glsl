// The photo in greys, opaque.
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
void main()
{
    float l = grayscale(texture(_MainTex, uv).rgb);
    finalColor = vec4(l, l, l, 1.0);
}
#endif
