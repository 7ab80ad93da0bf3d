using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>The kitchen's pictures: the back wall in three moods, the floor, the sky seen through the window,
/// cabinet and drawer fronts, the mirror's glass and the makeover stage's backdrop.</summary>
public static class KitchenTextures
{
    public sealed record WallLook(string Base, string Tile, string TileEdge, string Grout, string Upper, string Dot, string Accent, string AccentDeep, bool Stars);

    public static readonly WallLook Normal = new(Pink, "#fbd3de", "#f5bccc", "#fff1f5", "#fde6ec", "#ffffff", "#f7a8bf", "#ee8fac", false);
    public static readonly WallLook Bonus = new(Mint, "#c9efdf", "#aee3cd", "#f1fbf6", "#e3f7ee", "#ffffff", "#8fd9bd", "#6cc8a6", false);
    public static readonly WallLook Sponsor = new(Lavender, "#e0d5f8", "#cbbcf1", "#f7f2ff", "#ece5fb", "#fff3cf", Gold, GoldDeep, true);

    // The wall quad is 200 x 130 units; the picture maps onto it whole (no repeat), ~10 pixels a unit.
    public const int WallWidth = 2048, WallHeight = 1332;
    private const float PixelsPerUnit = WallWidth / 200f;
    private const float WallBottom = -16f; // world y of the picture's bottom row

    private static float RowOf(float worldY) => WallHeight - (worldY - WallBottom) * PixelsPerUnit;

    /// <summary>
    /// Rounded square tiles up to a scalloped band, soft dotted wallpaper above it. Every tile is shaded a
    /// little towards its lower edge and now and then carries a heart (or a star on the sponsor wall).
    /// </summary>
    public static Picture Wall(WallLook look)
    {
        var c = new Picture(WallWidth, WallHeight);
        float bandY = RowOf(58f);
        float tile = 5f * PixelsPerUnit;
        var tileC = C(look.Tile);
        var edge = C(look.TileEdge);
        var grout = C(look.Grout);
        var upper = C(look.Upper);
        var dot = C(look.Dot);
        var accent = C(look.Accent);
        var rnd = new Random(11);
        c.Flood(p =>
        {
            if (p.Y < bandY)
            {
                // Wallpaper: offset rows of small dots over a soft vertical sheen.
                float row = MathF.Floor(p.Y / 48f);
                float ox = (row % 2) * 24f;
                var q = new Vector2((p.X + ox) % 48f - 24f, p.Y % 48f - 24f);
                float d = q.Length() - 5.5f;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                var bg = Color.Lerp(upper, upper.Lighter(0.35f), 0.5f + 0.5f * MathF.Sin(p.X / WallWidth * MathF.PI * 6f) * 0.3f);
                return Color.Lerp(bg, dot, a * 0.85f);
            }
            float y = p.Y - bandY;
            var cell = new Vector2(MathF.Floor(p.X / tile), MathF.Floor(y / tile));
            var local = new Vector2(p.X - cell.X * tile, y - cell.Y * tile) - new Vector2(tile * 0.5f);
            float half = tile * 0.5f - 3f;
            var qq = Vector2.Abs(local) - new Vector2(half - 9f);
            float sd = Vector2.Max(qq, Vector2.Zero).Length() + MathF.Min(MathF.Max(qq.X, qq.Y), 0f) - 9f;
            float inside = Math.Clamp(0.5f - sd, 0f, 1f);
            float shade = Math.Clamp((local.Y + half) / (2 * half), 0f, 1f);
            var face = Color.Lerp(tileC.Lighter(0.25f), tileC, shade);
            // A lighter rim at the top left, a deeper one at the bottom right: a glazed tile.
            float rim = Math.Clamp(1f - MathF.Abs(sd + 4f) / 3f, 0f, 1f);
            face = Color.Lerp(face, local.X + local.Y > 0 ? edge : tileC.Lighter(0.6f), rim * 0.7f);
            return Color.Lerp(grout, face, inside);
        });

        // Little motifs on some tiles.
        int cols = (int)(WallWidth / tile) + 1, rows = (int)((WallHeight - bandY) / tile) + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                if ((i * 7 + j * 3) % 5 != 0 || rnd.NextDouble() < 0.35) continue;
                var centre = new Vector2((i + 0.5f) * tile, bandY + (j + 0.5f) * tile);
                var motif = look.Stars ? Shapes.Star(centre, tile * 0.2f, tile * 0.09f, 5, 3f) : Shapes.Heart(centre + new Vector2(0, -2), tile * 0.16f);
                c.Fill(motif, accent, 1.2f, 0.9f);
                c.Fill(motif.Grow(-tile * 0.05f).Move(-tile * 0.02f, -tile * 0.03f), C(White), 1.5f, 0.35f);
            }

