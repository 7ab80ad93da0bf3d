/*
 * Paints small make-up items onto a Picture, each method building its shapes from fixed
 * proportions around the anchor at, multiplied by s. Picture y runs downwards, so negative offsets
 * lie above the anchor. Parts overlap a little and are painted in sequence, later ones covering
 * the joints, so the order of the calls matters. StudioCatalogue.Glossy takes hex strings, which
 * is why shades made with Lighter and Deeper go back through ToHex. The methods share no state and
 * leave their result only in the picture passed in.
 */
using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>Little cosmetics drawn flat with a glossy finish, for the cover.</summary>
public static class Items
{
    public static void Lipstick(Picture c, Vector2 at, float s, float tilt, string colour)
    {
        // RoundRect takes a centre and half sizes: the case spans 20s above the anchor to 100s
        // below it.
        var baseCase = Shapes.RoundRect(new Vector2(at.X, at.Y + 40 * s), new Vector2(34 * s, 60 * s), 10 * s);
        var collar = Shapes.RoundRect(new Vector2(at.X, at.Y - 28 * s), new Vector2(28 * s, 14 * s), 6 * s);
        // The cutting line falls from 130s above the anchor on the left to 96s above it on the
        // right, giving the bullet its slanted tip.
        var bullet = Shapes.RoundRect(new Vector2(at.X, at.Y - 82 * s), new Vector2(22 * s, 44 * s), 20 * s)
            .Subtract(Shapes.HalfPlane(new Vector2(at.X - 40 * s, at.Y - 130 * s), new Vector2(at.X + 40 * s, at.Y - 96 * s), at - new Vector2(60 * s, 160 * s), at + new Vector2(60 * s, 0)));
        // Painted from the tip down: the collar hides the bullet's lowest 4s, and the case hides
        // the collar's lowest 6s.
        var part = new[] { (bullet, colour), (collar, "#f6d58a"), (baseCase, "#ffd1e0") };
        foreach (var (shape, col) in part)
        {
            // Turning every part about the same point keeps the three aligned at any tilt; turning
            // each about its own centre would pull them apart.
            var turned = shape.Rotate(at, tilt);
            StudioCatalogue.Glossy(c, turned, C(col).Lighter(0.3f).ToHex(), col, C(col).Deeper(0.22f).ToHex(), 3, 0.2f, 0.45f);
        }
    }

    public static void Compact(Picture c, Vector2 at, float s, string body, string pan)
    {
        // The open lid standing behind, its mirror catching the light.
        var lid = Shapes.Ellipse(at + new Vector2(0, -58 * s), 86 * s, 62 * s);
        StudioCatalogue.Glossy(c, lid, C(body).Lighter(0.25f).ToHex(), C(body).Deeper(0.05f).ToHex(), C(body).Deeper(0.3f).ToHex(), 4, 0.2f, 0f);
        // Smaller than the lid in both radii (70 by 48 against 86 by 62), so a rim of the lid
        // stays visible round the glass.
        var mirror = Shapes.Ellipse(at + new Vector2(0, -60 * s), 70 * s, 48 * s);
        c.Fill(mirror, Paints.Linear(at + new Vector2(-60 * s, -100 * s), C("#f3fbff"), at + new Vector2(60 * s, -20 * s), C("#bfe0f5")), 1.2f);
        c.Fill(Shapes.Capsule(at + new Vector2(-36 * s, -50 * s), at + new Vector2(-6 * s, -86 * s), 7 * s), C(White), 4f, 0.6f);
        // The base: a short drum seen from above, the powder in its pan.
        var side = Shapes.RoundRect(at + new Vector2(0, 24 * s), new Vector2(92 * s, 14 * s), 0).Union(Shapes.Ellipse(at + new Vector2(0, 38 * s), 92 * s, 30 * s))
            .Union(Shapes.Ellipse(at + new Vector2(0, 10 * s), 92 * s, 30 * s));
        // Painted after the lid, so the drum covers the lid's lower edge and seems to stand in
        // front.
        StudioCatalogue.Glossy(c, side, C(body).ToHex(), C(body).Deeper(0.15f).ToHex(), C(body).Deeper(0.3f).ToHex(), 3, 0.25f, 0f);
        // The gradient ends match the ellipse: centre 10s, radius 28s, so it runs from -18s to
        // 38s. Change them together; the pan below follows the same rule.
        c.Fill(Shapes.Ellipse(at + new Vector2(0, 10 * s), 90 * s, 28 * s), StudioKit.Vertical(at.Y - 18 * s, C(body).Lighter(0.35f), at.Y + 38 * s, C(body).Lighter(0.1f)), 1.2f);
        c.Fill(Shapes.Ellipse(at + new Vector2(0, 11 * s), 72 * s, 20 * s), StudioKit.Vertical(at.Y - 9 * s, C(pan).Lighter(0.15f), at.Y + 31 * s, C(pan).Deeper(0.12f)), 1.2f);
        c.Fill(Shapes.Ellipse(at + new Vector2(-22 * s, 5 * s), 24 * s, 6 * s), C(White), 5f, 0.45f);
    }

