// The scene's light as the lit shaders see it (fragment stage): the main directional light, the ambient
// colour, the eye and the clock, with the pieces of the soft look they share. Included, never drawn with.

uniform vec3 _LightDirection;
uniform vec4 _LightColor;
uniform vec4 _AmbientColor;
uniform vec3 _CameraPosition;
uniform float _Time;

// The albedo under the ambient colour and the main light's "diffuse" share: what every lit surface starts from
// before its highlight.
vec3 standardLight(vec3 albedo, float diffuse)
{
    return albedo * (_AmbientColor.rgb + _LightColor.rgb * diffuse);
}

// A repeatable random value per cell, for glitter flakes.
float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

// The normal turned towards the eye: the far side of a two-sided surface is lit as its near side.
vec3 facingNormal(vec3 normal, vec3 toEye)
{
    float len = length(normal);
    vec3 n = len > 1e-4 ? normal / len : toEye;
    if (dot(n, toEye) < 0.0) n = -n;
    return n;
}

// Light wrapped round the shadow side by "wrap" (0 none, 1 half of it): soft rather than dark.
float wrappedDiffuse(float ndl, float wrap)
{
    return mix(max(ndl, 0.0), ndl * 0.5 + 0.5, wrap);
}

// The highlight's strength before its gloss: the halfway vector raised to "power".
float highlightTerm(vec3 n, vec3 toLight, vec3 toEye, float power)
{
    vec3 halfway = normalize(toLight + toEye);
    return pow(max(dot(n, halfway), 0.0), power);
}
