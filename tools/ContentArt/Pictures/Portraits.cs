/*
 * Paints a head-and-shoulders portrait from a Look, laid out on a 256-unit grid and scaled to the
 * requested size. Draw works from back to front: card, back hair, neck and shirt, ears, face,
 * features, and the front hair last, so the order of the fills decides what hides what. BackHair
 * and FrontHair supply the shapes for the chosen style, and Draw fills both with one paint. ToHex
 * turns computed colours back into strings for the gradients and also serves MakeoverIcons.
 */
using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

/// <summary>
/// BackHair and FrontHair both end in a default arm, so a style added here without its own arms
/// still draws, with a plain round back and a level fringe. Pixie relies on that default for the
/// back, Bun and Ponytail for the front.
/// </summary>
public enum HairStyle { Bob, Long, Bun, Curls, Pixie, Ponytail }

/// <summary>How one character looks: enough to tell the avatars and the clients apart at a glance.</summary>
public sealed record Look(string Skin, string Hair, HairStyle Style, string Lips, string Shirt, string Background, string Eyes = "#4a3342",
    bool Earrings = false);

/// <summary>Head-and-shoulders portraits on a soft rounded card.</summary>
public static class Portraits
{
    public static Picture Draw(Look look, int size = 256)
    {
        var c = new Picture(size, size);
        // At size 96, s is 0.375 and the face centre (128, 126) lands on (48, 47.25). P scales
        // points only, so radii, widths and blurs must be multiplied by s separately, or they
        // would keep their pixel size in a small picture.
        float s = size / 256f;
        Vector2 P(float x, float y) => new(x * s, y * s);

        var bg = Hex(look.Background);
        var card = Shape.RoundRect(P(128, 128), P(126, 126), 44 * s);
        c.Fill(card, Radial(P(100, 70), 260 * s, bg.Lighter(0.55f), bg));
        // A few soft bokeh dots make the card feel lit.
        foreach (var (x, y, r) in new[] { (40f, 50f, 18f), (214f, 70f, 12f), (200f, 200f, 22f), (52f, 210f, 10f) })
            c.Fill(Shape.Circle(P(x, y), r * s).Intersect(card), new Color(1, 1, 1, 1), 6 * s, 0.28f);

        var hair = Hex(look.Hair);
        var skin = Hex(look.Skin);
        // The stops are heights in the picture, so back and front hair have the same colour where
        // they meet at one height.
        var hairPaint = Vertical(40 * s, ToHex(hair.Lighter(0.18f)), 230 * s, ToHex(hair.Darker(0.15f)));

        c.Fill(BackHair(look.Style, P, s).Intersect(card), hairPaint);

        // Neck, then shoulders with a round neckline that shows it.
        var shirt = Hex(look.Shirt);
        c.Fill(Shape.RoundRect(P(128, 196), P(20, 30), 12 * s), skin.Darker(0.12f));
        // The shoulders start at y 206 and the cut-out reaches down to 222, which bares the neck;
        // the neck ends at 226, so no gap shows under the neckline. The shape itself runs on to y
        // 318, hence the clip to the card.
        var shoulders = Shape.RoundRect(P(128, 262), P(96, 56), 52 * s).Subtract(Shape.Ellipse(P(128, 206), 24 * s, 16 * s)).Intersect(card);
        c.Fill(shoulders, Vertical(210 * s, ToHex(shirt.Lighter(0.2f)), 260 * s, look.Shirt));
        // Ears, face.
        c.Fill(Shape.Circle(P(67, 132), 12 * s), skin.Darker(0.06f));
        c.Fill(Shape.Circle(P(189, 132), 12 * s), skin.Darker(0.06f));
        if (look.Earrings)
        {
            c.Fill(Shape.Circle(P(66, 150), 5 * s), "#f4cf6e");
            c.Fill(Shape.Circle(P(190, 150), 5 * s), "#f4cf6e");
        }
        // The face spans x 67 to 189, exactly the ear centres, so painting it after the ears hides
        // their inner halves.
        var face = Shape.Ellipse(P(128, 126), 61 * s, 70 * s);
        c.Fill(face, Radial(P(115, 105), 90 * s, skin.Lighter(0.12f), skin.Darker(0.05f)));

        // Blush, eyes, brows, nose, lips.
        c.Fill(Shape.Ellipse(P(93, 152), 14 * s, 8 * s), "#ff8fa8", 5 * s, 0.45f);
        c.Fill(Shape.Ellipse(P(163, 152), 14 * s, 8 * s), "#ff8fa8", 5 * s, 0.45f);
        var eye = Hex(look.Eyes);
        foreach (float ex in new[] { 104f, 152f })
        {
            c.Fill(Shape.Ellipse(P(ex, 133), 7.5f * s, 9.5f * s), eye);
            c.Fill(Shape.Circle(P(ex + 2.5f, 129), 2.6f * s), new Color(1, 1, 1, 1));
            // Mirrors the lash wing: the left eye's runs from x 98 out to 93, the right eye's from
            // 158 out to 163.
            float outer = ex < 128 ? -1 : 1;
            c.Fill(Shape.Capsule(P(ex + outer * 6, 127), P(ex + outer * 11, 123), 1.6f * s), eye);
            // A soft arch above each eye.
            var brow = Shape.Ring(P(ex, 126), 15 * s, 4.5f * s).Intersect(Shape.RoundRect(P(ex, 110), P(13, 4), 0));
            c.Fill(brow, hair.Darker(0.2f));
        }
        c.Fill(Shape.Capsule(P(129, 142), P(126, 152), 2.2f * s), skin.Darker(0.2f), 1.5f * s, 0.55f);
        var lips = Hex(look.Lips);
        // A smile: a crescent of the lip colour.
        var smile = Shape.Circle(P(128, 160), 18 * s).Subtract(Shape.Circle(P(128, 154), 19 * s)).Intersect(Shape.RoundRect(P(128, 172), P(17, 8), 0));
        // At its middle the crescent runs from y 173, the bottom of the cutting circle, to y 178,
        // the bottom of the outer one.
        c.Fill(smile, lips);
        c.Sheen(Shape.Ellipse(P(132, 174), 4 * s, 1.5f * s), 0.45f);

        // Comes last so that the fringe lies over the forehead and whatever else of the face it
        // reaches.
        c.Fill(FrontHair(look.Style, P, s), hairPaint);
        return c;
    }

