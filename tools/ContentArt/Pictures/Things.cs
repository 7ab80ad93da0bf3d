/*
 * Paints icon objects by stacking filled shapes, back to front, so the order of the Fill calls
 * decides what hides what. A typical method builds an outline, lays its shadow, fills it with a
 * gradient and adds details on top. Coordinates are written in design units and go through P for
 * points and half-sizes, or S for lengths, before they reach a shape. Leaf paints nothing: it
 * returns a shape in canvas pixels for Sprig, Berry and Root to fill. No state is kept between
 * calls; the result builds up in the picture passed in.
 */
using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

/// <summary>
/// The small objects the icons are made of: jars, bottles, tubes, palettes, compacts, dishes of powder, leaves,
/// petals and fruit. Each draws itself into a square canvas scaled from a 128-pixel design.
/// </summary>
public static partial class Things
{
    /// <summary>
    /// Scales each axis by its own factor: on a 256-pixel square, (64, 78) becomes (128, 156). As
    /// there is no offset, it also serves for the half-width and half-height given to RoundRect.
    /// </summary>
    private static Vector2 P(Picture c, float x, float y) => new(x * c.Width / 128f, y * c.Height / 128f);

    /// <summary>
    /// Uses the width alone, so radii fit the points from P just when the canvas is square.
    /// </summary>
    private static float S(Picture c, float v) => v * c.Width / 128f;

    /// <summary>
    /// The gradient spans the canvas from x 30 to x 100, not the shape being filled, so a lid and
    /// its jar are lit alike from the left.
    /// </summary>
    private static Paint Body(Picture c, string hex)
    {
        var col = Hex(hex);
        return Linear(P(c, 30, 0), col.Lighter(0.25f), P(c, 100, 0), col.Darker(0.1f));
    }

    public static void Jar(Picture c, string body, string lid, string label)
    {
        var jar = Shape.RoundRect(P(c, 64, 78), P(c, 36, 34), S(c, 16));
        c.Shadow(jar, S(c, 4), S(c, 6));
        c.Fill(jar, Body(c, body));
        c.Fill(Shape.RoundRect(P(c, 64, 40), P(c, 38, 10), S(c, 6)), Body(c, lid));
        c.Fill(Shape.RoundRect(P(c, 64, 80), P(c, 24, 14), S(c, 6)), "#fffaf6");
        c.Fill(Shape.Circle(P(c, 64, 80), S(c, 7)), label);
        c.Sheen(Shape.Capsule(P(c, 38, 60), P(c, 38, 96), S(c, 4)));
    }

    public static void Bottle(Picture c, string body, string cap)
    {
        // The body starts at y 50 and the neck ends at 56; blending that overlap makes the
        // shoulders. The cap, filled later, covers the neck's top.
        var bottle = Shape.RoundRect(P(c, 64, 82), P(c, 28, 32), S(c, 14)).SmoothUnion(Shape.RoundRect(P(c, 64, 44), P(c, 10, 12), S(c, 4)), S(c, 8));
        c.Shadow(bottle, S(c, 4), S(c, 6));
        c.Fill(bottle, Body(c, body), 1f, 0.92f);
        c.Fill(Shape.RoundRect(P(c, 64, 26), P(c, 13, 9), S(c, 4)), Body(c, cap));
        c.Fill(Shape.RoundRect(P(c, 64, 88), P(c, 18, 12), S(c, 5)), "#fffaf6", 1f, 0.85f);
        c.Sheen(Shape.Capsule(P(c, 45, 64), P(c, 45, 100), S(c, 4)));
    }

    public static void Tube(Picture c, string body, string bullet)
    {
        var bulletShape = Shape.Polygon(P(c, 50, 52), P(c, 78, 52), P(c, 78, 26), P(c, 50, 38)).Grow(S(c, 2));
        var base_ = Shape.RoundRect(P(c, 64, 90), P(c, 20, 28), S(c, 5));
        c.Shadow(base_.Union(bulletShape), S(c, 4), S(c, 6));
        // The collar hides the bullet's lower end and the base hides the collar's, so these three
        // fills must keep their order.
        c.Fill(bulletShape, Body(c, bullet));
        c.Fill(Shape.RoundRect(P(c, 64, 58), P(c, 17, 8), S(c, 2)), Body(c, "#f4cf6e"));
        c.Fill(base_, Body(c, body));
        c.Sheen(Shape.Capsule(P(c, 52, 70), P(c, 52, 110), S(c, 3)));
    }

