/*
 * Paints small beauty props into a picture the caller supplies, returning nothing. Each method
 * builds its shapes, lays the shadow first, then fills from back to front and ends with the sheen.
 * Fill order is the layering: a later fill covers an earlier one, and where its opacity is below 1
 * the earlier one shows through.
 */
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

public static partial class Things
{
    /// <summary>A soft squeeze tube standing on its cap, its crimped end up and a drop of gel at the nozzle.</summary>
    public static void SqueezeTube(Picture c, string body, string cap, string gel)
    {
        // Growing rounds the polygon's corners and lowers its base from 88 to 92, past the cap's
        // top at 90, so no gap opens between them.
        var tube = Shape.Polygon(P(c, 40, 22), P(c, 88, 22), P(c, 78, 88), P(c, 50, 88)).Grow(S(c, 4));
        var capShape = Shape.RoundRect(P(c, 64, 100), P(c, 14, 10), S(c, 4));
        c.Shadow(tube.Union(capShape), S(c, 4), S(c, 6));
        c.Fill(tube, Body(c, body));
        c.Fill(Shape.RoundRect(P(c, 64, 22), P(c, 26, 4), S(c, 2)), Body(c, cap));
        c.Fill(capShape, Body(c, cap));
        c.Fill(Shape.RoundRect(P(c, 64, 56), P(c, 14, 14), S(c, 5)), "#fffaf6", 1f, 0.9f);
        c.Fill(Shape.Circle(P(c, 64, 56), S(c, 6)), gel);
        c.Fill(Shape.Circle(P(c, 64, 118), S(c, 5)), gel);
        c.Sheen(Shape.Capsule(P(c, 50, 30), P(c, 55, 80), S(c, 3)));
    }

    /// <summary>A small glass bottle of serum with its dropper lifted out above it, a drop falling.</summary>
    public static void DropperBottle(Picture c, string serum, string bulb)
    {
        var bottle = Shape.RoundRect(P(c, 64, 92), P(c, 24, 24), S(c, 10));
        c.Shadow(bottle, S(c, 4), S(c, 6));
        c.Fill(bottle, Body(c, serum), 1f, 0.9f);
        c.Fill(Shape.RoundRect(P(c, 64, 64), P(c, 12, 5), S(c, 2)), Body(c, "#f4cf6e"));
        c.Fill(Shape.Capsule(P(c, 64, 22), P(c, 64, 52), S(c, 3)), "#eef6ff", 1f, 0.85f);
        c.Fill(Shape.Capsule(P(c, 64, 12), P(c, 64, 24), S(c, 7)), Body(c, bulb));
        // Drawn after the stem and the neck because it overlaps both: it spans 54.5 to 61.5, the
        // stem ends at 55 and the neck starts at 59.
        c.Fill(Shape.Circle(P(c, 64, 58), S(c, 3.5f)), serum);
        c.Fill(Shape.RoundRect(P(c, 64, 96), P(c, 15, 10), S(c, 4)), "#fffaf6", 1f, 0.85f);
        c.Sheen(Shape.Capsule(P(c, 46, 76), P(c, 46, 108), S(c, 3)));
    }
    /// <summary>A glass carafe with a pouring lip and a handle, the water inside, a flower floating on it.</summary>
    public static void Carafe(Picture c, string water, string petal)
    {
        var glass = Shape.Polygon(P(c, 48, 30), P(c, 80, 30), P(c, 92, 108), P(c, 36, 108)).Grow(S(c, 4))
            .SmoothUnion(Shape.Polygon(P(c, 40, 24), P(c, 52, 30), P(c, 44, 36)).Grow(S(c, 2)), S(c, 4));
        // The box removes the ring left of x = 88, about where the glass edge lies at this height;
        // otherwise that part would show through the translucent glass.
        var handle = Shape.Ring(P(c, 92, 60), S(c, 16), S(c, 5)).Subtract(Shape.RoundRect(P(c, 76, 60), P(c, 12, 30), 0f));
        c.Shadow(glass.Union(handle), S(c, 4), S(c, 6));
        c.Fill(handle, "#eef6ff", 1f, 0.85f);
        c.Fill(glass, "#eef6ff", 1f, 0.55f);
        var inside = Shape.Polygon(P(c, 48, 54), P(c, 84, 54), P(c, 90, 106), P(c, 38, 106)).Grow(S(c, 2));
        c.Fill(inside, Body(c, water), 1f, 0.92f);
        var bloom = P(c, 62, 54);
        for (int i = 0; i < 5; i++)
        {
            // Petals sit 72 degrees apart; the 0.45 flattens their circle into an ellipse, 7
            // across but 3.15 down, so the flower seems to lie on the water.
            float a = i * MathF.Tau / 5f;
            c.Fill(Shape.Circle(bloom + new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a) * 0.45f) * S(c, 7), S(c, 5)), petal);
        }
        c.Fill(Shape.Circle(bloom, S(c, 3)), "#ffe08a");
        c.Sheen(Shape.Capsule(P(c, 46, 62), P(c, 42, 100), S(c, 3)));
    }
}
