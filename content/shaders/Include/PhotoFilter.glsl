// What the photo filters share: a quad over the whole target, each pixel reading "_MainTex" at its own texel
// (the blit gives the corners in clip space), and the grey of a colour as the CPU looks weigh it.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 uv;

uniform sampler2D _MainTex;

out vec4 finalColor;

float grayscale(vec3 c)
{
    return 0.299 * c.r + 0.587 * c.g + 0.114 * c.b;
}
#endif