    /// <summary>
    /// Four pans are drawn whatever the number of colours, which repeat to fill them: two give a,
    /// b, a, b. At least one is needed, since the index is taken modulo their count.
    /// </summary>
    public static void Palette(Picture c, string frame, params string[] pans)
    {
        var box = Shape.RoundRect(P(c, 64, 66), P(c, 46, 40), S(c, 14));
        c.Shadow(box, S(c, 4), S(c, 6));
        c.Fill(box, Body(c, frame));
        for (int i = 0; i < 4; i++)
        {
            var centre = P(c, 44 + 40 * (i % 2), 48 + 36 * (i / 2));
            c.Fill(Shape.Circle(centre, S(c, 15)), Hex(frame).Darker(0.12f));
            c.Fill(Shape.Circle(centre, S(c, 12.5f)), Radial(centre - new Vector2(S(c, 4)), S(c, 18), Hex(pans[i % pans.Length]).Lighter(0.35f), Hex(pans[i % pans.Length])));
        }
    }

    public static void Compact(Picture c, string shell, string powder)
    {
        var centre = P(c, 64, 68);
        c.Shadow(Shape.Circle(centre, S(c, 46)), S(c, 4), S(c, 6));
        c.Fill(Shape.Circle(centre, S(c, 46)), Body(c, shell));
        c.Fill(Shape.Circle(centre, S(c, 36)), Hex(shell).Darker(0.1f));
        c.Fill(Shape.Circle(centre, S(c, 33)), Radial(centre - new Vector2(S(c, 10)), S(c, 44), Hex(powder).Lighter(0.4f), Hex(powder)));
        c.Fill(Shape.Circle(centre + new Vector2(S(c, 8), S(c, -6)), S(c, 8)), "#ffffff", S(c, 6), 0.5f);
    }

    public static void Dish(Picture c, string powder, bool sparkles)
    {
        // The box keeps y 86 and below, which cuts the ellipse to a bowl from 86 to 110. The mound
        // is cut the other way at the same height, leaving a dome that peaks at 58.
        var bowl = Shape.Ellipse(P(c, 64, 88), S(c, 48), S(c, 22)).Intersect(Shape.RoundRect(P(c, 64, 100), P(c, 50, 14), 0));
        var rim = Shape.Ellipse(P(c, 64, 86), S(c, 48), S(c, 10));
        var mound = Shape.Ellipse(P(c, 64, 84), S(c, 36), S(c, 26)).Intersect(Shape.RoundRect(P(c, 64, 70), P(c, 40, 16), 0));
        c.Shadow(bowl.Union(rim), S(c, 4), S(c, 6));
        c.Fill(bowl, Vertical(S(c, 86), "#fdf3f7", S(c, 110), "#e9d6e4"));
        c.Fill(rim, "#f3e6ee");
        c.Fill(mound, Radial(P(c, 56, 66), S(c, 40), Hex(powder).Lighter(0.45f), Hex(powder)));
        if (sparkles) Sparkles(c, P(c, 30, 40), P(c, 96, 30), P(c, 86, 58));
    }

    /// <summary>
    /// Takes points already in canvas pixels, as P returns them; the star's size is scaled here.
    /// </summary>
    public static void Sparkles(Picture c, params Vector2[] at)
    {
        foreach (var p in at)
        {
            float r = S(c, 8);
            var star = Shape.Polygon(p + new Vector2(0, -r), p + new Vector2(r * 0.25f, 0), p + new Vector2(0, r), p + new Vector2(-r * 0.25f, 0))
                .Union(Shape.Polygon(p + new Vector2(-r, 0), p + new Vector2(0, r * 0.25f), p + new Vector2(r, 0), p + new Vector2(0, -r * 0.25f)));
            // The gold star is grown by 1 and the cream one on top shrunk by 0.5, which leaves an
            // outline of about 1.5 units.
            c.Fill(star.Grow(S(c, 1)), "#f2b84b");
            c.Fill(star.Grow(-S(c, 0.5f)), "#fffbe8");
        }
    }

