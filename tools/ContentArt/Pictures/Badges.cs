using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

/// <summary>Rank frames, the face-region and product icons, and the small interface symbols.</summary>
public static class Badges
{
    /// <summary>A round frame for the avatar at a rank: a ring in the tier's colour with one gem per tier on top.</summary>
    public static Picture RankFrame(string colour, int gems)
    {
        var c = new Picture(128, 128);
        var centre = new Vector2(64, 68);
        var col = Hex(colour);
        c.Shadow(Shape.Ring(centre, 48, 12), 3, 5);
        c.Fill(Shape.Ring(centre, 48, 12), Linear(new Vector2(20, 20), col.Lighter(0.5f), new Vector2(108, 116), col.Darker(0.1f)));
        c.Fill(Shape.Ring(centre, 42, 2), col.Lighter(0.6f), 1f, 0.8f);
        for (int i = 0; i < gems; i++)
        {
            float a = -MathF.PI / 2 + (i - (gems - 1) / 2f) * 0.32f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 50;
            var gem = Shape.Polygon(p + new Vector2(0, -8), p + new Vector2(7, 0), p + new Vector2(0, 8), p + new Vector2(-7, 0));
            c.Fill(gem.Grow(1.5f), "#ffffff");
            c.Fill(gem, Linear(p - new Vector2(6), Hex("#fff6c9"), p + new Vector2(6), col.Lighter(0.2f)));
        }
        c.Sheen(Shape.Ring(centre, 48, 4).Intersect(Shape.Circle(new Vector2(40, 40), 34)), 0.5f);
        return c;
    }

    /// <summary>The pointing hand of the gesture hints: a raised index finger over a soft fist.</summary>
    public static Picture Hand()
    {
        var c = new Picture(128, 128);
        var finger = Shape.Capsule(new Vector2(58, 22), new Vector2(58, 70), 11);
        var fist = Shape.RoundRect(new Vector2(66, 88), new Vector2(30, 26), 14);
        var thumb = Shape.Capsule(new Vector2(36, 78), new Vector2(44, 96), 9);
        var hand = finger.Union(fist).Union(thumb);
        c.Shadow(hand, 3, 5);
        c.Fill(hand.Grow(3), "#8a4f7d");
        c.Fill(hand, Vertical(20, "#ffffff", 116, "#ffe3ee"));
        foreach (var x in new[] { 70f, 82f })
            c.Fill(Shape.Capsule(new Vector2(x, 66), new Vector2(x, 78), 1.6f), "#d9a3bf");
        c.Sheen(Shape.Ellipse(new Vector2(54, 30), 4, 8));
        return c;
    }

    /// <summary>The eye; with a product's colour, its lid wears that shadow and the iris turns a quiet brown.</summary>
    public static Picture EyeIcon(Color? shadow = null)
    {
        var c = new Picture(96, 96);
        var eye = Shape.Circle(new Vector2(48, 80), 46).Intersect(Shape.Circle(new Vector2(48, 16), 46));
        if (shadow is { } lid)
            c.Fill(Shape.Ellipse(new Vector2(48, 34), 44, 20).Subtract(Shape.Circle(new Vector2(48, 80), 46)),
                Vertical(14, lid.Darker(0.15f), 36, lid.Lighter(0.25f)), 3);
        c.Shadow(eye, 3, 4);
        c.Fill(eye, "#ffffff");
        var iris = shadow == null ? Radial(new Vector2(44, 44), 20, Hex("#b9a4f0"), Hex("#7a5cc7")) : Radial(new Vector2(44, 44), 20, Hex("#8a7d80"), Hex("#5e5356"));
        c.Fill(Shape.Circle(new Vector2(48, 48), 16).Intersect(eye), iris);
        c.Fill(Shape.Circle(new Vector2(48, 48), 7), "#3d2a4f");
        c.Fill(Shape.Circle(new Vector2(53, 43), 3), "#ffffff");
        c.Fill(Shape.Ring(new Vector2(48, 80), 46, 3).Intersect(Shape.RoundRect(new Vector2(48, 30), new Vector2(40, 12), 0)), "#3d2a4f");
        foreach (var x in new[] { 24f, 36f, 48f, 60f, 72f })
            c.Fill(Shape.Capsule(new Vector2(x, 34 - (x == 48 ? 2 : 0)), new Vector2(x + (x - 48) * 0.25f, 24), 1.8f), "#3d2a4f");
        return c;
    }

    public static Picture LipsIcon(Color? product = null)
    {
        var (light, dark) = product is { } p ? (p.Lighter(0.25f), p.Darker(0.2f)) : (Hex("#ff9ab8"), Hex("#e0557f"));
        var c = new Picture(96, 96);
        // The upper lip with its bow, the fuller lower lip below.
        var upper = Shape.Polygon(new Vector2(12, 50), new Vector2(28, 36), new Vector2(40, 34), new Vector2(48, 40), new Vector2(56, 34),
            new Vector2(68, 36), new Vector2(84, 50)).Grow(2);
        var lower = Shape.Ellipse(new Vector2(48, 52), 36, 18).Intersect(Shape.RoundRect(new Vector2(48, 62), new Vector2(44, 10), 0));
        c.Shadow(upper.Union(lower), 3, 4);
        c.Fill(upper.Union(lower), Vertical(30, light, 70, dark));
        c.Fill(Shape.Capsule(new Vector2(16, 52), new Vector2(80, 52), 1.5f), product == null ? Hex("#b63b62") : dark.Darker(0.35f));
        c.Sheen(Shape.Ellipse(new Vector2(52, 60), 12, 3));
        return c;
    }

