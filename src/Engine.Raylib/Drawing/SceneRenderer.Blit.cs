using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Colour filters on the GPU: one quad over the whole target through the filter's own shader, the source bound
/// to its "_MainTex" and the material's values to the other uniforms. The quad's corners are given in clip space
/// and its texture coordinates run 0..1, y up, so a texel lands on the texel of the same place.
/// </summary>
internal sealed partial class SceneRenderer
{
    private const string BlitSourceName = "_MainTex";
    private const int RlFloat = 0x1406;

    // Two triangles: position (x, y, z) and texture coordinate (u, v) per corner.
    private static readonly float[] QuadVertices =
    [
        -1f, -1f, 0f, 0f, 0f,
        1f, -1f, 0f, 1f, 0f,
        1f, 1f, 0f, 1f, 1f,
        -1f, -1f, 0f, 0f, 0f,
        1f, 1f, 0f, 1f, 1f,
        -1f, 1f, 0f, 0f, 1f,
    ];

    private uint quadVao, quadVbo;

    /// <summary>Blits drawn on the GPU since the counter was last reset.</summary>
    public int GpuBlits { get; set; }

    public bool TryBlitFilter(Texture2D source, RenderTexture target, Material material)
    {
        var shader = shaders.GetOwn(material.Shader);
        if (shader == null || !Samples(shader, BlitSourceName)) return false;
        Rlgl.DrawRenderBatchActive();
        if (resources.TextureId(source) == 0) return false;
        var fbo = resources.CoveringFramebuffer(target);
        if (fbo.Id == 0 || fbo.Framebuffer == 0) return false;

        Rlgl.EnableFramebuffer(fbo.Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        Array.Clear(boundTextures);
        BindMaterial(shader, material, fbo.Id, source);
        DrawQuad();
        UnbindTextures();

        // As after a camera: the GPU copy is the newest; the CPU pixels are read back when used.
        target.MarkDrawnOnGpu();
        fbo.Version = target.Version;
        GpuBlits++;
        var (screenW, screenH) = screenSize();
        Finish(screenW, screenH);
        return true;
    }

    private static bool Samples(GpuShader shader, string name)
    {
        foreach (var u in shader.Uniforms)
            if (u.Kind == UniformKind.Sampler && u.Name == name) return true;
        return false;
    }

    private unsafe void DrawQuad()
    {
        if (quadVao == 0)
        {
            quadVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(quadVao);
            fixed (float* v = QuadVertices) quadVbo = Rlgl.LoadVertexBuffer(v, QuadVertices.Length * sizeof(float), false);
            Rlgl.SetVertexAttribute(0, 3, RlFloat, false, 5 * sizeof(float), 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, RlFloat, false, 5 * sizeof(float), 3 * sizeof(float));
            Rlgl.EnableVertexAttribute(1);
        }
        else Rlgl.EnableVertexArray(quadVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Frees the quad (the window is closing).</summary>
    public void DisposeBlitQuad()
    {
        if (quadVao != 0) Rlgl.UnloadVertexArray(quadVao);
        if (quadVbo != 0) Rlgl.UnloadVertexBuffer(quadVbo);
        quadVao = quadVbo = 0;
    }
}
