// The overlay laid over a mesh to flash or blink it. "_BaseColor" (its alpha fades in during a flash) and,
// while "_Wave" is 1, a pulse of "_BlinkColor" that rises and falls about once a second. Both are stronger at
// the silhouette, so the object keeps its own look in the middle. Drawn in the transparent queue.

#ifdef VERTEX
in vec3 vertexPosition;
in vec3 vertexNormal;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _BaseColor = vec4(1.0, 1.0, 1.0, 0.0);
uniform vec4 _BlinkColor = vec4(1.0, 0.95, 0.77, 1.0);
uniform float _Wave = 0.0;
uniform float _Time;

flat out vec4 flashColor;
out vec3 worldPos;
out vec3 worldNormal;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = mat3(matNormal) * vertexNormal;
    float pulse = _Wave > 0.5 ? (0.5 - 0.5 * cos(_Time * 6.2832)) * 0.6 : 0.0;
    float a = max(_BaseColor.a, pulse);
    vec3 rgb = _BaseColor.a >= pulse ? _BaseColor.rgb : _BlinkColor.rgb;
    flashColor = vec4(rgb, a);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec3 worldPos;
in vec3 worldNormal;
flat in vec4 flashColor;

uniform vec3 _CameraPosition;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(_CameraPosition - worldPos);
    float rim = 1.0 - clamp(abs(dot(n, v)), 0.0, 1.0);
    finalColor = vec4(flashColor.rgb, flashColor.a * (0.45 + 0.55 * rim));
}
#endif
