/*
 * Builds the fill functions that Picture.Fill calls with the centre of each pixel the shape
 * covers, in picture coordinates with y down. Hex strings are parsed once, when the paint is
 * built, and gradients blend two colours by position.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt.Drawing;

/// <summary>The colour a shape is filled with at each pixel.</summary>
public delegate Color Paint(Vector2 p);

public static class Paints
{
    public static Color Hex(string hex) => Color.FromHex(hex);

    public static Paint Solid(Color c) => _ => c;

    public static Paint Solid(string hex) => Solid(Hex(hex));

    public static Paint Linear(Vector2 from, Color a, Vector2 to, Color b)
    {
        var d = to - from;
        // Keeps the division below finite when from and to are the same point.
        float len2 = MathF.Max(d.LengthSquared(), 1e-6f);
        // Projects p onto the line: with from at y 0 and to at y 100, a pixel at y 25 gives 2500 /
        // 10000 = 0.25.
        return p => Color.Lerp(a, b, Vector2.Dot(p - from, d) / len2);
    }

    /// <summary>Top to bottom across a box.</summary>
    public static Paint Vertical(float top, string a, float bottom, string b) =>
        Linear(new Vector2(0, top), Hex(a), new Vector2(0, bottom), Hex(b));

    public static Paint Vertical(float top, Color a, float bottom, Color b) => Linear(new Vector2(0, top), a, new Vector2(0, bottom), b);

    public static Paint Radial(Vector2 c, float r, Color inner, Color outer) =>
        p => Color.Lerp(inner, outer, Vector2.Distance(p, c) / r);

    /// <summary>
    /// The white target takes c's own alpha, so only the colour moves and transparency stays.
    /// </summary>
    public static Color Lighter(this Color c, float t) => Color.Lerp(c, new Color(1, 1, 1, c.A), t);

    public static Color Darker(this Color c, float t) => Color.Lerp(c, new Color(0.2f, 0.12f, 0.2f, c.A), t);

    public static Color Alpha(this Color c, float a) => c.WithAlpha(a);
}
