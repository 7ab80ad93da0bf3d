// The melted ingredient in the spoon: a disc at the liquid's surface. "_Level" (0 empty, 1 full) widens it from
// the spoon's narrow bottom to its rim and fades it in as the first of the melt gathers; "_MeltLevel" turns the
// soft, matt melt into a glossy, deeper-coloured liquid; "_LiquidLevel" (the surface's height) moves its ripple.
// Colour "_BaseColor"; transparent queue.

#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _BaseColor = vec4(1.0, 0.8, 0.4, 1.0);
uniform float _Level = 0.0;
uniform float _MeltLevel = 0.0;
uniform float _LiquidLevel = 0.0;

flat out vec4 baseColor;
flat out vec3 look; // melt, ripple phase, fade
out vec3 worldPos;
out vec3 worldNormal;
out vec2 disc;

void main()
{
    float level = clamp(_Level, 0.0, 1.0);
    float widen = mix(0.55, 1.0, sqrt(level));
    vec3 p = vec3(vertexPosition.x * widen, vertexPosition.y, vertexPosition.z * widen);
    worldPos = (matModel * vec4(p, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    disc = vertexPosition.xz;
    baseColor = _BaseColor;
    look = vec3(clamp(_MeltLevel, 0.0, 1.0), _LiquidLevel * 23.0, smoothstep(0.0, 0.08, _Level));
    gl_Position = mvp * vec4(p, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
in vec2 disc;

flat in vec4 baseColor;
flat in vec3 look;

#include "Include/Lighting.glsl"

out vec4 finalColor;

void main()
{
    float melt = look.x;
    float r = length(disc);
    float ripple = 0.5 + 0.5 * sin(r * 9.0 - _Time * 2.5 + look.y);
    vec3 albedo = mix(baseColor.rgb * 1.08, baseColor.rgb * 0.82, melt);
    vec3 toEye = normalize(_CameraPosition - worldPos);
    vec3 n = normalize(worldNormal + vec3(disc.x, 0.0, disc.y) * 0.08 * ripple * melt);
    if (dot(n, toEye) < 0.0) n = -n;
    vec3 toLight = -normalize(_LightDirection);
    float diffuse = max(dot(n, toLight), 0.0) * 0.5 + 0.5;
    float gloss = mix(0.3, 0.95, melt);
    vec3 halfway = normalize(toLight + toEye);
    float highlight = pow(max(dot(n, halfway), 0.0), exp2(gloss * 10.0 + 1.0)) * gloss;
    vec3 lit = standardLight(albedo, diffuse) + vec3(0.35) * _LightColor.rgb * highlight;
    finalColor = vec4(lit, baseColor.a * look.z);
}
#endif
