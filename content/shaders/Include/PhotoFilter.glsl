// What the photo filters share: a quad over the whole target, each pixel reading "_MainTex" at its own texel
// (the blit gives the corners in clip space), and the grey of a colour as the CPU looks weigh it.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;

out vec2 uv;

void photoVertex()
{
    uv = vertexTexCoord;
    gl_Position = vec4(vertexPosition, 1.0);
}

// A filter that works something out per corner defines PHOTO_FILTER_OWN_VERTEX and calls photoVertex() itself.
#ifndef PHOTO_FILTER_OWN_VERTEX
void main()
{
    photoVertex();
}
#endif
#endif

#ifdef FRAGMENT
in vec2 uv;

uniform sampler2D _MainTex;

out vec4 finalColor;

// The source's texel under this pixel, read without filtering: a filter's target is the size of its photo, so
// each pixel's centre falls on a texel's centre, where a filtered read gives that texel anyway for four reads
// and their weighing on a software renderer. (A target of another size gets the nearest texel.)
vec4 photoTexel()
{
    return texelFetch(_MainTex, ivec2(uv * vec2(textureSize(_MainTex, 0))), 0);
}

float grayscale(vec3 c)
{
    return 0.299 * c.r + 0.587 * c.g + 0.114 * c.b;
}
#endif