    private static Shape BackHair(HairStyle style, Func<float, float, Vector2> P, float s) => style switch
    {
        HairStyle.Long => Shape.Circle(P(128, 112), 86 * s).Union(Shape.RoundRect(P(128, 180), P(84, 64), 30 * s)),
        HairStyle.Bob => Shape.Circle(P(128, 116), 88 * s).Union(Shape.RoundRect(P(128, 158), P(86, 30), 24 * s)),
        HairStyle.Bun => Shape.Circle(P(128, 114), 78 * s).Union(Shape.Circle(P(128, 36), 34 * s)),
        HairStyle.Curls => Shape.Union(Enumerable.Range(0, 12).Select(i =>
        {
            // Twelve curls, 30 degrees apart. A positive sine means the lower half, which 0.85
            // flattens: curl 3 sits at y 185.2 instead of 196, while curl 9 at the top stays at
            // 52. The large circle joined afterwards fills the middle.
            float a = i / 12f * MathF.Tau;
            return Shape.Circle(P(128 + 78 * MathF.Cos(a), 124 + 72 * MathF.Sin(a) * (MathF.Sin(a) > 0 ? 0.85f : 1f)), 30 * s);
        })).Union(Shape.Circle(P(128, 118), 80 * s)),
        HairStyle.Ponytail => Shape.Circle(P(128, 112), 76 * s)
            .SmoothUnion(Shape.Circle(P(198, 96), 22 * s).Union(Shape.Circle(P(212, 128), 20 * s)).Union(Shape.Circle(P(214, 160), 17 * s)).Union(Shape.Circle(P(206, 186), 12 * s)), 10 * s),
        _ => Shape.Circle(P(128, 108), 72 * s),
    };

    private static Shape FrontHair(HairStyle style, Func<float, float, Vector2> P, float s)
    {
        // Wider than the face (x 60 to 196 against 67 to 189) and higher, so hair frames it. Each
        // arm cuts this ellipse along the line through the first two points of its half-plane,
        // which sets the slant of the fringe.
        var crown = Shape.Ellipse(P(128, 110), 68 * s, 76 * s);
        return style switch
        {
            // A fringe swept to one side.
            HairStyle.Bob or HairStyle.Long => crown.Intersect(Shape.HalfPlane(P(40, 128), P(220, 78), P(40, 20), P(220, 140))),
            HairStyle.Curls => crown.Intersect(Shape.HalfPlane(P(40, 98), P(220, 98), P(40, 20), P(220, 110)))
                .Union(Shape.Circle(P(100, 92), 16 * s)).Union(Shape.Circle(P(128, 86), 16 * s)).Union(Shape.Circle(P(156, 92), 16 * s)).Intersect(crown.Grow(8 * s)),
            HairStyle.Pixie => crown.Intersect(Shape.HalfPlane(P(40, 92), P(220, 110), P(40, 20), P(220, 120))),
            _ => crown.Intersect(Shape.HalfPlane(P(40, 92), P(220, 92), P(40, 20), P(220, 100))),
        };
    }

    public static string ToHex(Color c)
    {
        // Channels become whole bytes and alpha is left out, so a translucent colour comes back
        // opaque when the string is parsed.
        var b = c.ToColor32();
        return $"#{b.R:X2}{b.G:X2}{b.B:X2}";
    }
}
