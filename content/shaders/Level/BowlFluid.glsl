// The bowl's fluid dye ("_MainTex", written by the fluid each frame) as it is, over the liquid.
// Straight alpha: where no dye was painted the disc is transparent black and shows nothing.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;

out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 uv;

uniform sampler2D _MainTex;

out vec4 finalColor;

void main()
{
    vec4 c = texture(_MainTex, uv);
    finalColor = vec4(c.rgb, clamp(c.a, 0.0, 1.0));
}
#endif
