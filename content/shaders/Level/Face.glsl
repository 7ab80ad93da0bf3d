// The avatar's face. "_BeforeTex" is the bare look; the product ("_AfterTex" x "_AfterColor") covers it where
// "_MaskTex" marks the product's region (its red channel), as far as "_Progress" has risen (the pose clip
// raises it) or wherever "_Splat" is painted (red). With "_UseGlitter" above 0.5 the product twinkles in
// "_SparkleColor" where "_GlitterMaskTex" allows. Soft light as on the standard surface.
//
// A makeover paints "_ColEyes", "_ColLips", "_ColBlush" and "_ColEyeliner" (alpha is the strength) through
// their masks while "_ApplyMakeup" is up; at 0 the face is as the level left it.
//
// The material's values are read in the vertex stage and handed on "flat" (see Standard.glsl for why).
// The glitter is compiled in only for materials whose "_UseGlitter" is not 0.
#switch GLITTER _UseGlitter

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _AfterColor = vec4(1.0);
uniform vec4 _SparkleColor = vec4(1.0);
uniform float _UseGlitter = 0.0;
uniform float _Progress = 0.0;
uniform vec4 _ColEyes = vec4(0.0);
uniform vec4 _ColLips = vec4(0.0);
uniform vec4 _ColBlush = vec4(0.0);
uniform vec4 _ColEyeliner = vec4(0.0);
uniform float _ApplyMakeup = 0.0;

flat out vec4 colEyes;
flat out vec4 colLips;
flat out vec4 colBlush;
flat out vec4 colLiner;
flat out vec4 afterColor;
flat out vec4 sparkleColor;
flat out vec2 state;   // progress, glitter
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
    afterColor = _AfterColor;
    float apply = clamp(_ApplyMakeup, 0.0, 1.0);
    colEyes = vec4(_ColEyes.rgb, _ColEyes.a * apply);
    colLips = vec4(_ColLips.rgb, _ColLips.a * apply);
    colBlush = vec4(_ColBlush.rgb, _ColBlush.a * apply);
    colLiner = vec4(_ColEyeliner.rgb, _ColEyeliner.a * apply);
    sparkleColor = _SparkleColor;
    state = vec2(clamp(_Progress, 0.0, 1.0), _UseGlitter);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec3 objectPos;
in vec2 uv;
flat in vec4 afterColor;
flat in vec4 sparkleColor;
flat in vec2 state;
flat in vec4 colEyes;
flat in vec4 colLips;
flat in vec4 colBlush;
flat in vec4 colLiner;

uniform sampler2D _BeforeTex;
uniform sampler2D _AfterTex;
uniform sampler2D _MaskTex;
uniform sampler2D _GlitterMaskTex;
uniform sampler2D _Splat;
uniform sampler2D _LipMaskTex;
uniform sampler2D _BlushMaskTex;
uniform sampler2D _EyeMaskTex;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    vec3 before = texture(_BeforeTex, uv).rgb;
    vec3 product = texture(_AfterTex, uv).rgb * afterColor.rgb;
    float region = texture(_MaskTex, uv).r;
    float painted = clamp(texture(_Splat, uv).r, 0.0, 1.0);
    float cover = region * max(state.x, painted);
    vec3 albedo = mix(before, product, cover * 0.9);
    if (colEyes.a + colLips.a + colBlush.a + colLiner.a > 0.0)
    {
        float eye = texture(_EyeMaskTex, uv).r;
        // The liner is the lid's lower rim, along the lashes: where the mask fades out and grows stronger above
        // (v runs up), so the lid's upper edge under the brow stays unlined.
        float rim = smoothstep(0.05, 0.25, eye) * (1.0 - smoothstep(0.35, 0.6, eye));
        rim *= smoothstep(0.0, 0.15, texture(_EyeMaskTex, uv + vec2(0.0, 0.015)).r - eye);
        albedo = mix(albedo, colBlush.rgb, texture(_BlushMaskTex, uv).r * colBlush.a * 0.6);
        albedo = mix(albedo, colEyes.rgb, eye * colEyes.a);
        albedo = mix(albedo, colLiner.rgb, rim * colLiner.a);
        albedo = mix(albedo, colLips.rgb, texture(_LipMaskTex, uv).r * colLips.a);
    }

    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 n = facingNormal(worldNormal, toEye);
    vec3 toLight = -normalize(_LightDirection);
    float ndl = dot(n, toLight);
    float diffuse = wrappedDiffuse(ndl, 0.6);
    float highlight = highlightTerm(n, toLight, toEye, 24.0) * 0.25 * cover;
    vec3 lit = standardLight(albedo, diffuse) + _LightColor.rgb * highlight;

#ifdef GLITTER
    if (state.y > 0.5 && cover > 0.05)
    {
        float allowed = texture(_GlitterMaskTex, uv).r;
        vec3 cell = floor(objectPos * 40.0);
        float seed = hash(cell);
        float twinkle = 0.55 + 0.45 * sin(_Time * 3.0 + seed * 40.0);
        lit += sparkleColor.rgb * step(0.8, seed) * twinkle * cover * allowed * 0.8;
    }
#endif

    finalColor = vec4(lit, 1.0);
}
#endif
