// Something rubbed down on the grater: lit "_Color" whose side along "_WearAxis" (object units, pointing up
// from the rubbed face) is worn away as "_Level" grows, "_WearDepth" at "_Level" 1, measured from
// "_WearFrom" along the axis. What is left is lowered by the worn depth, so it keeps resting on the grater,
// and the open cut shows the flesh, "_ParticleColor", on the inside faces (drawn with "_Cull" 0).
//
// The material's values are read in the vertex stage and handed on "flat" (see Standard.glsl for why).

#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _Color = vec4(1.0);
uniform vec4 _ParticleColor = vec4(1.0);
uniform float _Level = 0.0;
uniform vec4 _WearAxis = vec4(0.0, 1.0, 0.0, 0.0);
uniform float _WearFrom = 0.0;
uniform float _WearDepth = 1.0;
uniform float _BaseGlossiness = 0.4;

flat out vec4 skinColor;
flat out vec4 fleshColor;
flat out float gloss;
out vec3 worldPos;
out vec3 worldNormal;
out float aboveCut;
out vec4 tint;

void main()
{
    vec3 axis = _WearAxis.xyz;
    float cut = clamp(_Level, 0.0, 1.0) * _WearDepth;
    aboveCut = dot(vertexPosition, axis) - _WearFrom - cut;
    vec3 p = vertexPosition - axis * cut;
    worldPos = (matModel * vec4(p, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    skinColor = _Color;
    fleshColor = _ParticleColor;
    gloss = _BaseGlossiness;
    tint = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in float aboveCut;
in vec4 tint;

flat in vec4 skinColor;
flat in vec4 fleshColor;
flat in float gloss;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    if (aboveCut < 0.0) discard;
    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 toLight = -normalize(_LightDirection);
    vec3 n = worldNormal;
    float len = length(n);
    n = len > 1e-4 ? n / len : toEye;
    // Facing away: the inside of the skin, seen only through the cut (the window's winding turns
    // gl_FrontFacing around, so the normal decides).
    if (dot(n, toEye) < 0.0)
    {
        // Inside, seen through the cut: the flat face of the flesh, lit from above.
        float up = 0.55 + 0.45 * max(toLight.y, 0.0);
        finalColor = vec4(standardLight(fleshColor.rgb, up), 1.0);
        return;
    }
    float ndl = dot(n, toLight);
    float diffuse = mix(max(ndl, 0.0), ndl * 0.5 + 0.5, 0.35);
    vec3 halfway = normalize(toLight + toEye);
    float g = clamp(gloss, 0.0, 1.0);
    float highlight = pow(max(dot(n, halfway), 0.0), exp2(g * 10.0 + 1.0)) * g * step(0.0, ndl);
    vec3 albedo = skinColor.rgb * tint.rgb;
    vec3 lit = standardLight(albedo, diffuse) + vec3(0.25) * _LightColor.rgb * highlight;
    finalColor = vec4(lit, 1.0);
}
#endif