    public static void Bottle(Picture c, Vector2 at, float s, string glass, string cap)
    {
        var body = Shapes.RoundRect(at + new Vector2(0, 30 * s), new Vector2(48 * s, 62 * s), 24 * s);
        var neck = Shapes.RoundRect(at + new Vector2(0, -44 * s), new Vector2(16 * s, 16 * s), 4 * s);
        var capShape = Shapes.RoundRect(at + new Vector2(0, -84 * s), new Vector2(22 * s, 28 * s), 10 * s);
        // The neck comes first because the body and the cap each overlap one of its ends by 4s.
        StudioCatalogue.Glossy(c, neck, "#f3ecff", "#d9cff0", "#b9a9dc", 2, 0f, 0.3f);
        StudioCatalogue.Glossy(c, body, C(glass).Lighter(0.35f).ToHex(), glass, C(glass).Deeper(0.25f).ToHex(), 4, 0.22f, 0.55f);
        StudioCatalogue.Glossy(c, capShape, C(cap).Lighter(0.35f).ToHex(), cap, C(cap).Deeper(0.25f).ToHex(), 3, 0.15f, 0.5f);
        c.Fill(Shapes.Heart(at + new Vector2(0, 36 * s), 16 * s), C(White), 1.2f, 0.85f);
    }

    public static void Jar(Picture c, Vector2 at, float s, string body, string lid, string label)
    {
        var jar = Shapes.RoundRect(at + new Vector2(0, 20 * s), new Vector2(62 * s, 50 * s), 26 * s);
        var lidShape = Shapes.RoundRect(at + new Vector2(0, -42 * s), new Vector2(66 * s, 18 * s), 10 * s);
        StudioCatalogue.Glossy(c, jar, C(body).Lighter(0.3f).ToHex(), body, C(body).Deeper(0.25f).ToHex(), 4, 0.22f, 0.5f);
        // The lid is 4s wider than the jar on each side and overlaps its top by 6s, so it must be
        // painted after it.
        StudioCatalogue.Glossy(c, lidShape, C(lid).ToHex(), C(lid).Deeper(0.1f).ToHex(), C(lid).Deeper(0.3f).ToHex(), 3, 0.15f, 0.5f);
        c.Fill(Shapes.RoundRect(at + new Vector2(0, 24 * s), new Vector2(40 * s, 20 * s), 8 * s), C(label), 1.2f);
        c.Fill(Shapes.Heart(at + new Vector2(0, 24 * s), 9 * s), C(White), 1.2f);
    }

    public static void Brush(Picture c, Vector2 at, float s, float tilt)
    {
        // Before turning, the brush points straight up, with the handle below the anchor and the
        // bristles above.
        var handle = Shapes.Capsule(at + new Vector2(0, 20 * s), at + new Vector2(0, 120 * s), 12 * s);
        var ferrule = Shapes.RoundRect(at + new Vector2(0, 6 * s), new Vector2(16 * s, 18 * s), 5 * s);
        var bristles = Shapes.Ellipse(at + new Vector2(0, -40 * s), 26 * s, 44 * s);
        StudioCatalogue.Glossy(c, handle.Rotate(at, tilt), "#fbe3ff", "#cdb8f7", "#a993dc", 3, 0.2f, 0.45f);
        StudioCatalogue.Glossy(c, ferrule.Rotate(at, tilt), "#fff1c8", "#f2c66b", "#d9a441", 2, 0f, 0.5f);
        // Last, so that the bristles cover the upper 16s of the ferrule as if growing out of it.
        StudioCatalogue.Glossy(c, bristles.Rotate(at, tilt), "#fff0f4", "#f6b7c9", "#e08aa5", 3, 0.18f, 0.3f);
    }
}
