/*
 * Paints the pictures of the cover screen: a 1080 by 1920 background, the title built from font
 * outlines, and the frame and fill of the loading bar. Each method makes its own picture, layers
 * fills from back to front and returns it; they share no state and can be called in any order.
 * Where a shape is built directly from a function of the point, the inside is where the result is
 * negative, and the two corners passed with it bound the area.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>The cover screen: background, title and loading bar.</summary>
public static class CoverArt
{
    public static Picture Background()
    {
        const int w = 1080, h = 1920;
        var c = new Picture(w, h);
        c.Flood(p =>
        {
            // Runs from 0 at the top to 1 at the bottom. The two blends below meet at 0.55, where
            // both give the middle colour, so no step shows.
            float t = p.Y / h;
            var top = C("#ffd3e2");
            var mid = C("#ffe8dd");
            var bottom = C("#e6dafc");
            var col = t < 0.55f ? Color.Lerp(top, mid, t / 0.55f) : Color.Lerp(mid, bottom, (t - 0.55f) / 0.45f);
            // A soft glow behind where the title stands.
            float glow = MathF.Exp(-Vector2.DistanceSquared(p, new Vector2(540, 620)) / (2 * 380f * 380f));
            // The glow is 1 at (540, 620), a 70 percent blend; 380 pixels away it has dropped to
            // about 0.61, a blend of about 42 percent.
            return Color.Lerp(col, C("#fff7fa"), glow * 0.7f);
        });
        // Rays from the top.
        for (int i = 0; i < 9; i++)
        {
            // Angles go from -0.9 to 0.9 radians, and ray 4 points straight down. Tips sit 200
            // pixels above the picture, and a length of 2600 carries the middle ray past the
            // bottom edge.
            float a = -0.9f + i * 0.225f;
            var tip = new Vector2(540, -200);
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(dir.Y, -dir.X);
            var ray = Shapes.Polygon(tip, tip + dir * 2600 + side * 120, tip + dir * 2600 - side * 120);
            c.Fill(ray, C(White), 30f, i % 2 == 0 ? 0.16f : 0.08f);
        }
        // Bokeh.
        var rnd = new Random(3);
        // The fixed seed repeats the same scene on each run. Each dot takes four numbers, and the
        // sparkles further down go on with the same generator, so changing the count or the draws
        // here moves the sparkles too.
        for (int i = 0; i < 34; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * w, (float)rnd.NextDouble() * h);
            float r = 20 + (float)rnd.NextDouble() * 90;
            string col = (i % 4) switch { 0 => White, 1 => "#ffc2d6", 2 => "#d8ccff", _ => "#c9f2e2" };
            c.Fill(Shapes.Circle(p, r), C(col), r * 0.5f, 0.25f + (float)rnd.NextDouble() * 0.2f);
        }
        // A cream vanity top across the bottom, with a soft front edge.
        var counter = new Shape(p => 1480 + 40 * MathF.Cos((p.X - 540) / 700f * MathF.PI) - p.Y, new Vector2(0, 1380), new Vector2(w, h)).Intersect(Shapes.RoundRect(0, 1380, w, 600, 0));
        // The counter's edge lies at y 1520 in the middle and near 1450 at the sides. The negative
        // offset lifts the shadow above that edge, where the counter's own fill won't cover it.
        c.DropShadow(counter, new Vector2(0, -18), 40, 0.12f);
        c.Fill(counter, StudioKit.Vertical(1440, "#fff8f1", 1920, "#fbe3ea"), 2f);
        c.Fill(new Shape(p => MathF.Abs(p.Y - (1500 + 40 * MathF.Cos((p.X - 540) / 700f * MathF.PI))) - 6, new Vector2(0, 1440), new Vector2(w, 1560)), C("#f7c6d6"), 3f, 0.8f);

        // Cosmetics around the edges, clear of the title and the loading bar.
        Items.Lipstick(c, new Vector2(150, 1260), 1.6f, -14, "#e8578c");
        Items.Compact(c, new Vector2(930, 1300), 1.5f, "#ffc9dc", "#f58db0");
        Items.Bottle(c, new Vector2(330, 1350), 1.25f, "#cdb8f7", "#f2c66b");
        Items.Jar(c, new Vector2(760, 1390), 1.35f, "#bdebd8", "#ffffff", "#f7a9c0");
        Items.Brush(c, new Vector2(560, 1330), 1.3f, 18);
        // Floating hearts and sparkles.
        foreach (var (x, y, s, col) in new[] { (130f, 260f, 46f, "#f7a3c0"), (950f, 340f, 36f, "#c9b6f5"), (90f, 930f, 30f, "#9fe0c6"), (990f, 1010f, 42f, "#f7a3c0"), (860f, 130f, 26f, "#ffd08a") })
        {
            var heart = Shapes.Heart(new Vector2(x, y), s);
            StudioCatalogue.Glossy(c, heart, C(col).Lighter(0.35f).ToHex(), col, C(col).Deeper(0.25f).ToHex(), 3, 0.18f, 0.55f);
        }
        for (int i = 0; i < 24; i++)
        {
            // Heights stay between 80 and 1380, above the counter.
            var p = new Vector2((float)rnd.NextDouble() * w, 80 + (float)rnd.NextDouble() * 1300);
            float s = 8 + (float)rnd.NextDouble() * 18;
            c.Fill(Shapes.Star(p, s, s * 0.28f, 4, 1), i % 3 == 0 ? C("#ffe08f") : C(White), 1.2f, 0.9f);
        }
        return c;
    }

    public static Picture Logo(OutlineFont font)
    {
        const int w = 1200, h = 520;
        var c = new Picture(w, h);
        const string title = "Glossworks";
        // Measure gives the width for a size of 1, so this size makes the title 1060 pixels wide
        // and leaves 70 on each side. The spacing of -0.01 must be the same in Measure and Text,
        // or the title would no longer be centred.
        float em = 1060f / font.Measure(title, -0.01f);
        float textW = font.Measure(title, -0.01f) * em;
        var origin = new Vector2((w - textW) / 2, 330);
        int n = title.Length;
        // Bends the title into an arch: of the ten letters, the first drops by about 16 pixels and
        // the fifth rises by about 22.
        var text = font.Text(title, origin, em, -0.01f, i => new Vector2(0, -46 * MathF.Sin(MathF.PI * (i + 0.5f) / n) + 23));
        var (min, max) = text.Bounds();
        // The ribbon of colour under it all, then a white band, then the letters.
        c.DropShadow(text.Grow(34), new Vector2(0, 16), 22, 0.35f);
        // From here each layer is narrower than the one beneath: 34 pixels of ribbon around the
        // letters, 22 of white, then the letters. Another order would bury the smaller ones.
        c.Fill(text.Grow(34), StudioKit.Vertical(90, "#f07aa3", 430, "#b9457a"), 1.5f);
        c.Fill(text.Grow(22), C(White), 1.5f);
        // Subtracting leaves only the band between 14 and 22 pixels out, which shades the white's
        // outer rim.
        c.Fill(text.Grow(22).Subtract(text.Grow(14)), StudioKit.Vertical(90, "#ffffff", 430, "#fbe0ea"), 1.5f);
        c.Fill(text, StudioKit.Vertical(110, "#ffc2d6", 400, "#ee5d93"), 1.2f);
        // A soft lower shade and a glossy sheen across the top of every letter.
        c.Fill(text.Intersect(new Shape(p => 300 + 20 * MathF.Sin(p.X / 120f) - p.Y, min, max)), C("#d9437e"), 30f, 0.35f);
        // Keeps what lies above a wave around y 205, drawn in by 9 pixels so the shine doesn't
        // touch the letters' edges.
        var sheen = text.Grow(-9).Intersect(new Shape(p => p.Y - (205 + 18 * MathF.Sin(p.X / 160f + 1)), min, max));
        c.Fill(sheen, C(White), 6f, 0.6f);
        c.Fill(text.Grow(-5).Outline(3).Intersect(new Shape(p => p.Y - 250, min, max)), C(White), 1.2f, 0.4f);
        // Sparkles.
        foreach (var (x, y, s) in new[] { (170f, 110f, 34f), (1040f, 120f, 28f), (640f, 60f, 22f), (1110f, 360f, 18f), (96f, 400f, 16f) })
        {
            c.Fill(Shapes.Star(new Vector2(x, y), s, s * 0.25f, 4, 1).Grow(4), C("#f07aa3"), 2f, 0.5f);
            c.Fill(Shapes.Star(new Vector2(x, y), s, s * 0.25f, 4, 1), C(White), 1.2f);
        }
        return c;
    }

    public static Picture ProgressFrame()
    {
        var c = new Picture(720, 88);
        var bar = Shapes.RoundRect(4, 4, 712, 78, 39);
        c.DropShadow(bar, new Vector2(0, 3), 5, 0.2f);
        c.Fill(bar, C("#f094b0"), 1.2f);
        c.Fill(bar.Grow(-6), C(White), 1.2f);
        // The groove spans y 16 to 70 after the inset of 12, which is why the gradient has those
        // stops.
        c.Fill(bar.Grow(-12), StudioKit.Vertical(16, "#f6e4ec", 70, "#fff8fb"), 1.2f);
        c.Fill(bar.Grow(-12).Intersect(new Shape(p => 28 - p.Y, new Vector2(0, 0), new Vector2(720, 40))), C("#e7c3d4"), 10f, 0.5f);
        return c;
    }

    /// <summary>The bar's fill: pink, or nearly white to take the colour of the image that shows it.</summary>
    public static Picture ProgressFill(bool tintable = false)
    {
        var c = new Picture(700, 60);
        var bar = Shapes.RoundRect(2, 2, 696, 56, 28);
        c.Fill(bar, tintable ? StudioKit.Vertical(2, "#ffffff", 58, "#e9e3e8") : StudioKit.Vertical(2, "#ffb3cc", 58, "#ec5f95"), 1.2f);
        // Soft diagonal stripes.
        var stripes = new Shape(p => MathF.Abs(((p.X + p.Y) % 44f + 44f) % 44f - 22f) - 8f, new Vector2(0, 0), new Vector2(700, 60));
        // A stripe covers 16 of every 44 pixels along a row: where x + y is 22 the function gives
        // -8, inside, and where it is 0 it gives 14, outside. The tintable bar is nearly white
        // already, so its stripes use a greyer tone at high opacity; white would hardly show.
        c.Fill(stripes.Intersect(bar.Grow(-2)), tintable ? C("#f4f0f3") : C(White), 1.5f, tintable ? 0.9f : 0.16f);
        c.Fill(Shapes.RoundRect(20, 9, 660, 14, 7), C(White), 3f, 0.55f);
        return c;
    }
}
