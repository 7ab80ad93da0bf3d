/*
 * Draws the 96 by 96 pictures for the makeover choices. The outfit, make-up and jewellery methods
 * each begin with Card, which returns a new picture holding a tinted rounded background, and then
 * paint over it, so a later fill covers an earlier one. Hair takes another path: it fills a Look
 * and returns the portrait that Portraits.Draw makes from it. Colours arrive as hex strings and
 * are parsed where they are used; no state is kept between calls.
 */
using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

/// <summary>The pictures of the makeover choices: hairdos, outfits, make-up looks and jewellery.</summary>
public static class MakeoverIcons
{
    private static Picture Card(string tint)
    {
        // Half extents of 46 about (48, 48) leave a margin of 2 pixels on each side of the card.
        var c = new Picture(96, 96);
        var card = Shape.RoundRect(new Vector2(48, 48), new Vector2(46, 46), 18);
        c.Fill(card, Radial(new Vector2(36, 30), 90, Hex(tint).Lighter(0.7f), Hex(tint).Lighter(0.25f)));
        return c;
    }

    public static Picture Hair(HairStyle style, string colour)
    {
        // A small portrait with only the hair in colour: the hairdo is what the icon shows.
        var look = new Look("#fbe3d3", colour, style, "#f49aae", "#ffffff", "#f6e9f7");
        // Only style and colour come from the caller. Size 96 matches the cards, and Draw scales
        // its 256-unit layout to it by 0.375.
        var full = Portraits.Draw(look, 96);
        return full;
    }

    public static Picture Outfit(string top, string bottom, bool dress)
    {
        var c = Card(top);
        // The hem lies at y 50 for a dress and 56 otherwise, the same heights at which the lower
        // piece starts; change both together or a gap opens at the waist.
        Shape shirt = Shape.Polygon(new Vector2(30, 22), new Vector2(40, 18), new Vector2(48, 26), new Vector2(56, 18), new Vector2(66, 22),
            new Vector2(80, 36), new Vector2(72, 44), new Vector2(64, 38), new Vector2(64, dress ? 50 : 56), new Vector2(32, dress ? 50 : 56),
            new Vector2(32, 38), new Vector2(24, 44), new Vector2(16, 36));
        Shape lower = dress
            ? Shape.Polygon(new Vector2(32, 50), new Vector2(64, 50), new Vector2(76, 82), new Vector2(20, 82))
            : Shape.Polygon(new Vector2(32, 56), new Vector2(64, 56), new Vector2(66, 84), new Vector2(52, 84), new Vector2(48, 64), new Vector2(44, 84), new Vector2(30, 84));
        // One shadow for the joined outline, laid before either fill, keeps one garment from
        // casting a shadow on the other.
        c.Shadow(shirt.Union(lower), 3, 4);
        c.Fill(lower, Vertical(50, ToHexLight(bottom), 84, bottom));
        c.Fill(shirt, Vertical(18, ToHexLight(top), 56, top));
        // The box keeps y 20 to 32 of a ring centred at y 20, so only its lower half remains, as a
        // neckline.
        c.Fill(Shape.Ring(new Vector2(48, 20), 8, 2).Intersect(Shape.RoundRect(new Vector2(48, 26), new Vector2(10, 6), 0)), Hex(top).Darker(0.2f));
        return c;
    }

    public static Picture Makeup(string eyes, string lips, string cheeks)
    {
        var c = Card(cheeks);
        var pans = new[] { (eyes, new Vector2(30, 36)), (lips, new Vector2(62, 36)), (cheeks, new Vector2(46, 64)) };
        foreach (var (colour, p) in pans)
        {
            c.Shadow(Shape.Circle(p, 14), 2, 3);
            c.Fill(Shape.Circle(p, 14), "#ffffff");
            // Radius 11 over the white disc of 14 leaves a rim 3 pixels wide.
            c.Fill(Shape.Circle(p, 11), Radial(p - new Vector2(4), 16, Hex(colour).Lighter(0.4f), Hex(colour)));
        }
        c.Fill(Shape.Capsule(new Vector2(70, 84), new Vector2(86, 58), 3), "#c7a27a");
        c.Fill(Shape.Capsule(new Vector2(86, 58), new Vector2(90, 50), 5), "#4a3342");
        return c;
    }

    public static Picture Jewellery(JewelleryKind kind)
    {
        var c = Card("#fff1c2");
        // The gradient is fixed to the picture, not to each earring, so the left one comes out
        // lighter than the right.
        var gold = Linear(new Vector2(20, 20), Hex("#fff0b3"), new Vector2(80, 80), Hex("#e0ae3e"));
        switch (kind)
        {
            case JewelleryKind.Pearls:
                foreach (var x in new[] { 32f, 64f })
                {
                    c.Fill(Shape.Capsule(new Vector2(x, 24), new Vector2(x, 44), 1.5f), gold);
                    c.Shadow(Shape.Circle(new Vector2(x, 56), 12), 2, 3);
                    c.Fill(Shape.Circle(new Vector2(x, 56), 12), Radial(new Vector2(x - 4, 52), 16, Hex("#ffffff"), Hex("#e9dff2")));
                }
                break;
            case JewelleryKind.Hoops:
                foreach (var x in new[] { 32f, 64f })
                {
                    c.Shadow(Shape.Ring(new Vector2(x, 54), 16, 5), 2, 3);
                    c.Fill(Shape.Ring(new Vector2(x, 54), 16, 5), gold);
                }
                break;
            // Choker lands here, and so would a new kind without a case of its own.
            default:
                for (int i = 0; i < 9; i++)
                {
                    // Nine beads run from 27 to 153 degrees. As y grows downward, they hang below
                    // (48, 28): bead 4 is at 90 degrees, at (48, 62), where the gem drawn
                    // afterwards covers its middle.
                    float a = MathF.PI * (0.15f + 0.7f * i / 8f);
                    var p = new Vector2(48, 28) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 34;
                    c.Fill(Shape.Circle(p, 5), Radial(p - new Vector2(2), 8, Hex("#ffffff"), Hex("#f3b6cc")));
                }
                var gem = Shape.Polygon(new Vector2(48, 58), new Vector2(56, 68), new Vector2(48, 80), new Vector2(40, 68));
                c.Fill(gem, Linear(new Vector2(40, 60), Hex("#ffd6ea"), new Vector2(56, 80), Hex("#e05b97")));
                break;
        }
        return c;
    }

    private static string ToHexLight(string hex) => Portraits.ToHex(Hex(hex).Lighter(0.3f));
}

public enum JewelleryKind { Pearls, Hoops, Choker }
