// The splat stamp drawn as a pass over the map: the map ("_MainTex") plus a round mark of "_Color" at
// "_Coordinate", solid to half its radius, fading out at the radius (0.05 x "_SizeDivisor"), held in 0..1.
// Blits run the same stamp on the CPU (SplatMapKernel); keep the two alike.

#include "Include/TexturedQuadVertex.glsl"

#ifdef FRAGMENT
in vec2 uv;

uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform vec4 _Coordinate = vec4(0.5, 0.5, 0.0, 0.0);
uniform float _SizeDivisor = 1.0;

out vec4 finalColor;

void main()
{
    float radius = max(1.0 / 2048.0, 0.05 * abs(_SizeDivisor));
    float t = distance(uv, _Coordinate.xy) / radius;
    float f = 1.0 - smoothstep(0.5, 1.0, t);
    finalColor = clamp(texture(_MainTex, uv) + _Color * f, 0.0, 1.0);
}
#endif