    public static Picture CheekIcon(Color? blush = null)
    {
        var cheek = blush ?? Hex("#ff7f9e");
        var c = new Picture(96, 96);
        var face = Shape.Ellipse(new Vector2(48, 50), 34, 40);
        c.Shadow(face, 3, 4);
        c.Fill(face, Radial(new Vector2(40, 38), 50, Hex("#ffe6d6"), Hex("#f7cdb4")));
        c.Fill(Shape.Ellipse(new Vector2(30, 60), 10, 7), cheek, 5, 0.7f);
        c.Fill(Shape.Ellipse(new Vector2(66, 60), 10, 7), cheek, 5, 0.7f);
        c.Fill(Shape.Ellipse(new Vector2(36, 46), 3, 4), "#4a3342");
        c.Fill(Shape.Ellipse(new Vector2(60, 46), 3, 4), "#4a3342");
        c.Fill(Shape.Ring(new Vector2(48, 58), 10, 2.5f).Intersect(Shape.RoundRect(new Vector2(48, 68), new Vector2(12, 4), 0)), "#c95d7a");
        return c;
    }

    public static Picture FaceIcon(Color? product = null)
    {
        var (light, dark) = product is { } p ? (p.Lighter(0.4f), p) : (Hex("#d8f3d2"), Hex("#a8dca0"));
        var c = new Picture(96, 96);
        var face = Shape.Ellipse(new Vector2(48, 50), 34, 40);
        c.Shadow(face, 3, 4);
        c.Fill(face, "#ffe6d6");
        var mask = face.Grow(-3).Subtract(Shape.Ellipse(new Vector2(35, 46), 8, 6)).Subtract(Shape.Ellipse(new Vector2(61, 46), 8, 6))
            .Subtract(Shape.Ellipse(new Vector2(48, 70), 10, 5));
        c.Fill(mask, Radial(new Vector2(40, 36), 50, light, dark));
        c.Fill(Shape.Ellipse(new Vector2(35, 46), 3, 2.5f), "#4a3342");
        c.Fill(Shape.Ellipse(new Vector2(61, 46), 3, 2.5f), "#4a3342");
        c.Fill(Shape.Circle(new Vector2(30, 30), 3), "#ffffff", 2, 0.8f);
        return c;
    }

    public static Picture Plus()
    {
        var c = new Picture(64, 64);
        var disc = Shape.Circle(new Vector2(32, 32), 28);
        c.Shadow(disc, 2, 3);
        c.Fill(disc, Radial(new Vector2(26, 24), 36, Hex("#ffd1e3"), Hex("#ff8fb8")));
        c.Fill(Shape.Capsule(new Vector2(32, 18), new Vector2(32, 46), 4), "#ffffff");
        c.Fill(Shape.Capsule(new Vector2(18, 32), new Vector2(46, 32), 4), "#ffffff");
        return c;
    }

    /// <summary>A soft pastel scene behind an avatar: a gradient with glowing circles.</summary>
    public static Picture Background(string top, string bottom, string glow)
    {
        var c = new Picture(256, 256);
        c.Fill(Shape.RoundRect(new Vector2(128, 128), new Vector2(128, 128), 0), Vertical(0, top, 256, bottom));
        // Seeded from the colours, so each background is the same on every run.
        var rng = new Random(StableSeed(top + bottom));
        for (int i = 0; i < 9; i++)
        {
            var p = new Vector2(rng.Next(10, 246), rng.Next(10, 246));
            c.Fill(Shape.Circle(p, rng.Next(10, 34)), glow, 10, 0.35f);
        }
        return c;
    }

    private static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    /// <summary>
    /// Where a product goes on the face, white on black (the face's texture layout: a front view). The lips and
    /// the lids follow what <see cref="Faces"/> draws, their soft edge kept inside the feature: lipstick on the
    /// mouth alone, eye shadow between the lash line and the brow, never over the eye itself.
    /// </summary>
    public static Picture Mask(MaskRegion region)
    {
        var c = new Picture(256, 256);
        c.Fill(Shape.RoundRect(new Vector2(128, 128), new Vector2(128, 128), 0), "#000000");
        var (shape, soft) = region switch
        {
            MaskRegion.Lips => (Shape.EvenEllipse(Faces.Mouth, Faces.MouthRadii.X - 1.5f, Faces.MouthRadii.Y - 1.5f), 3f),
            MaskRegion.Cheeks => (Shape.Ellipse(new Vector2(76, 156), 26, 18).Union(Shape.Ellipse(new Vector2(180, 156), 26, 18)), 6f),
            MaskRegion.Eyes => (Lid(Faces.EyeX[0]).Union(Lid(Faces.EyeX[1])), 5f),
            _ => (Shape.Ellipse(new Vector2(128, 136), 92, 112).Subtract(Shape.Ellipse(new Vector2(90, 122), 22, 12))
                .Subtract(Shape.Ellipse(new Vector2(166, 122), 22, 12)).Subtract(Shape.Ellipse(new Vector2(128, 186), 30, 12)), 6f),
        };
        c.Fill(shape, "#ffffff", soft);
        return c;
    }

    // The lid over one eye: a crescent under the brow whose fade ends just short of the lashes, the eye and the brow.
    private static Shape Lid(float ex) =>
        Shape.EvenEllipse(new Vector2(ex, Faces.EyeY - 12), 20, 11)
            .Subtract(Shape.EvenEllipse(new Vector2(ex, Faces.EyeY), Faces.EyeRadii.X + 3, Faces.EyeRadii.Y + 3))
            .Subtract(Faces.Lashes(ex).Grow(3))
            .Subtract(Faces.Brow(ex).Grow(3));
}

public enum MaskRegion { Lips, Cheeks, Eyes, Face }
