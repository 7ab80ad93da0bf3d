/*
 * Builds the interface icons and pairs each with a name. All stores the font in a static field and
 * yields names with draw functions, so a picture is made only when the caller invokes its
 * function. The draw methods take a blank picture from New, layer shapes from back to front,
 * largely through StudioCatalogue.Glossy, and return it. The sound, music and vibration toggles
 * share Badge, which receives the symbol as a function of its centre. Currency reads the stored
 * font, so enumeration of All must have started before it is called.
 */
using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>
/// The screens' icons, 128 pixels square, glossy and outlined alike. Settings toggles are round badges with a
/// white symbol: pastel when on, grey with a slash when off.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Null until All begins to run; Currency is the only reader. Being static, it holds the font
    /// of the enumeration that started last.
    /// </summary>
    private static OutlineFont font = null!;

    /// <summary>
    /// As an iterator, this runs nothing when called: the font is stored at the first step of the
    /// enumeration, before the first name comes out. The functions handed out therefore find it
    /// set, even if they are invoked after the loop.
    /// </summary>
    public static IEnumerable<(string name, Func<Picture> draw)> All(OutlineFont bold)
    {
        font = bold;
        yield return ("Follower", Follower);
        yield return ("Like", Like);
        yield return ("Currency", Currency);
        yield return ("Experience", Experience);
        yield return ("Settings", Settings);
        // On and off use the same symbol and differ in colours and in the last argument, which
        // adds the slash. The lambda puts off the drawing, as the method names above do.
        yield return ("SoundOn", () => Badge(Lavender, LavenderDeep, Speaker, false));
        yield return ("SoundOff", () => Badge(Grey, GreyDeep, Speaker, true));
        yield return ("MusicOn", () => Badge("#ffc4d8", "#ef8fb2", Note, false));
        yield return ("MusicOff", () => Badge(Grey, GreyDeep, Note, true));
        yield return ("VibrationOn", () => Badge("#bff0dd", "#6fcfaa", Phone, false));
        yield return ("VibrationOff", () => Badge(Grey, GreyDeep, Phone, true));
        yield return ("SalesBag", SalesBag);
        yield return ("IngredientJar", IngredientJar);
        yield return ("Lock", Lock);
        yield return ("Check", Check);
    }

    private static Picture New() => new(128, 128);

    /// <summary>A round pink badge with a white figure and a small heart: the follower count.</summary>
    public static Picture Follower()
    {
        var c = New();
        var disc = Shapes.Circle(62, 62, 52);
        StudioCatalogue.Glossy(c, disc, "#ffb3cb", "#ee6f9c", "#d2527f", 5, 0.25f, 0.35f);
        // The shoulders are clipped to a circle of radius 46 that shares the disc's centre, which
        // keeps a rim 6 pixels wide free around them.
        var person = Shapes.Circle(62, 46, 15).Union(Shapes.RoundRect(new Vector2(62, 88), new Vector2(28, 20), 20).Intersect(Shapes.Circle(62, 62, 46)));
        // The same figure, 2 pixels lower and darker, goes first, so only its lower edge shows
        // under the white one as a shade.
        c.Fill(person.Move(0, 2), C("#c8467a"), 2f, 0.5f);
        c.Fill(person, C(White), 1.2f);
        var heart = Shapes.Heart(new Vector2(100, 98), 16);
        // A white border 5 pixels wide parts the heart from the pink disc it overlaps.
        c.Fill(heart.Grow(5), C(White), 1.2f);
        StudioCatalogue.Glossy(c, heart, "#ff8fb2", "#e8457c", "#c93a6c", 0, 0f, 0.5f);
        return c;
    }

    public static Picture Like()
    {
        var c = New();
        var heart = Shapes.Heart(new Vector2(64, 62), 50);
        StudioCatalogue.Glossy(c, heart, "#ff9dbd", "#ec4d86", "#c93a6c", 5, 0.25f, 0.55f);
        // Turning about its own centre tilts the highlight without moving it.
        c.Fill(Shapes.Ellipse(new Vector2(40, 40), 10, 7).Rotate(new Vector2(40, 40), -30), C(White), 2f, 0.8f);
        return c;
    }

    public static Picture Currency()
    {
        var c = New();
        var coin = Shapes.Circle(64, 62, 52);
        // The darker copy, 6 pixels lower, reads as the coin's thickness; it must come before the
        // coin, which covers the rest of it.
        c.Fill(coin.Move(0, 6), C("#c98d2c"), 1.2f);
        StudioCatalogue.Glossy(c, coin, "#ffe9a3", "#f5c451", "#d9a03a", 5, 0.22f, 0.25f);
        c.Fill(Shapes.Ring(new Vector2(64, 62), 40, 4), C("#e3ad45"), 1.2f);
        float em = 84;
        // Measure counts in units of the font size, so multiplying by em gives pixels; half of
        // that to the left of 64 centres the sign.
        float wdt = font.Measure("$") * em;
        // The second value is the baseline: 62 + 84 * 0.36 is about 92, below the coin's centre,
        // because the glyph rises from it.
        var dollar = font.Text("$", new Vector2(64 - wdt / 2, 62 + em * 0.36f), em);
        c.Fill(dollar.Move(0, 3), C("#fff3c9"), 1.5f);
        c.Fill(dollar, StudioKit.Vertical(30, "#d99a2e", 96, "#b9781c"), 1.2f);
        return c;
    }

    public static Picture Experience()
    {
        var c = New();
        var star = Shapes.Star(new Vector2(64, 68), 58, 26, 5, 8);
        StudioCatalogue.Glossy(c, star, "#fff1a8", "#ffc94a", "#e5a52e", 5, 0.25f, 0.5f);
        return c;
    }

    public static Picture Settings()
    {
        var c = New();
        var centre = new Vector2(64, 62);
        var cog = Shapes.Circle(centre, 38);
        // Each tooth is built above the centre, 32 to 56 pixels out, and then turned by a multiple
        // of 45 degrees. As the disc has radius 38, the teeth overlap it by 6 and leave no gap.
        for (int i = 0; i < 8; i++)
            cog = cog.Union(Shapes.RoundRect(centre + new Vector2(0, -44), new Vector2(11, 12), 5).Rotate(centre, i * 45));
        cog = cog.Subtract(Shapes.Circle(centre, 16));
        StudioCatalogue.Glossy(c, cog, "#e4d9fd", "#ae95ee", "#8a70d2", 5, 0.25f, 0.4f);
        return c;
    }

    /// <summary>
    /// Draws a toggle in the given colours. The off flag adds only the slash; the grey look comes
    /// from the colours the caller passes.
    /// </summary>
    private static Picture Badge(string top, string bottom, Func<Vector2, Shape> symbol, bool off)
    {
        var c = New();
        var disc = Shapes.Circle(64, 62, 54);
        StudioCatalogue.Glossy(c, disc, Paints.Lighter(C(top), 0.3f).ToHex(), bottom, StudioKit.Deeper(C(bottom), 0.2f).ToHex(), 5, 0.25f, 0.3f);
        // The symbol is placed around (64, 64), 2 pixels below the disc's centre, and must give
        // its offsets from the point it receives.
        var s = symbol(new Vector2(64, 64));
        c.Fill(s.Move(0, 3), StudioKit.Deeper(C(bottom), 0.3f), 2f, 0.5f);
        c.Fill(s, C(White), 1.2f);
        if (off)
        {
            var slash = Shapes.Capsule(new Vector2(34, 34), new Vector2(94, 94), 6);
            // A wider slash in the badge's own colour goes first and cuts a gap of 5 pixels into
            // the white symbol, so the pink slash stands clear of it.
            c.Fill(slash.Grow(5), C(bottom), 1.2f);
            c.Fill(slash, C("#f26d8f"), 1.2f);
        }
        return c;
    }

    private static Shape Speaker(Vector2 c)
    {
        var box = Shapes.RoundRect(c + new Vector2(-22, 0), new Vector2(9, 11), 3);
        var cone = Shapes.Polygon(c + new Vector2(-18, -11), c + new Vector2(0, -26), c + new Vector2(0, 26), c + new Vector2(-18, 11)).Grow(1);
        // The box begins 8 pixels right of the centre, so only the ring's right-hand arc is left
        // as a sound wave; the larger ring is cut in the same way.
        var wave1 = Shapes.Ring(c + new Vector2(2, 0), 14, 6).Intersect(Shapes.RoundRect(c + new Vector2(20, 0), new Vector2(12, 30), 0));
        var wave2 = Shapes.Ring(c + new Vector2(2, 0), 26, 6).Intersect(Shapes.RoundRect(c + new Vector2(28, 0), new Vector2(16, 34), 0)).Intersect(Shapes.Circle(c, 44));
        return box.Union(cone).Union(wave1).Union(wave2);
    }

    private static Shape Note(Vector2 c)
    {
        var head1 = Shapes.Ellipse(c + new Vector2(-16, 18), 11, 8.5f).Rotate(c + new Vector2(-16, 18), -20);
        var head2 = Shapes.Ellipse(c + new Vector2(18, 12), 11, 8.5f).Rotate(c + new Vector2(18, 12), -20);
        var stem1 = Shapes.RoundRect(c + new Vector2(-7, -6), new Vector2(3.2f, 24), 2);
        var stem2 = Shapes.RoundRect(c + new Vector2(27, -12), new Vector2(3.2f, 24), 2);
        // The beam climbs 8 pixels to the right, as the second stem stands higher than the first,
        // and it covers the tops of both; moving a stem means moving the beam.
        var beam = Shapes.Polygon(c + new Vector2(-10, -30), c + new Vector2(30, -38), c + new Vector2(30, -26), c + new Vector2(-10, -18));
        return head1.Union(head2).Union(stem1).Union(stem2).Union(beam);
    }

    private static Shape Phone(Vector2 c)
    {
        var body = Shapes.RoundRect(c, new Vector2(15, 25), 6).Subtract(Shapes.RoundRect(c + new Vector2(0, -2), new Vector2(9, 16), 2));
        // Three capsules share end points and form a zigzag; side is -1 or 1 and mirrors it to the
        // left or right of the phone.
        Shape Wiggle(float side) => Shapes.Capsule(c + new Vector2(side * 24, -12), c + new Vector2(side * 30, -4), 3)
            .Union(Shapes.Capsule(c + new Vector2(side * 30, -4), c + new Vector2(side * 24, 4), 3))
            .Union(Shapes.Capsule(c + new Vector2(side * 24, 4), c + new Vector2(side * 30, 12), 3));
        return body.Union(Shapes.Circle(c + new Vector2(0, 19), 2.5f)).Union(Wiggle(-1)).Union(Wiggle(1));
    }

    public static Picture SalesBag()
    {
        var c = New();
        // Clipped at y 52, the ring still reaches below the bag's top edge at 44; the bag is drawn
        // later and hides those ends.
        var handle = Shapes.Ring(new Vector2(64, 42), 20, 7).Intersect(Shapes.RoundRect(new Vector2(64, 30), new Vector2(30, 22), 0));
        c.Fill(handle, C("#d9a441"), 1.2f);
        var bag = Shapes.Polygon(new Vector2(26, 44), new Vector2(102, 44), new Vector2(110, 114), new Vector2(18, 114)).Grow(-4).Grow(4);
        var rounded = bag.Grow(-6).Grow(6);
        StudioCatalogue.Glossy(c, rounded, "#ffc0d3", "#f27aa4", "#d4578a", 5, 0.25f, 0.35f);
        c.Fill(Shapes.Circle(46, 54, 4), C("#b9457a"));
        c.Fill(Shapes.Circle(82, 54, 4), C("#b9457a"));
        c.Fill(Shapes.Heart(new Vector2(64, 84), 16), C(White), 1.2f);
        return c;
    }

    public static Picture IngredientJar()
    {
        var c = New();
        var jar = Shapes.RoundRect(new Vector2(64, 76), new Vector2(40, 40), 18);
        var lid = Shapes.RoundRect(new Vector2(64, 30), new Vector2(38, 12), 7);
        StudioCatalogue.Glossy(c, jar, "#d9f7ea", "#94dcc0", "#6cc4a2", 5, 0.25f, 0.5f);
        // The lid reaches down to y 42 and the jar starts at 36, so drawing the lid second hides
        // the jar's top edge.
        StudioCatalogue.Glossy(c, lid, "#e4d9fd", "#ae95ee", "#8a70d2", 4, 0.15f, 0.45f);
        c.Fill(Shapes.RoundRect(new Vector2(64, 80), new Vector2(26, 16), 6), C("#fff8ef"), 1.2f);
        var leaf = Shapes.Ellipse(new Vector2(64, 80), 10, 5.5f).Rotate(new Vector2(64, 80), -35);
        c.Fill(leaf, C("#6cc494"), 1.2f);
        return c;
    }

    public static Picture Lock()
    {
        var c = New();
        // The straight legs stand at x 40 and 88, the ring's radius of 24 on each side of 64, so
        // they carry on from the arc. The body begins at y 56 and is painted afterwards, covering
        // the lower part of the ring and legs.
        var shackle = Shapes.Ring(new Vector2(64, 50), 24, 11).Intersect(Shapes.RoundRect(new Vector2(64, 40), new Vector2(40, 36), 0))
            .Union(Shapes.RoundRect(new Vector2(40, 62), new Vector2(5.5f, 12), 0)).Union(Shapes.RoundRect(new Vector2(88, 62), new Vector2(5.5f, 12), 0));
        StudioCatalogue.Glossy(c, shackle, "#f1eef6", "#c7bfd2", "#a59bb3", 3, 0.15f, 0.4f);
        var body = Shapes.RoundRect(new Vector2(64, 86), new Vector2(40, 30), 12);
        StudioCatalogue.Glossy(c, body, "#ffe6a0", "#f4bf4f", "#d69c34", 5, 0.25f, 0.45f);
        var hole = Shapes.Circle(64, 82, 7).Union(Shapes.RoundRect(new Vector2(64, 94), new Vector2(3.5f, 9), 3));
        c.Fill(hole, C("#9a6a2a"), 1.2f);
        return c;
    }

    public static Picture Check()
    {
        var c = New();
        var disc = Shapes.Circle(64, 62, 52);
        StudioCatalogue.Glossy(c, disc, "#c9f5e3", "#6fd2ab", "#4fb596", 5, 0.25f, 0.35f);
        // Both strokes share the point (56, 80) and the same radius, so their round ends merge
        // into a smooth corner.
        var tick = Shapes.Capsule(new Vector2(40, 64), new Vector2(56, 80), 8).Union(Shapes.Capsule(new Vector2(56, 80), new Vector2(88, 46), 8));
        c.Fill(tick.Move(0, 3), C("#3f9a7e"), 2f, 0.5f);
        c.Fill(tick, C(White), 1.2f);
        return c;
    }
}
