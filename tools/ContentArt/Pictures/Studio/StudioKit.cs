using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>What the studio's pictures add to the drawing kit: more shapes, turning, outlining, gradients.</summary>
public static class StudioKit
{
    /// <summary>Towards a soft plum, so pastel shades deepen without going grey.</summary>
    public static Color Deeper(this Color c, float t) => Color.Lerp(c, new Color(0.42f, 0.22f, 0.38f, c.A), t);

    public static Paint Vertical(float top, string a, float bottom, string b) => Paints.Vertical(top, a, bottom, b);

    public static Paint Vertical(float top, Color a, float bottom, Color b) => Paints.Linear(new Vector2(0, top), a, new Vector2(0, bottom), b);

    /// <summary>Covers the whole picture with the paint.</summary>
    public static Picture Flood(this Picture c, Paint paint) =>
        c.Fill(Shape.RoundRect(c.Center, c.Center + new Vector2(4), 0), paint, 1f);

    public static Picture Flood(this Picture c, Color colour) => c.Flood(_ => colour);

    /// <summary>A soft shadow of the shape, moved by the offset.</summary>
    public static Picture DropShadow(this Picture c, Shape shape, Vector2 offset, float blur, float opacity, string hex = "#7a4a6a") =>
        c.Fill(shape.Grow(blur * 0.25f).Move(offset), Paints.Hex(hex), blur, opacity);

    public static (Vector2 Min, Vector2 Max) Bounds(this Shape s) => (s.Min, s.Max);

    public static Shape Move(this Shape s, float x, float y) => s.Move(new Vector2(x, y));

    /// <summary>A band <paramref name="width"/> pixels wide centred on the edge.</summary>
    public static Shape Outline(this Shape s, float width) =>
        new(p => MathF.Abs(s.Distance(p)) - width * 0.5f, s.Min - new Vector2(width), s.Max + new Vector2(width));

    /// <summary>Turned by <paramref name="degrees"/> (clockwise on the picture) about c.</summary>
    public static Shape Rotate(this Shape s, Vector2 c, float degrees)
    {
        float a = degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        float reach = new[] { s.Min, s.Max, new Vector2(s.Min.X, s.Max.Y), new Vector2(s.Max.X, s.Min.Y) }.Max(q => Vector2.Distance(c, q));
        return new(p =>
        {
            var d = p - c;
            return s.Distance(c + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos));
        }, c - new Vector2(reach), c + new Vector2(reach));
    }
}
