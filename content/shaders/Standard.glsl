// The standard lit surface: "_BaseColor" x "_BaseMap" x vertex colour, soft light from the main directional
// light plus the ambient colour, a highlight sharpened by "_BaseGlossiness" and tinted by "_BaseMetallic",
// and, when "_UseGlitterBase" is above 0.5, a glitter of "_SparkleColor" that twinkles as the view moves.
// "_Cull" (0 none, 1 front, 2 back) is read by the renderer; transparent queues blend by alpha.
//
// The material's values are read in the vertex stage and handed on unchanged ("flat"): on the software
// renderer a fragment-stage value that changes between two draws costs far more than a vertex-stage one.
// The surface itself lives in Include/StandardSurface.glsl, shared with the shaders that draw as this one.

#include "Include/StandardSurface.glsl"

#ifdef VERTEX
void main()
{
    standardVertex(vertexPosition, _BaseGlossiness);
}
#endif
