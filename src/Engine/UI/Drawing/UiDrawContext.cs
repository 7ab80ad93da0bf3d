using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// What a graphic draws into while its canvas builds the frame's draw list. Graphics give geometry in their
/// own local space; the context turns it into screen pixels, applies the enclosing groups' alpha and the
/// masks' clip, and drops what cannot be seen.
/// </summary>
public sealed class UiDrawContext
{
    private UiDrawList list = null!;
    private Matrix4x4 toScreen;
    private float alpha;
    private Rect clip;
    private bool hasClip;
    private Graphic graphic = null!;

    /// <summary>Pixels per local unit of the graphic (its vertical world scale).</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>The canvas the graphic draws on.</summary>
    public Canvas Canvas { get; private set; } = null!;

    internal void Begin(UiDrawList target) => list = target;

    internal void SetGraphic(Graphic g, Canvas canvas, float groupAlpha, Rect clipRect, bool clipped)
    {
        graphic = g;
        Canvas = canvas;
        alpha = groupAlpha;
        clip = clipRect;
        hasClip = clipped;
        toScreen = g.Transform.LocalToWorldMatrix;
        PixelsPerUnit = new Vector2(toScreen.M21, toScreen.M22).Length();
    }

    /// <summary>The graphic's colour with the enclosing groups' alpha and its state tint applied.</summary>
    public Color FinalColor(Color c)
    {
        var t = graphic.TintColor;
        return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * alpha);
    }

    /// <summary>An upright local rectangle with texture coordinates.</summary>
    public void AddQuad(Rect local, Rect uv, Color color, Texture2D? texture)
    {
        AddQuad(new Vector2(local.X, local.Y), new Vector2(local.X, local.YMax), new Vector2(local.XMax, local.YMax), new Vector2(local.XMax, local.Y),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y), color, texture);
    }

    /// <summary>Any convex four-cornered shape in local space (repeat a corner for a triangle).</summary>
    public void AddQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3,
        Color color, Texture2D? texture)
    {
        var final = FinalColor(color);
        if (final.A <= 0f) return;
        var q = new UiQuad(ToScreen(p0), ToScreen(p1), ToScreen(p2), ToScreen(p3), uv0, uv1, uv2, uv3);
        if (hasClip && !q.Bounds.Overlaps(clip)) return;
        list.commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Color = final,
            Clip = clip,
            HasClip = hasClip,
            Quad = q,
            Texture = texture,
            Material = graphic.Material,
            Source = graphic,
        });
    }

    /// <summary>Whether anything drawn inside this local rectangle could be seen (inside the clip).</summary>
    public bool IsVisible(Rect local)
    {
        if (!hasClip) return true;
        var q = new UiQuad(ToScreen(new Vector2(local.X, local.Y)), ToScreen(new Vector2(local.X, local.YMax)),
            ToScreen(new Vector2(local.XMax, local.YMax)), ToScreen(new Vector2(local.XMax, local.Y)), default, default, default, default);
        return q.Bounds.Overlaps(clip);
    }

    /// <summary>Starts a run of glyphs of one face, em size (local units) and colour; add glyphs, then end it.</summary>
    public bool BeginText(FontFace face, float localSize, Color color)
    {
        var final = FinalColor(color);
        if (final.A <= 0f) return false;
        list.commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Color = final,
            Clip = clip,
            HasClip = hasClip,
            Face = face,
            PixelSize = localSize * PixelsPerUnit,
            FirstGlyph = list.glyphs.Count,
            Material = graphic.Material,
            Source = graphic,
        });
        return true;
    }

    /// <summary>One glyph of the current run, by its pen position on the baseline in local space.</summary>
    public void AddGlyph(int codepoint, Vector2 localOrigin) =>
        list.glyphs.Add(new UiGlyph(codepoint, ToScreen(localOrigin)));

    public void EndText()
    {
        int last = list.commands.Count - 1;
        var cmd = list.commands[last];
        cmd.GlyphCount = list.glyphs.Count - cmd.FirstGlyph;
        if (cmd.GlyphCount == 0) list.commands.RemoveAt(last);
        else list.commands[last] = cmd;
    }

    private Vector2 ToScreen(Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0f), toScreen);
        return new Vector2(v.X, v.Y);
    }
}
