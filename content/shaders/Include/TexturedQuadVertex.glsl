// The vertex stage of a shader that only samples a texture at the mesh's own coordinates (the fluid's dye,
// the splat stamp's pass): the position through "mvp", the coordinates handed on as "uv". Included, never
// drawn with.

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
