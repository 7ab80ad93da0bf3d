using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Paints every root canvas's draw list over the cameras, in canvas order: quads through rlgl with their
/// textures (from the window's GPU cache, so a render texture a camera drew shows as drawn, with no read-back),
/// glyphs from atlases made at the shown pixel size, clip rectangles as scissor boxes, and the "_GreyScale"
/// material property through a small shader.
/// </summary>
public static class UiPainter
{
    /// <summary>After the cameras (which paint at order 0).</summary>
    public const int PaintOrder = 1000;

    private static GlyphAtlases? glyphs;
    private static Shader grey;
    private static int greyLocation = -1;
    private static bool shaderTried;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => WindowPainters.Add(PaintOrder, "ui", Paint);

    /// <summary>Glyph atlases held for the UI, for checks.</summary>
    public static int AtlasCount => glyphs?.Count ?? 0;

    public static void Paint(World world, GpuResources gpu)
    {
        var ui = world.FindSystem<UiSystem>();
        if (ui == null) return;
        glyphs ??= new GlyphAtlases();
        int screenHeight = world.Screen.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvases = ui.CanvasesInDrawOrder;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) PaintList(c.DrawList, gpu, screenHeight);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void PaintList(UiDrawList list, GpuResources gpu, int screenHeight)
    {
        var commands = list.CommandSpan;
        var glyphSpan = list.GlyphSpan;
        bool scissor = false;
        Rect currentClip = default;
        float currentGrey = 0f;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            // Scissor boxes are whole pixels from the top of the window.
            if (cmd.HasClip != scissor || cmd.HasClip && !cmd.Clip.Equals(currentClip))
            {
                if (scissor) Raylib_cs.Raylib.EndScissorMode();
                scissor = cmd.HasClip;
                currentClip = cmd.Clip;
                if (scissor)
                {
                    int x0 = (int)MathF.Floor(cmd.Clip.X), x1 = (int)MathF.Ceiling(cmd.Clip.XMax);
                    int y0 = (int)MathF.Floor(screenHeight - cmd.Clip.YMax), y1 = (int)MathF.Ceiling(screenHeight - cmd.Clip.Y);
                    Raylib_cs.Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                }
            }
            float wantGrey = cmd.Material?.GetFloat("_GreyScale") ?? 0f;
            if (wantGrey != currentGrey) currentGrey = SetGrey(wantGrey);
            var color = ToBytes(cmd.Color);
            if (cmd.Kind == UiDrawKind.Quad) PaintQuad(cmd.Quad, TextureId(gpu, cmd.Texture), color, screenHeight);
            else PaintText(cmd, glyphSpan, color, screenHeight);
        }
        if (currentGrey != 0f) SetGrey(0f);
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
    }

    /// <summary>The GPU texture of a quad; the plain white one for none (or one that cannot be uploaded).</summary>
    private static uint TextureId(GpuResources gpu, Texture2D? texture)
    {
        uint id = gpu.TextureId(texture);
        return id != 0 ? id : Rlgl.GetTextureIdDefault();
    }

    private static void PaintQuad(in UiQuad q, uint texture, RColor c, int screenHeight)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(q.P0, q.Uv0, screenHeight);
        Vertex(q.P3, q.Uv3, screenHeight);
        Vertex(q.P2, q.Uv2, screenHeight);
        Vertex(q.P1, q.Uv1, screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Vector2 uv, int screenHeight)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private static unsafe void PaintText(in UiDrawCommand cmd, ReadOnlySpan<UiGlyph> all, RColor c, int screenHeight)
    {
        if (cmd.Face == null) return;
        var atlas = glyphs!.Get(cmd.Face, cmd.PixelSize);
        if (atlas == null) return;
        // Drawn at the asked size: the raster's whole-pixel size differs by a fraction of a percent at most.
        float unitsPerEm = cmd.Face.UnitsPerEm;
        float drawScale = cmd.PixelSize / unitsPerEm / atlas.Scale;
        bool snap = MathF.Abs(drawScale - 1f) < 0.02f;
        var font = atlas.Font;
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var span = all.Slice(cmd.FirstGlyph, cmd.GlyphCount);
        for (int i = 0; i < span.Length; i++)
        {
            int slot = GlyphAtlases.Slot(atlas, span[i].Codepoint);
            if (slot < 0) continue;
            var rec = font.Recs[slot];
            var info = font.Glyphs[slot];
            if (rec.Width <= 0 || rec.Height <= 0) continue;
            // The raster's offsets run from the top of a line (its ascent) down; ours are from the baseline up.
            float x = span[i].Origin.X + (info.OffsetX - pad) * drawScale;
            float y = screenHeight - span[i].Origin.Y + (info.OffsetY - atlas.AscentPx - pad) * drawScale;
            if (snap)
            {
                x = MathF.Round(x);
                y = MathF.Round(y);
            }
            float w = (rec.Width + 2 * pad) * drawScale, h = (rec.Height + 2 * pad) * drawScale;
            float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + h);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w, y + h);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w, y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _GreyScale;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(g), clamp(_GreyScale, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>Switches the grey-scale shader on at an amount, or off at 0; returns the amount in force.</summary>
    private static unsafe float SetGrey(float amount)
    {
        if (!shaderTried)
        {
            shaderTried = true;
            grey = Raylib_cs.Raylib.LoadShaderFromMemory(null, GreyFragment);
            greyLocation = grey.Id != 0 ? Raylib_cs.Raylib.GetShaderLocation(grey, "_GreyScale") : -1;
            if (greyLocation < 0) Log.Warning("The UI grey-scale shader did not load; \"_GreyScale\" is ignored");
        }
        if (greyLocation < 0) return 0f;
        if (amount <= 0f)
        {
            Raylib_cs.Raylib.EndShaderMode();
            return 0f;
        }
        // What was batched under the previous amount draws with it.
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(grey);
        Raylib_cs.Raylib.SetShaderValue(grey, greyLocation, &amount, ShaderUniformDataType.Float);
        return amount;
    }

    private static RColor ToBytes(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>Frees what the UI holds on the GPU (before the window closes); its textures belong to the window's cache.</summary>
    public static void Release()
    {
        glyphs?.Dispose();
        glyphs = null;
        if (shaderTried && grey.Id != 0) Raylib_cs.Raylib.UnloadShader(grey);
        shaderTried = false;
        greyLocation = -1;
    }
}
