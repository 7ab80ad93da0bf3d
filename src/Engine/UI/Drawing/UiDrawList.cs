using System.Numerics;

namespace Glossworks.Engine;

public enum UiDrawKind : byte
{
    /// <summary>A textured four-cornered shape.</summary>
    Quad = 0,

    /// <summary>A run of glyphs of one face, size and colour.</summary>
    Text = 1,
}

/// <summary>
/// Four corners in screen pixels (lower left, upper left, upper right, lower right for an upright rectangle;
/// any convex shape for fills and rotated nodes) with texture coordinates (0..1, y up).
/// </summary>
public struct UiQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    public UiQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3)
    {
        P0 = p0; P1 = p1; P2 = p2; P3 = p3;
        Uv0 = uv0; Uv1 = uv1; Uv2 = uv2; Uv3 = uv3;
    }

    /// <summary>Area covered (shoelace), for checks: a degenerate corner gives a triangle's area.</summary>
    public readonly float Area =>
        0.5f * MathF.Abs(P0.X * P1.Y - P1.X * P0.Y + P1.X * P2.Y - P2.X * P1.Y + P2.X * P3.Y - P3.X * P2.Y + P3.X * P0.Y - P0.X * P3.Y);

    public readonly Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(P0, P1), Vector2.Min(P2, P3));
            var max = Vector2.Max(Vector2.Max(P0, P1), Vector2.Max(P2, P3));
            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>One glyph: its pen position on the baseline in screen pixels.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Origin;

    public UiGlyph(int codepoint, Vector2 origin)
    {
        Codepoint = codepoint;
        Origin = origin;
    }
}

/// <summary>
/// One thing to paint. Quads carry a texture (none: plain colour) and a material; text refers to a range
/// of <see cref="UiDrawList.Glyphs"/>. When <see cref="HasClip"/> is set, only pixels inside
/// <see cref="Clip"/> are painted.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Color Color;
    public Rect Clip;
    public bool HasClip;

    public UiQuad Quad;
    public Texture2D? Texture;
    public Material? Material;

    public FontFace? Face;

    /// <summary>The glyphs' em size in screen pixels: what a painter rasterises at for crisp text.</summary>
    public float PixelSize;

    public int FirstGlyph;
    public int GlyphCount;

    /// <summary>The graphic that made the command, for tests and tools.</summary>
    public Graphic? Source;
}

/// <summary>
/// A canvas's drawing for one frame, in paint order and screen pixels (lower left, y up): a headless record
/// that tests read and the window paints. Rebuilt every frame into the same buffers.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawCommand> commands = new();
    internal readonly List<UiGlyph> glyphs = new();

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public IReadOnlyList<UiGlyph> Glyphs => glyphs;

    public int Count => commands.Count;

    public UiDrawCommand this[int index] => commands[index];

    public void Clear()
    {
        commands.Clear();
        glyphs.Clear();
    }

    /// <summary>Room for a drawing of that size, made ahead: a canvas built hidden grows its lists at its first show.</summary>
    public void Reserve(int commandCount, int glyphCount)
    {
        commands.EnsureCapacity(commandCount);
        glyphs.EnsureCapacity(glyphCount);
    }

    /// <summary>Direct access for painters that walk the list without copying.</summary>
    public ReadOnlySpan<UiDrawCommand> CommandSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(commands);

    public ReadOnlySpan<UiGlyph> GlyphSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs);
}
