// The photo as it is.
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
void main()
{
    finalColor = photoTexel();
}
#endif
