// Colour without light: "_BaseColor" x "_BaseMap" x vertex colour. Sprites, lines and pictures on quads.
// The colour is read in the vertex stage (see Standard.glsl for why).

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _BaseMap_ST;
uniform vec4 _BaseColor = vec4(1.0);

out vec2 uv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    tint = vertexColor * _BaseColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;

uniform sampler2D _BaseMap;
uniform float _Opaque;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_BaseMap, uv) * tint;
    finalColor = vec4(c.rgb, mix(c.a, 1.0, _Opaque));
}
#endif
