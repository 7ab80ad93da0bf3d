// The liquid in a jar or spoon, drawn on a closed lathe inside the vessel with both faces ("_Cull" 0).
// Everything above the surface is discarded: the surface lies "_Level" × "_LevelAdjustMul" above the object's
// origin, measured upwards in the world and in the object's units, so it stays level while the vessel tips.
// The back faces left below it are seen through the opening and drawn as the flat top. "_WobbleAmount" tilts
// the surface and "_InTime" sways it; "_Wobblers" winds the swirl of "_IngredientColor1" through the mix of
// "_BaseColor" and "_ResultColor", which "_StepVal" (2.5 empty, 0 blended) keeps back until blending is done.
// The material's values are read in the vertex stage and handed on "flat" (see Standard.glsl for why).

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _Level = 0.0;
uniform float _LevelAdjustMul = 1.0;
uniform float _WobbleAmount = 0.0;
uniform float _InTime = 0.0;
uniform vec4 _BaseColor = vec4(1.0, 0.8, 0.85, 1.0);
uniform vec4 _IngredientColor1 = vec4(1.0, 0.8, 0.85, 1.0);
uniform vec4 _ResultColor = vec4(1.0, 0.8, 0.85, 1.0);
uniform float _Wobblers = 0.0;
uniform float _StepVal = 2.5;

out vec3 worldPos;
out vec3 worldNormal;
out vec3 objectPos;
flat out vec3 origin;
flat out float unitsUp;
flat out float surface;
flat out vec2 tilt;
flat out vec3 baseColor;
flat out vec3 swirlColor;
flat out vec3 resultColor;
flat out vec2 look;     // smoothness, swirl turn

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    objectPos = vertexPosition;
    origin = (matModel * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
    unitsUp = max(length(matModel[1].xyz), 1e-4);
    surface = _Level * _LevelAdjustMul;
    float w = clamp(_WobbleAmount, 0.0, 1.0) * 0.18;
    tilt = vec2(sin(_InTime * 2.3), cos(_InTime * 1.7)) * w;
    baseColor = _BaseColor.rgb;
    swirlColor = _IngredientColor1.rgb;
    resultColor = _ResultColor.rgb;
    look = vec2(clamp(1.0 - _StepVal / 2.5, 0.0, 1.0), _Wobblers * 6.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 objectPos;
flat in vec3 origin;
flat in float unitsUp;
flat in float surface;
flat in vec2 tilt;
flat in vec3 baseColor;
flat in vec3 swirlColor;
flat in vec3 resultColor;
flat in vec2 look;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    vec3 rel = (worldPos - origin) / unitsUp;
    float height = rel.y - dot(rel.xz, tilt);
    if (surface <= 0.0 || height > surface) discard;

    // How far blending has come: swirls of the ingredient while chunky, the result once smooth.
    float smoothness = look.x;
    float angle = atan(objectPos.z, objectPos.x);
    float swirl = sin(angle * 3.0 + height * 2.2 + look.y) * 0.5 + 0.5;
    vec3 mixed = mix(baseColor, resultColor, smoothness);
    vec3 albedo = mix(mixed, swirlColor, swirl * 0.45 * (1.0 - smoothness));

    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 n;
    if (gl_FrontFacing)
    {
        n = normalize(worldNormal);
    }
    else
    {
        // A back face below the surface stands for the surface itself.
        n = normalize(vec3(tilt.x, 1.0, tilt.y));
        albedo = mix(albedo, resultColor, 0.25 + 0.5 * smoothness) * 1.08;
    }
    vec3 toLight = -normalize(_LightDirection);
    float diffuse = max(dot(n, toLight), 0.0) * 0.6 + 0.4;
    vec3 halfway = normalize(toLight + toEye);
    float highlight = pow(max(dot(n, halfway), 0.0), 48.0) * 0.35;
    vec3 lit = standardLight(albedo, diffuse) + _LightColor.rgb * highlight;
    finalColor = vec4(lit, 1.0);
}
#endif