        // The scalloped band between tiles and wallpaper.
        float sc = 34f;
        var band = Shapes.RoundRect(new Vector2(WallWidth / 2f, bandY), new Vector2(WallWidth / 2f + 40, 14f), 0);
        var scallops = Enumerable.Range(0, (int)(WallWidth / (sc * 2)) + 2)
            .Select(k => Shapes.Circle(new Vector2(k * sc * 2, bandY + 12f), sc * 0.62f)).ToList();
        var trim = band.Union(Shapes.Union(scallops));
        c.DropShadow(trim, new Vector2(0, 6), 10, 0.18f);
        c.Fill(trim, C(look.Accent));
        c.Fill(band.Move(0, -3).Grow(-6), C(look.Accent).Lighter(0.35f), 2f, 0.8f);
        foreach (var s in scallops) c.Fill(Shapes.Circle(s.Min + new Vector2(sc * 0.62f, sc * 0.62f), 5f), C(look.AccentDeep));
        return c;
    }

    /// <summary>
    /// A curtain panel (10 x 26 units) hanging on the right of the window: soft pleats, gathered at two thirds
    /// of its height by a gold tie, flaring at the hem; transparent round it.
    /// </summary>
    public static Picture Curtain()
    {
        var c = new Picture(256, 666);
        float Width(float y)
        {
            float t = y / 666f;
            float waist = 0.66f;
            float w = t < waist ? 1f - 0.55f * MathF.Pow(t / waist, 1.6f) : 0.45f + 1.1f * (t - waist) / (1 - waist) * 0.5f;
            return 240f * w;
        }
        var shape = new Shape(p => (256 - Width(p.Y)) - p.X, new Vector2(0, 0), new Vector2(256, 666))
            .Intersect(Shapes.RoundRect(0, 0, 256, 666, 0));
        var hem = Shapes.RoundRect(0, 660, 256, 6, 0);
        var body = shape.Subtract(hem);
        c.Fill(body, p =>
        {
            float left = 256 - Width(p.Y);
            float u = (p.X - left) / MathF.Max(Width(p.Y), 1f);
            float fold = 0.5f + 0.5f * MathF.Cos(u * MathF.PI * 2 * 3.5f);
            var baseC = Color.Lerp(C("#f5a3bd"), C("#fdd3e0"), fold);
            return Color.Lerp(baseC, C("#f192b0"), MathF.Max(0, 0.25f - u) * 1.6f);
        }, 1.5f);
        var tie = Shapes.RoundRect(new Vector2(256 - 120 * 0.5f - 2, 666 * 0.66f), new Vector2(64, 10), 9).Rotate(new Vector2(190, 440), -8);
        c.DropShadow(tie, new Vector2(0, 5), 6, 0.25f);
        c.Fill(tie, StudioKit.Vertical(430, "#fff0c2", 452, GoldDeep), 1.2f);
        c.Fill(Shapes.Circle(150, 446, 12), Paints.Radial(new Vector2(146, 442), 14, C("#fff6d8"), C(Gold)));
        // The pelmet at the top.
        c.Fill(Shapes.RoundRect(0, 0, 256, 30, 12), StudioKit.Vertical(0, "#fbc2d4", 30, "#f29bb6"), 1.2f);
        return c;
    }

    /// <summary>Big soft checks of cream and peach with a gentle sheen; 240 x 160 units.</summary>
    public static Picture Floor()
    {
        var c = new Picture(1024, 683);
        float t = 1024f / 24f; // 10 units a check
        var a = C("#fff3e6");
        var b = C("#fbd9c9");
        return c.Flood(p =>
        {
            int i = (int)MathF.Floor(p.X / t), j = (int)MathF.Floor(p.Y / t);
            var local = new Vector2(p.X % t, p.Y % t);
            float edge = MathF.Min(MathF.Min(local.X, t - local.X), MathF.Min(local.Y, t - local.Y));
            var col = ((i + j) & 1) == 0 ? a : b;
            col = Color.Lerp(col.Deeper(0.06f), col, Math.Clamp(edge / 2.5f, 0f, 1f));
            return col;
        });
    }

    /// <summary>Cream marble with faint rosy and lilac veins, for the work table's top (53 x 30 units).</summary>
    public static Picture Marble()
    {
        var c = new Picture(1024, 580);
        var baseC = C("#fffaf5");
        var vein = C("#f3d6df");
        var lilac = C("#e6dcf6");
        return c.Flood(p =>
        {
            var q = p / 1024f * 6f;
            float n = Noise(q.X * 1.3f, q.Y * 1.3f) * 0.6f + Noise(q.X * 3.1f, q.Y * 3.1f) * 0.3f + Noise(q.X * 7f, q.Y * 7f) * 0.1f;
            float v1 = MathF.Abs(MathF.Sin((q.X * 0.9f + q.Y * 0.5f + n * 2.6f) * 2.2f));
            float v2 = MathF.Abs(MathF.Sin((q.X * 0.4f - q.Y * 0.8f + n * 3.1f) * 1.7f + 1.3f));
            float a1 = MathF.Pow(1f - v1, 30f), a2 = MathF.Pow(1f - v2, 40f);
            var col = Color.Lerp(baseC, vein, a1 * 0.4f);
            col = Color.Lerp(col, lilac, a2 * 0.3f);
            return Color.Lerp(col, C("#fff3ef"), n * 0.25f);
        });
    }

    // Smooth value noise in 0..1.
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float tx = x - xi, ty = y - yi;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float H(int a, int b)
        {
            uint h = (uint)(a * 374761393 + b * 668265263);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
        float top = H(xi, yi) + (H(xi + 1, yi) - H(xi, yi)) * tx;
        float bottom = H(xi, yi + 1) + (H(xi + 1, yi + 1) - H(xi, yi + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>A clear pastel sky with round clouds and soft hills, for the window.</summary>
    public static Picture Sky()
    {
        var c = new Picture(512, 512);
        c.Flood(StudioKit.Vertical(0, "#9fd3f7", 420, "#e9f6ff"));
        c.Fill(Shapes.Circle(380, 110, 46), C("#fff6c8"), 30f, 0.55f);
        c.Fill(Shapes.Circle(380, 110, 30), C("#fff3b0"));
        foreach (var (x, y, s) in new[] { (110f, 150f, 1f), (300f, 250f, 0.8f), (470f, 210f, 0.6f), (40f, 300f, 0.7f) })
        {
            var cloud = Shapes.Circle(x, y, 34 * s).Union(Shapes.Circle(x + 38 * s, y + 8 * s, 26 * s)).Union(Shapes.Circle(x - 38 * s, y + 10 * s, 24 * s))
                .Union(Shapes.RoundRect(new Vector2(x, y + 20 * s), new Vector2(62 * s, 14 * s), 14 * s));
            c.Fill(cloud.Move(0, 6), C("#cfe6f7"), 3f);
            c.Fill(cloud, C("#ffffff"), 2f);
        }
        var far = new Shape(p => p.Y - (400 + 24 * MathF.Sin(p.X / 70f) + 10 * MathF.Sin(p.X / 23f + 1)), new Vector2(0, 340), new Vector2(512, 512));
        c.Fill(far, C("#c6ecd9"), 1.5f);
        var near = new Shape(p => p.Y - (440 + 20 * MathF.Sin(p.X / 55f + 2)), new Vector2(0, 400), new Vector2(512, 512));
        c.Fill(near, C("#a5e0c3"), 1.5f);
        // Tiny blossom trees on the hills.
        foreach (var x in new[] { 70f, 200f, 330f, 450f })
        {
            float y = 440 + 20 * MathF.Sin(x / 55f + 2);
            c.Fill(Shapes.Capsule(new Vector2(x, y), new Vector2(x, y - 18), 3), C("#c89b86"));
            c.Fill(Shapes.Circle(x, y - 26, 15), C("#ffc4d6"), 1.5f);
            c.Fill(Shapes.Circle(x - 4, y - 30, 6), C("#ffe3ec"), 2f, 0.8f);
        }
        return c;
    }

    /// <summary>The back counter's cabinet doors: inset panels, a soft top light and round gold knobs (150 x 24 units).</summary>
    public static Picture CabinetFront(string body, string inset)
    {
        var c = new Picture(2048, 328);
        var b = C(body);
        c.Flood(StudioKit.Vertical(0, b.Lighter(0.15f), 328, b.Deeper(0.05f)));
        int doors = 10;
        float w = 2048f / doors;
        for (int i = 0; i < doors; i++)
        {
            float x0 = i * w;
            var door = Shapes.RoundRect(x0 + 8, 10, w - 16, 308, 18);
            c.DropShadow(door, new Vector2(0, 4), 8, 0.2f);
            c.Fill(door, StudioKit.Vertical(10, b.Lighter(0.25f), 318, b), 1.2f);
            var panel = Shapes.RoundRect(x0 + 34, 40, w - 68, 248, 14);
            c.Fill(panel.Move(0, 2), b.Deeper(0.12f), 2f);
            c.Fill(panel, StudioKit.Vertical(40, C(inset).Lighter(0.1f), 288, C(inset)), 1.2f);
            float kx = i % 2 == 0 ? x0 + w - 30 : x0 + 30;
            var knob = Shapes.Circle(kx, 164, 11);
            c.DropShadow(knob, new Vector2(0, 4), 6, 0.3f);
            c.Fill(knob, Paints.Radial(new Vector2(kx - 4, 159), 14, C("#fff0c2"), C(GoldDeep)));
        }
        return c;
    }

    /// <summary>The work table's front: three wide drawers with long pulls (46 x 12 units).</summary>
    public static Picture IslandFront()
    {
        var c = new Picture(1024, 268);
        var b = C("#f8c0cf");
        c.Flood(StudioKit.Vertical(0, b.Lighter(0.1f), 268, b.Deeper(0.04f)));
        for (int i = 0; i < 3; i++)
        {
            float x0 = 14 + i * 332;
            var drawer = Shapes.RoundRect(x0, 14, 320, 240, 22);
            c.DropShadow(drawer, new Vector2(0, 5), 10, 0.22f);
            c.Fill(drawer, StudioKit.Vertical(14, C("#fde0e8"), 254, C("#f7bccb")), 1.2f);
            c.Fill(Shapes.RoundRect(x0 + 18, 30, 284, 60, 14), C(White), 4f, 0.25f);
            var pull = Shapes.Capsule(new Vector2(x0 + 110, 78), new Vector2(x0 + 210, 78), 9);
            c.DropShadow(pull, new Vector2(0, 5), 6, 0.3f);
            c.Fill(pull, StudioKit.Vertical(69, C("#fff0c2"), 87, C(GoldDeep)));
            // A little heart on the middle drawer.
            if (i == 1) c.Fill(Shapes.Heart(new Vector2(x0 + 160, 170), 22), C("#f29bb5"), 1.2f);
        }
        return c;
    }

    /// <summary>The mirror's glass: pale blue with two diagonal streaks of light.</summary>
    public static Picture MirrorGlass()
    {
        var c = new Picture(256, 256);
        c.Flood(Paints.Linear(new Vector2(0, 0), C("#f3fbff"), new Vector2(256, 256), C("#bfe0f5")));
        c.Fill(Shapes.Capsule(new Vector2(40, 150), new Vector2(150, 40), 16), C(White), 10f, 0.55f);
        c.Fill(Shapes.Capsule(new Vector2(90, 190), new Vector2(190, 90), 7), C(White), 6f, 0.45f);
        return c;
    }

    /// <summary>
    /// The makeover stage's backdrop (64 units square at its scale): a rosy curtain framing a glowing arch,
    /// soft spotlights and sparkles.
    /// </summary>
    public static Picture StageBackdrop()
    {
        var c = new Picture(512, 512);
        c.Flood(Paints.Radial(new Vector2(256, 230), 380, C("#fff1f6"), C("#f3c3dc")));
        // Light rays from above.
        foreach (var x in new[] { 120f, 256f, 392f })
        {
            var ray = Shapes.Polygon(new Vector2(x - 14, -10), new Vector2(x + 14, -10), new Vector2(x + 90, 520), new Vector2(x - 90, 520));
            c.Fill(ray, C(White), 40f, 0.22f);
        }
        // The arch.
        var arch = Shapes.RoundRect(new Vector2(256, 330), new Vector2(120, 190), 120);
        c.Fill(arch.Grow(14), C("#ffd9e6"), 2f);
        c.Fill(arch.Grow(14).Outline(6), C(Gold), 1.2f);
        c.Fill(arch, StudioKit.Vertical(150, C("#fff9fb"), 520, C("#fbe0ec")), 2f);
        // Sparkles.
        var rnd = new Random(5);
        for (int i = 0; i < 26; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * 512, (float)rnd.NextDouble() * 400);
            float s = 4 + (float)rnd.NextDouble() * 8;
            c.Fill(Shapes.Star(p, s, s * 0.3f, 4, 0.5f), i % 3 == 0 ? C(Gold) : C(White), 1f, 0.9f);
        }
        // Curtains on both sides, gathered with gold ties.
        foreach (int side in new[] { -1, 1 })
        {
            float edge = side < 0 ? 0 : 512;
            var curtain = new Shape(p =>
            {
                float dx = side < 0 ? p.X : 512 - p.X;
                float t = Math.Clamp(p.Y / 512f, 0f, 1f);
                float width = 150 - 90 * MathF.Exp(-MathF.Pow((t - 0.55f) / 0.12f, 2)) + 40 * MathF.Max(0, t - 0.62f);
                return dx - width;
            }, new Vector2(side < 0 ? 0 : 300, 0), new Vector2(side < 0 ? 212 : 512, 512));
            c.DropShadow(curtain, new Vector2(side * 6, 4), 14, 0.25f);
            c.Fill(curtain, p =>
            {
                float fold = 0.5f + 0.5f * MathF.Sin(MathF.Abs(p.X - edge) / 13f);
                return Color.Lerp(C("#f08fb0"), C("#f9bdd0"), fold);
            }, 1.5f);
            var tie = Shapes.RoundRect(new Vector2(side < 0 ? 40 : 472, 282), new Vector2(44, 9), 8).Rotate(new Vector2(side < 0 ? 40 : 472, 282), side * 12);
            c.Fill(tie, C(Gold), 1.2f);
        }
        // A swag along the top.
        var swag = Enumerable.Range(0, 5).Select(k => Shapes.Ellipse(new Vector2(k * 128, 6), 80, 40)).Aggregate((a, b) => a.Union(b));
        c.DropShadow(swag, new Vector2(0, 6), 12, 0.25f);
        c.Fill(swag, StudioKit.Vertical(0, "#f7a9c3", 46, "#ee8fb0"), 1.5f);
        return c;
    }
}
