using System.Numerics;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Draws cameras on the GPU: clears the camera's part of the screen or its target texture, then draws its
/// draw list (opaque, then transparent blended over) with each material's shader, its properties bound to
/// the uniforms of the same names.
/// </summary>
/// <remarks>
/// Uniforms the renderer sets itself: <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>_LightDirection</c>
/// (the way the light travels), <c>_LightColor</c> (colour × intensity, black without a light),
/// <c>_AmbientColor</c>, <c>_CameraPosition</c>, <c>_Time</c> (seconds since start, scaled) and
/// <c>_Opaque</c> (1 for materials below the transparent queue: their alpha is written as 1). A texture
/// property "_X" also fills "_X_ST" with its scale (xy) and offset (zw). The float "_Cull" picks the faces
/// culled: 0 none, 1 front, 2 back (default).
/// </remarks>
internal sealed partial class SceneRenderer : IGraphicsBackend
{
    private const int MaxTextureSlots = 8;

    private readonly GpuResources resources;
    private readonly ShaderLibrary shaders;
    private readonly Func<(int width, int height)> screenSize;
    private readonly uint[] boundTextures = new uint[MaxTextureSlots];
    private readonly ProgramGrouping grouping = new();
    private readonly Func<Material, GpuShader?> programOf;

    public SceneRenderer(GpuResources resources, ShaderLibrary shaders, Func<(int width, int height)> screenSize)
    {
        this.resources = resources;
        this.shaders = shaders;
        this.screenSize = screenSize;
        programOf = m => shaders.Get(m.Shader, m);
    }

    /// <summary>Draw calls issued since <see cref="ResetCounters"/> (for the benchmarks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles those draw calls drew.</summary>
    public long Triangles { get; private set; }

    // Each program in each render state it has been drawn in: the software renderer builds a pairing's code at its first draw.
    private readonly HashSet<(uint program, bool blend, int cull, bool toTarget)> programStates = new();

    /// <summary>Draws that met a program in a render state for the first time since the renderer was made.</summary>
    public int NewProgramStates { get; private set; }

    /// <summary>Stopwatch ticks spent collecting the cameras' draw lists (culling and sorting).</summary>
    public long PrepareTicks { get; private set; }

    public void ResetCounters()
    {
        DrawCalls = 0;
        Triangles = 0;
        PrepareTicks = 0;
    }

