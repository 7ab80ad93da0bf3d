// The photo as it is.
#include "Include/PhotoFilter.glsl"

#ifdef FRAGMENT
void main()
{
    finalColor = texture(_MainTex, uv);
}
#endif