    public static void Block(Picture c, string colour)
    {
        var block = Shape.RoundRect(P(c, 64, 74), P(c, 40, 30), S(c, 10));
        c.Shadow(block, S(c, 4), S(c, 6));
        c.Fill(block, Body(c, colour));
        c.Fill(Shape.RoundRect(P(c, 64, 60), P(c, 34, 10), S(c, 6)), Hex(colour).Lighter(0.35f));
        foreach (var x in new[] { 46f, 64f, 82f })
            c.Fill(Shape.RoundRect(P(c, x, 88), P(c, 6, 5), S(c, 2)), Hex(colour).Darker(0.15f), 1f, 0.6f);
    }

    /// <summary>
    /// Intersects two equal circles whose arcs meet at a and b. The width runs from the middle line
    /// to one edge, so the leaf is twice that at its widest. The points must differ, as a zero
    /// direction can't be normalised, and width must be above zero, as the radius divides by it.
    /// </summary>
    public static Shape Leaf(Vector2 a, Vector2 b, float width)
    {
        var mid = (a + b) * 0.5f;
        var dir = Vector2.Normalize(b - a);
        var n = new Vector2(-dir.Y, dir.X);
        float half = Vector2.Distance(a, b) * 0.5f;
        // Makes both circles pass through the tips: half = 20 and width = 8 give (400 + 64) / 16 =
        // 29, with the centres 21 off the middle, and 20 * 20 + 21 * 21 = 29 * 29.
        float r = (half * half + width * width) / (2 * width);
        return Shape.Circle(mid + n * (r - width), r).Intersect(Shape.Circle(mid - n * (r - width), r));
    }

    public static void Flower(Picture c, string petal, string heart)
    {
        var centre = P(c, 64, 64);
        var petals = Shape.Union(Enumerable.Range(0, 5).Select(i =>
        {
            // Y grows downwards, so -PI / 2 points the first petal up; the rest follow 72 degrees
            // apart.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            return Shape.Circle(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(c, 26), S(c, 22));
        }));
        c.Shadow(petals, S(c, 4), S(c, 6));
        c.Fill(petals, Radial(centre, S(c, 52), Hex(petal).Lighter(0.45f), Hex(petal)));
        c.Fill(Shape.Circle(centre, S(c, 12)), heart);
    }

    public static void Sprig(Picture c, string blossom, string stem)
    {
        c.Fill(Shape.Capsule(P(c, 64, 118), P(c, 64, 40), S(c, 3)), stem);
        c.Fill(Leaf(P(c, 64, 104), P(c, 36, 86), S(c, 8)), stem);
        for (int i = 0; i < 6; i++)
        {
            // Pairs step down from y 30 to 85, the right blossom 5 lower than the left so that
            // they look staggered.
            float y = 30 + i * 11;
            c.Fill(Shape.Ellipse(P(c, 56, y), S(c, 8), S(c, 6)), Hex(blossom).Lighter(i * 0.04f));
            c.Fill(Shape.Ellipse(P(c, 72, y + 5), S(c, 8), S(c, 6)), Hex(blossom).Darker(0.05f));
        }
    }

    public static void Berry(Picture c, string colour, bool seeds)
    {
        var body = Shape.Circle(P(c, 64, 70), S(c, 34)).SmoothUnion(Shape.Polygon(P(c, 40, 80), P(c, 88, 80), P(c, 64, 112)), S(c, 14));
        c.Shadow(body, S(c, 4), S(c, 6));
        c.Fill(body, Radial(P(c, 52, 58), S(c, 60), Hex(colour).Lighter(0.35f), Hex(colour)));
        // Three rows of three, the middle one shifted by 6: i = 4 lands at (70, 74).
        if (seeds)
            for (int i = 0; i < 9; i++)
                c.Fill(Shape.Ellipse(P(c, 48 + (i % 3) * 16 + (i / 3 % 2) * 6, 60 + (i / 3) * 14), S(c, 2), S(c, 3)), "#ffe08a");
        // Angles are radians from straight up. The leaves come last, so their shared foot lies
        // over the fruit.
        foreach (var a in new[] { -0.9f, -0.3f, 0.3f, 0.9f })
            c.Fill(Leaf(P(c, 64, 40), P(c, 64, 40) + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * S(c, 24), S(c, 6)), "#7cc98b");
    }

