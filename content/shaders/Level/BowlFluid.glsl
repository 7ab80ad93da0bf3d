// The bowl's fluid dye ("_MainTex", written by the fluid each frame) over the liquid. The dye fades colour
// and alpha together, so its colour is the texel over its alpha; transparent black shows nothing.

#include "Include/TexturedQuadVertex.glsl"

#ifdef FRAGMENT
in vec2 uv;

uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, uv);
    float a = clamp(c.a, 0.0, 1.0);
    finalColor = vec4(a > 1e-4 ? clamp(c.rgb / c.a, 0.0, 1.0) : vec3(0.0), a);
}
#endif
