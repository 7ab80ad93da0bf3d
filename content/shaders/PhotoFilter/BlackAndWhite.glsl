// The photo in greys, opaque.
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
void main()
{
    float l = grayscale(photoTexel().rgb);
    finalColor = vec4(l, l, l, 1.0);
}
#endif
