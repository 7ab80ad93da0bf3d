// A solid that melts: the standard lit surface, slumping as "_Amount" rises (0 solid, 2.5 melted through):
// it sinks towards its base and spreads, and turns glossier, like wax going soft over a flame.
// Otherwise as Standard.glsl (Include/StandardSurface.glsl): only the vertex stage's main is its own.

#include "Include/StandardSurface.glsl"

#ifdef VERTEX
uniform float _Amount = 0.0;

void main()
{
    float melt = clamp(_Amount / 2.5, 0.0, 1.0);
    // Slumps from the top down: higher points sink further, and the lower part spreads.
    vec3 p = vertexPosition;
    float spread = 1.0 + 0.25 * melt * (1.0 - clamp(p.y, 0.0, 1.0));
    p = vec3(p.x * spread, p.y * (1.0 - 0.6 * melt), p.z * spread);
    standardVertex(p, mix(_BaseGlossiness, 0.95, melt));
}
#endif