    /// <summary>
    /// The radius r is in design units, not pixels. Ring k holds 6 * k balls at 1.7 * r * k from
    /// the centre, so two rings make 1 + 6 + 12 = 19 balls, and zero rings leave one.
    /// </summary>
    public static void Cluster(Picture c, string colour, float r, int rings)
    {
        var centre = P(c, 64, 68);
        var balls = new List<Vector2> { centre };
        for (int k = 1; k <= rings; k++)
            for (int i = 0; i < 6 * k; i++)
            {
                float a = i * MathF.Tau / (6 * k);
                balls.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(c, r * 1.7f * k));
            }
        c.Shadow(Shape.Circle(centre, S(c, r * 1.7f * rings + r)), S(c, 4), S(c, 6));
        // Neighbours within a ring and between rings overlap, so balls are painted from the top
        // down and the lower ones sit in front.
        foreach (var b in balls.OrderBy(b => b.Y))
            c.Fill(Shape.Circle(b, S(c, r)), Radial(b - new Vector2(S(c, r * 0.4f)), S(c, r * 2), Hex(colour).Lighter(0.4f), Hex(colour)));
    }

    public static void Root(Picture c, string colour)
    {
        var bulb = Shape.Circle(P(c, 64, 78), S(c, 32)).SmoothUnion(Shape.Capsule(P(c, 64, 100), P(c, 64, 120), S(c, 3)), S(c, 8));
        // The leaves start at y 48, just inside the bulb's top at 46, and are filled first so the
        // bulb covers their feet.
        foreach (var a in new[] { -0.5f, 0f, 0.5f })
            c.Fill(Leaf(P(c, 64, 48), P(c, 64, 48) + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * S(c, 36), S(c, 8)), "#7cc98b");
        c.Shadow(bulb, S(c, 4), S(c, 6));
        c.Fill(bulb, Radial(P(c, 52, 66), S(c, 56), Hex(colour).Lighter(0.35f), Hex(colour)));
    }

    public static void Cucumber(Picture c)
    {
        var body = Shape.Capsule(P(c, 30, 94), P(c, 98, 36), S(c, 20));
        c.Shadow(body, S(c, 4), S(c, 6));
        c.Fill(body, Linear(P(c, 40, 40), Hex("#9ee0a2"), P(c, 90, 90), Hex("#4fae6a")));
        c.Fill(Shape.Capsule(P(c, 38, 84), P(c, 90, 40), S(c, 4)), "#c7f0c0", 2f, 0.7f);
        var slice = Shape.Circle(P(c, 92, 92), S(c, 22));
        c.Fill(slice, "#4fae6a");
        c.Fill(Shape.Circle(P(c, 92, 92), S(c, 18)), "#dff7cf");
        foreach (var a in Enumerable.Range(0, 6).Select(i => i * MathF.Tau / 6))
            c.Fill(Shape.Ellipse(P(c, 92, 92) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * S(c, 9), S(c, 2), S(c, 3)), "#b5e3a5");
    }

    public static void Avocado(Picture c)
    {
        var body = Shape.Circle(P(c, 64, 84), S(c, 34)).SmoothUnion(Shape.Circle(P(c, 64, 44), S(c, 22)), S(c, 18));
        c.Shadow(body, S(c, 4), S(c, 6));
        c.Fill(body, "#4f8a47");
        // Shrinking the body's own outline keeps the flesh in its shape and leaves a rind about 5
        // units wide.
        c.Fill(body.Grow(-S(c, 5)), Radial(P(c, 64, 70), S(c, 50), Hex("#e8f5a6"), Hex("#b7dd70")));
        c.Fill(Shape.Circle(P(c, 64, 86), S(c, 17)), Radial(P(c, 58, 80), S(c, 22), Hex("#c98a5a"), Hex("#8d5a35")));
    }

    public static void Oats(Picture c)
    {
        Dish(c, "#f6e7c8", false);
        for (int i = 0; i < 9; i++)
        {
            // Five flakes in the first row and four in the second, with odd ones lifted by 4: i =
            // 7 gives (64, 70).
            var p = P(c, 40 + (i % 5) * 12, 66 + (i / 5) * 8 - (i % 2) * 4);
            c.Fill(Shape.Ellipse(p, S(c, 6), S(c, 3.5f)), "#e7c98f");
        }
    }
}