    public void RenderCamera(Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        var target = camera.TargetTexture;
        GpuTexture? fbo = null;
        int targetW, targetH;
        if (target != null)
        {
            fbo = resources.Framebuffer(target);
            Rlgl.EnableFramebuffer(fbo.Framebuffer);
            targetW = target.Width;
            targetH = target.Height;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            (targetW, targetH) = screenSize();
        }

        var r = camera.PixelRect;
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        int w = Math.Min((int)MathF.Round(r.Width), targetW - x), h = Math.Min((int)MathF.Round(r.Height), targetH - y);
        var (screenW, screenH) = screenSize();
        if (w <= 0 || h <= 0)
        {
            Finish(screenW, screenH);
            return;
        }
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        long collecting = System.Diagnostics.Stopwatch.GetTimestamp();
        var list = camera.CollectDrawList();
        PrepareTicks += System.Diagnostics.Stopwatch.GetTimestamp() - collecting;
        if (list.Count > 0) DrawList(camera, list, fbo?.Id ?? 0);
        if (target != null && fbo != null)
        {
            // The version moves for readers that cache by it; the GPU copy is the newest, so nothing uploads over it.
            target.MarkDrawnOnGpu();
            fbo.Version = target.Version;
        }
        Finish(screenW, screenH);
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // A clear honours the colour mask: with colours masked it clears depth alone.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private unsafe void DrawList(Camera camera, DrawList list, uint targetTextureId)
    {
        var view = camera.WorldToCameraMatrix;
        var viewProj = view * camera.ProjectionMatrix;
        var registry = World.Current?.GetSystem<RenderRegistry>();
        var light = registry?.MainLight;
        var lightDir = light != null ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        var lightColor = light != null ? (Vector4)(light.Color * light.Intensity) : new Vector4(0, 0, 0, 1);
        var ambient = (Vector4)(registry?.AmbientColor ?? RenderSettings.AmbientColor);
        var eye = camera.Transform.Position;
        float time = Time.TimeSinceStart;

        Rlgl.EnableDepthTest();
        // Other drawing may have bound textures since the last camera.
        Array.Clear(boundTextures);
        GpuShader? current = null;
        Material? lastMaterial = null;
        int lastMaterialVersion = -1;
        bool? blending = null;
        int cull = -1;
        bool stateChanged = true;
        var items = list.Items;
        grouping.Arrange(items, programOf);
        var order = grouping.Order;
        for (int k = 0; k < order.Length; k++)
        {
            int i = order[k];
            ref readonly var item = ref items[i];
            var material = item.Material;
            var gpuMesh = resources.MeshFor(item.Mesh);
            if (gpuMesh == null || item.SubMesh >= gpuMesh.RangeCount.Length || gpuMesh.RangeCount[item.SubMesh] == 0) continue;
            var shader = grouping.ProgramOf(i);
            if (shader == null) continue;

            bool transparent = material.IsTransparent;
            if (blending != transparent)
            {
                blending = transparent;
                if (transparent)
                {
                    // Colours blend by alpha; alpha itself builds up towards 1 (so photos stay opaque).
                    Rlgl.EnableColorBlend();
                    Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                    Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                    Rlgl.DisableDepthMask();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                    Rlgl.EnableDepthMask();
                }
                // Changing the blend mode flushes the toolkit's batch, which switches programs and textures.
                current = null;
                Array.Clear(boundTextures);
            }
            if (shader != current)
            {
                current = shader;
                stateChanged = true;
                Rlgl.EnableShader(shader.Id);
                Set(shader.LightDirection, new Vector4(lightDir, 0));
                Set(shader.LightColor, lightColor);
                Set(shader.AmbientColor, ambient);
                Set(shader.CameraPosition, new Vector4(eye, 0));
                Set(shader.Time, new Vector4(time));
                lastMaterial = null;
            }

            int wantCull = material.HasProperty("_Cull") ? (int)material.GetFloat("_Cull") : 2;
            if (wantCull != cull)
            {
                cull = wantCull;
                GpuConventions.SetCulling(cull);
                stateChanged = true;
            }
            if (stateChanged)
            {
                stateChanged = false;
                if (programStates.Add((shader.Id, transparent, cull, targetTextureId != 0))) NewProgramStates++;
            }

            var model = item.LocalToWorld;
            if (shader.Mvp >= 0) Rlgl.SetUniformMatrix(shader.Mvp, GpuConventions.ToGpu(model * viewProj));
            if (shader.Model >= 0) Rlgl.SetUniformMatrix(shader.Model, GpuConventions.ToGpu(model));
            if (shader.NormalMatrix >= 0)
            {
                var normal = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
                Rlgl.SetUniformMatrix(shader.NormalMatrix, GpuConventions.ToGpu(normal));
            }
            // Draws of one material in a row share its uniforms.
            if (material != lastMaterial || material.Version != lastMaterialVersion)
            {
                BindMaterial(shader, material, targetTextureId);
                lastMaterial = material;
                lastMaterialVersion = material.Version;
            }

            Rlgl.EnableVertexArray(gpuMesh.Vao);
            int start = gpuMesh.RangeStart[item.SubMesh], count = gpuMesh.RangeCount[item.SubMesh];
            if (gpuMesh.Indexed) Rlgl.DrawVertexArrayElements(start, count, null);
            else Rlgl.DrawVertexArray(start, count);
            DrawCalls++;
            Triangles += count / 3;
        }
        Rlgl.DisableVertexArray();
        UnbindTextures();
    }

    private void UnbindTextures()
    {
        for (int s = MaxTextureSlots - 1; s >= 0; s--)
        {
            if (boundTextures[s] == 0) continue;
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
            boundTextures[s] = 0;
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private void BindMaterial(GpuShader shader, Material material, uint targetTextureId, Texture2D? blitSource = null)
    {
        int slot = 0;
        foreach (var u in shader.Uniforms)
        {
            if (u.IsBuiltIn) continue;
            switch (u.Kind)
            {
                case UniformKind.Float:
                case UniformKind.Int:
                    Set(u, new Vector4(material.Floats.TryGetValue(u.Name, out var f) ? f : u.Fallback.X));
                    break;
                case UniformKind.Vec2:
                case UniformKind.Vec3:
                case UniformKind.Vec4:
                    Set(u, material.Colors.TryGetValue(u.Name, out var c) ? (Vector4)c
                        : material.Vectors.TryGetValue(u.Name, out var vec) ? vec
                        : u.Fallback);
                    break;
                case UniformKind.Sampler:
                {
                    if (slot >= MaxTextureSlots) break;
                    var tex = blitSource != null && u.Name == BlitSourceName ? blitSource : material.GetTexture(u.Name);
                    uint id = tex.IsLive() ? resources.TextureId(tex) : 0;
                    // Sampling the texture being drawn into is undefined: show white instead.
                    if (id == 0 || id == targetTextureId) id = Rlgl.GetTextureIdDefault();
                    if (boundTextures[slot] != id)
                    {
                        Rlgl.ActiveTextureSlot(slot);
                        Rlgl.EnableTexture(id);
                        boundTextures[slot] = id;
                    }
                    Set(u, new Vector4(slot));
                    if (u.ScaleOffset != null)
                    {
                        var scale = material.GetTextureScale(u.Name);
                        var offset = material.GetTextureOffset(u.Name);
                        Set(u.ScaleOffset, new Vector4(scale, offset.X, offset.Y));
                    }
                    slot++;
                    break;
                }
            }
        }
        Set(shader.Opaque, new Vector4(material.IsTransparent ? 0f : 1f));
    }

    /// <summary>Sends a uniform's value unless the program already holds it.</summary>
    private static unsafe void Set(ShaderUniform? u, Vector4 value)
    {
        if (u == null || !u.Changes(value)) return;
        switch (u.Kind)
        {
            case UniformKind.Float:
                Rlgl.SetUniform(u.Location, &value, (int)ShaderUniformDataType.Float, 1);
                break;
            case UniformKind.Int:
            case UniformKind.Sampler:
            {
                int i = (int)value.X;
                Rlgl.SetUniform(u.Location, &i, (int)ShaderUniformDataType.Int, 1);
                break;
            }
            case UniformKind.Vec2:
                Rlgl.SetUniform(u.Location, &value, (int)ShaderUniformDataType.Vec2, 1);
                break;
            case UniformKind.Vec3:
                Rlgl.SetUniform(u.Location, &value, (int)ShaderUniformDataType.Vec3, 1);
                break;
            case UniformKind.Vec4:
                Rlgl.SetUniform(u.Location, &value, (int)ShaderUniformDataType.Vec4, 1);
                break;
        }
    }

    /// <summary>Leaves the GL state as the window toolkit expects it for its own drawing.</summary>
    private static void Finish(int screenW, int screenH)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        GpuConventions.RestoreToolkitCulling();
        Rlgl.DisableShader();
    }

    public void ReadBack(RenderTexture texture) => resources.ReadBack(texture);

    public unsafe Texture2D CaptureScreen(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var (sw, sh) = screenSize();
        width = Math.Clamp(width, 1, sw);
        height = Math.Clamp(height, 1, sh);
        var shot = new Texture2D(width, height, TextureFormat.Rgba32, "Screen");
        byte* data = Rlgl.ReadScreenPixels(width, height);
        if (data == null) return shot;
        try
        {
            // The toolkit hands the screen over top row first; textures keep the bottom row first.
            var px = shot.StoredPixels32;
            var src = new ReadOnlySpan<Color32>(data, width * height);
            for (int row = 0; row < height; row++)
                src.Slice((height - 1 - row) * width, width).CopyTo(px.AsSpan(row * width, width));
        }
        finally
        {
            Raylib_cs.Raylib.MemFree(data);
        }
        shot.Apply();
        return shot;
    }
}
