// The standard lit surface (see Standard.glsl) for the shaders that draw as it: both stages' declarations,
// the vertex stage's hand-over in standardVertex, and the whole fragment stage. A shader that includes it
// writes only its vertex stage's main, which calls standardVertex with the position it draws at and the
// gloss it shows. Included, never drawn with.
// The glitter is compiled in only for materials whose "_UseGlitterBase" is not 0.
#switch GLITTER _UseGlitterBase

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _BaseMap_ST;
uniform vec4 _BaseColor = vec4(1.0);
uniform float _BaseGlossiness = 0.3;
uniform float _BaseMetallic = 0.0;
uniform float _UseGlitterBase = 0.0;
uniform vec4 _SparkleColor = vec4(1.0);
uniform float _GlitterDensity = 40.0;

flat out vec4 baseColor;
flat out vec4 surface;
flat out vec4 sparkleColor;
out vec3 worldPos;
out vec3 worldNormal;
out vec3 objectPos;
out vec2 uv;
out vec4 tint;

// "position" is where the vertex is drawn (the mesh's own, or moved); the glitter stays on the mesh's own.
void standardVertex(vec3 position, float glossiness)
{
    worldPos = (matModel * vec4(position, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    objectPos = vertexPosition;
    uv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    tint = vertexColor;
    baseColor = _BaseColor;
    surface = vec4(glossiness, _BaseMetallic, _UseGlitterBase, _GlitterDensity);
    sparkleColor = _SparkleColor;
    gl_Position = mvp * vec4(position, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 objectPos;
in vec2 uv;
in vec4 tint;

flat in vec4 baseColor;
flat in vec4 surface;
flat in vec4 sparkleColor;
uniform sampler2D _BaseMap;
uniform float _Opaque;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    vec4 albedo = texture(_BaseMap, uv) * baseColor * tint;
    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 n = facingNormal(worldNormal, toEye);

    vec3 toLight = -normalize(_LightDirection);
    float ndl = dot(n, toLight);
    float diffuse = wrappedDiffuse(ndl, 0.35);

    float gloss = clamp(surface.x, 0.0, 1.0);
    float metal = clamp(surface.y, 0.0, 1.0);
    float highlight = highlightTerm(n, toLight, toEye, exp2(gloss * 10.0 + 1.0)) * gloss * step(0.0, ndl);
    vec3 specColor = mix(vec3(0.25), albedo.rgb, metal);

    vec3 lit = standardLight(albedo.rgb, diffuse) * (1.0 - 0.5 * metal)
             + specColor * _LightColor.rgb * highlight;

#ifdef GLITTER
    if (surface.z > 0.5)
    {
        // Flakes fixed to the object: each cell has a random facing; it flashes when that facing mirrors
        // the light towards the eye.
        vec3 cell = floor(objectPos * surface.w);
        float seed = hash(cell);
        vec3 facing = normalize(n + (vec3(hash(cell + 1.3), hash(cell + 2.7), hash(cell + 4.1)) - 0.5) * 1.2);
        float flash = pow(max(dot(reflect(-toLight, facing), toEye), 0.0), 24.0);
        float twinkle = 0.6 + 0.4 * sin(_Time * 3.0 + seed * 40.0);
        lit += sparkleColor.rgb * flash * twinkle * step(0.8, seed) * 1.5;
    }
#endif

    finalColor = vec4(lit, mix(albedo.a, 1.0, _Opaque));
}
#endif
