// The bowl's liquid. Before stirring ("_Progress" 0) the group's ingredient colours ("_IngredientColor1..3")
// lie in soft swirls over the mixture so far ("_BaseColor"); stirring turns the swirls and blends them into
// the group's result ("_ResultColor"), whose look is complete at "_Progress" 1. "_Solidness" keeps the swirls
// crisp until a first stir has once gone all the way. Where the splat map ("_Splat", the liquid's UVs) is
// painted, red, green and blue show the first, second and third ingredient's colour. Glitter comes from the
// base, the result and each ingredient's switch, in "_SparkleColor".
//
// The material's values are read in the vertex stage and handed on "flat" (see Standard.glsl for why).
// The glitter is compiled in only for materials with one of its switches not 0.
#switch GLITTER _UseGlitterBase _UseGlitterResult _UseGlitterR _UseGlitterG _UseGlitterB

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _BaseColor = vec4(1.0, 0.9, 0.92, 1.0);
uniform float _BaseGlossiness = 0.6;
uniform float _BaseMetallic = 0.0;
uniform float _UseGlitterBase = 0.0;
uniform vec4 _ResultColor = vec4(1.0, 0.9, 0.92, 1.0);
uniform float _ResultGlossiness = 0.6;
uniform float _ResultMetallic = 0.0;
uniform float _UseGlitterResult = 0.0;
uniform vec4 _SparkleColor = vec4(1.0);
uniform vec4 _IngredientColor1 = vec4(1.0, 0.9, 0.92, 1.0);
uniform vec4 _IngredientColor2 = vec4(1.0, 0.9, 0.92, 1.0);
uniform vec4 _IngredientColor3 = vec4(1.0, 0.9, 0.92, 1.0);
uniform float _UseGlitterR = 0.0;
uniform float _UseGlitterG = 0.0;
uniform float _UseGlitterB = 0.0;
uniform float _Progress = 0.0;
uniform float _Solidness = 1.0;

flat out vec4 baseColor;
flat out vec4 resultColor;
flat out vec4 color1;
flat out vec4 color2;
flat out vec4 color3;
flat out vec4 sparkleColor;
flat out vec4 look;     // gloss, metallic, progress, solidness
flat out vec4 glitter;  // the base's and the result's switches
flat out vec3 slotGlitter;
out vec3 worldPos;
out vec3 worldNormal;
out vec3 objectPos;
out vec2 uv;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    objectPos = vertexPosition;
    uv = vertexTexCoord;
    float p = clamp(_Progress, 0.0, 1.0);
    baseColor = _BaseColor;
    resultColor = _ResultColor;
    color1 = _IngredientColor1;
    color2 = _IngredientColor2;
    color3 = _IngredientColor3;
    sparkleColor = _SparkleColor;
    look = vec4(mix(_BaseGlossiness, _ResultGlossiness, p), mix(_BaseMetallic, _ResultMetallic, p), p, clamp(_Solidness, 0.0, 1.0));
    glitter = vec4(_UseGlitterBase, _UseGlitterResult, 0.0, 0.0);
    slotGlitter = vec3(_UseGlitterR, _UseGlitterG, _UseGlitterB);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 objectPos;
in vec2 uv;

flat in vec4 baseColor;
flat in vec4 resultColor;
flat in vec4 color1;
flat in vec4 color2;
flat in vec4 color3;
flat in vec4 sparkleColor;
flat in vec4 look;
flat in vec4 glitter;
flat in vec3 slotGlitter;
uniform sampler2D _Splat;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    float progress = look.z;
    float solid = look.w;

    // Swirl bands around the centre of the surface, wound tighter as the stirring goes on.
    vec2 d = uv - vec2(0.5);
    float r = length(d) * 2.0;
    float a = atan(d.y, d.x);
    float wind = a + r * (3.0 + progress * 9.0) + progress * 6.2831;
    float band = sin(wind * 3.0) * 0.5 + 0.5;
    float sharp = mix(0.35, 0.08, solid);
    float w1 = smoothstep(0.5 - sharp, 0.5 + sharp, band);
    float w2 = smoothstep(0.5 - sharp, 0.5 + sharp, sin(wind * 3.0 + 2.1) * 0.5 + 0.5);
    vec3 swirl = mix(mix(color3.rgb, color2.rgb, w2), color1.rgb, w1);
    // The new ingredients float on the mixture so far; the rim shows the mixture.
    float cover = smoothstep(1.0, 0.55, r);
    vec3 unmixed = mix(baseColor.rgb, swirl, 0.85 * cover);
    vec3 albedo = mix(unmixed, resultColor.rgb, smoothstep(0.0, 1.0, progress));

    vec4 splat = clamp(texture(_Splat, uv), 0.0, 1.0);
    albedo = mix(albedo, color1.rgb, splat.r * 0.9);
    albedo = mix(albedo, color2.rgb, splat.g * 0.9);
    albedo = mix(albedo, color3.rgb, splat.b * 0.9);

    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 n = facingNormal(worldNormal, toEye);
    vec3 toLight = -normalize(_LightDirection);
    float ndl = dot(n, toLight);
    float diffuse = wrappedDiffuse(ndl, 0.5);
    float gloss = clamp(look.x, 0.0, 1.0);
    float metal = clamp(look.y, 0.0, 1.0);
    float highlight = highlightTerm(n, toLight, toEye, exp2(gloss * 10.0 + 1.0)) * gloss;
    vec3 lit = standardLight(albedo, diffuse) * (1.0 - 0.4 * metal)
             + mix(vec3(0.3), albedo, metal) * _LightColor.rgb * highlight;

    // Glitter where the showing look has it: the base or result by progress, a slot where its colour lies.
    float slotWeight = dot(slotGlitter, vec3(w1, (1.0 - w1) * w2, (1.0 - w1) * (1.0 - w2))) * cover * (1.0 - progress);
    float sparkle = max(mix(glitter.x, glitter.y, progress), slotWeight);
#ifdef GLITTER
    if (sparkle > 0.05)
    {
        vec3 cell = floor(objectPos * 9.0);
        float seed = hash(cell);
        float twinkle = 0.55 + 0.45 * sin(_Time * 3.0 + seed * 40.0);
        lit += sparkleColor.rgb * step(0.82, seed) * twinkle * sparkle * 0.9;
    }
#endif

    finalColor = vec4(lit, 1.0);
}
#endif
