// "_BaseColor" x vertex colour, turned towards "_PaintColor" wherever "_Splat" is painted (its red channel).
// The splat-painting demo's canvas.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;

uniform mat4 mvp;
uniform vec4 _BaseColor = vec4(1.0);
uniform vec4 _PaintColor = vec4(0.86, 0.1, 0.22, 1.0);

out vec2 uv;
out vec4 tint;
flat out vec4 paint;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor * _BaseColor;
    paint = _PaintColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
flat in vec4 paint;

uniform sampler2D _Splat;

out vec4 finalColor;

void main()
{
    float painted = clamp(texture(_Splat, uv).r, 0.0, 1.0);
    finalColor = vec4(mix(tint.rgb, paint.rgb, painted), 1.0);
}
#endif
