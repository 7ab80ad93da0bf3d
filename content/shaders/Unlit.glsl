// Colour without light: "_BaseColor" x "_BaseMap" x vertex colour. Sprites, lines and pictures on quads.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _BaseMap_ST;

out vec2 uv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord * _BaseMap_ST.xy + _BaseMap_ST.zw;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;

uniform sampler2D _BaseMap;
uniform vec4 _BaseColor = vec4(1.0);
uniform float _Opaque;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_BaseMap, uv) * _BaseColor * tint;
    finalColor = vec4(c.rgb, mix(c.a, 1.0, _Opaque));
}
#endif
