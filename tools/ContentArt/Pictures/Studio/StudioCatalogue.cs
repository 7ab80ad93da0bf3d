using System.Numerics;
using Glossworks.Engine;
using ContentArt.Drawing;
using static ContentArt.Pictures.Studio.Palette;

namespace ContentArt.Pictures.Studio;

/// <summary>
/// The kitchen's textures, the cover (background, title, progress bar), the UI skin (panel, buttons, close button, client card,
/// icons) and the inline sprite sheet labels use for &lt;sprite=N&gt;. UI sizes are for the 1080 x 1920 reference
/// canvas at 100 pixels a unit, so they show pixel for pixel there and stay crisp below it.
/// </summary>
public static class StudioCatalogue
{
    private static OutlineFont? bold;

    public static OutlineFont Bold(string root) => bold ??= new OutlineFont(Path.Combine(root, "fonts/Nunito-ExtraBold.ttf"));

    /// <summary>Writes every picture of the studio (and the small sprite files that cut or slice them) under the content folder.</summary>
    public static int Save(string root)
    {
        var font = Bold(root);
        int count = 0;
        void Write(Picture p, string path)
        {
            p.Save(Path.Combine(root, path + ".png"));
            count++;
        }

        // The kitchen: the back wall in its three moods, floor, window, cabinets, table, mirror, the stage's backdrop.
        Write(KitchenTextures.Wall(KitchenTextures.Normal), "Kitchen/Textures/WallPink");
        Write(KitchenTextures.Wall(KitchenTextures.Bonus), "Kitchen/Textures/WallMint");
        Write(KitchenTextures.Wall(KitchenTextures.Sponsor), "Kitchen/Textures/WallLavender");
        Write(KitchenTextures.Floor(), "Kitchen/Textures/Floor");
        Write(KitchenTextures.Curtain(), "Kitchen/Textures/Curtain");
        Write(KitchenTextures.Sky(), "Kitchen/Textures/Sky");
        Write(KitchenTextures.Marble(), "Kitchen/Textures/Marble");
        Write(KitchenTextures.CabinetFront("#e2d6fa", "#ece4fc"), "Kitchen/Textures/CabinetDoors");
        Write(KitchenTextures.IslandFront(), "Kitchen/Textures/TableDrawers");
        Write(KitchenTextures.MirrorGlass(), "Kitchen/Textures/MirrorGlass");
        Write(KitchenTextures.StageBackdrop(), "Kitchen/Textures/StageBackdrop");
        // 512 pixels at 200 a unit: 2.56 units, 64 at the makeover's scale of 25.
        JsonFile(root, "Kitchen/Sprites/StageBackdrop.sprite.json",
            "{\n  \"texture\": \"Kitchen/Textures/StageBackdrop\",\n  \"pixelsPerUnit\": 200,\n  \"pivot\": [0.5, 0.5]\n}\n");

        // The cover.
        Write(CoverArt.Background(), "textures/cover/CoverBackground");
        Write(CoverArt.Logo(font), "textures/cover/Logo");
        Write(CoverArt.ProgressFrame(), "textures/cover/ProgressFrame");
        Write(CoverArt.ProgressFill(), "textures/cover/ProgressFill");
        SlicedSprite(root, "textures/cover/ProgressFrame", new Vector4(44, 44, 44, 44));
        SlicedSprite(root, "textures/cover/ProgressFill", new Vector4(30, 30, 30, 30));

        // The UI skin and its icons.
        Write(UiSkin.Panel(), "UI/Panel");
        SlicedSprite(root, "UI/Panel", new Vector4(72, 72, 72, 72));
        foreach (var (name, look) in UiSkin.Buttons)
        {
            Write(UiSkin.Button(look), "UI/" + name);
            SlicedSprite(root, "UI/" + name, new Vector4(72, 76, 72, 68));
        }
        Write(UiSkin.ClientCard(), "UI/ClientCard");
        SlicedSprite(root, "UI/ClientCard", new Vector4(80, 80, 80, 80));
        Write(UiSkin.CloseButton(), "UI/ButtonClose");
        // The loading bar as the screens name it: the cover's frame, sliced, and a pale fill their colour tints.
        JsonFile(root, "UI/BarFrame.sprite.json",
            "{\n  \"texture\": \"textures/cover/ProgressFrame\",\n  \"pixelsPerUnit\": 100,\n  \"border\": [44, 44, 44, 44]\n}\n");
        Write(CoverArt.ProgressFill(tintable: true), "UI/BarFill");
        foreach (var (name, draw) in Icons.All(font)) Write(draw(), "UI/Icons/" + name);

        // What labels show for <sprite=0> (the follower icon) and <sprite=1> (the like icon).
        JsonFile(root, "fonts/InlineSprites.asset.json",
            "{\n  \"type\": \"SpriteSheet\",\n  \"sprites\": [\"UI/Icons/Follower\", \"UI/Icons/Like\"]\n}\n");
        return count;
    }

    private static void JsonFile(string root, string path, string text)
    {
        var file = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>A sprite of the whole picture at 100 pixels a unit, nine-sliced by the border (left, bottom, right, top).</summary>
    private static void SlicedSprite(string root, string path, Vector4 border) =>
        JsonFile(root, path + ".sprite.json", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\n  \"texture\": \"{path}\",\n  \"pixelsPerUnit\": 100,\n  \"border\": [{border.X}, {border.Y}, {border.Z}, {border.W}]\n}}\n"));

    // ---- shared strokes -------------------------------------------------------------------------

    /// <summary>A glossy filled shape: a soft shadow, a gradient from top to bottom, a deeper rim and a sheen on its upper part.</summary>
    public static void Glossy(Picture c, Shape shape, string top, string bottom, string rim, float rimWidth = 5f, float shadow = 0.25f, float sheen = 0.5f)
    {
        var (min, max) = shape.Bounds();
        float h = max.Y - min.Y;
        if (shadow > 0) c.DropShadow(shape, new Vector2(0, h * 0.05f + 2), h * 0.06f + 3, shadow);
        c.Fill(shape, StudioKit.Vertical(min.Y, top, max.Y, bottom), 1.2f);
        if (rimWidth > 0) c.Fill(shape.Subtract(shape.Grow(-rimWidth)), StudioKit.Vertical(min.Y, C(rim).Lighter(0.2f), max.Y, C(rim)), 1.2f);
        if (sheen > 0)
        {
            var inner = shape.Grow(-rimWidth - h * 0.04f);
            var upper = new Shape(p => p.Y - (min.Y + h * 0.45f), min, max);
            c.Fill(inner.Intersect(upper), C(White), h * 0.08f + 1, sheen);
        }
    }

    public static Shape Cross(Vector2 c, float size, float thickness) =>
        Shapes.Capsule(c - new Vector2(size, size), c + new Vector2(size, size), thickness)
            .Union(Shapes.Capsule(c + new Vector2(-size, size), c + new Vector2(size, -size), thickness));
}

/// <summary>The cover screen: background, title and loading bar.</summary>
public static class CoverArt
{
    public static Picture Background()
    {
        const int w = 1080, h = 1920;
        var c = new Picture(w, h);
        c.Flood(p =>
        {
            float t = p.Y / h;
            var top = C("#ffd3e2");
            var mid = C("#ffe8dd");
            var bottom = C("#e6dafc");
            var col = t < 0.55f ? Color.Lerp(top, mid, t / 0.55f) : Color.Lerp(mid, bottom, (t - 0.55f) / 0.45f);
            // A soft glow behind where the title stands.
            float glow = MathF.Exp(-Vector2.DistanceSquared(p, new Vector2(540, 620)) / (2 * 380f * 380f));
            return Color.Lerp(col, C("#fff7fa"), glow * 0.7f);
        });
        // Rays from the top.
        for (int i = 0; i < 9; i++)
        {
            float a = -0.9f + i * 0.225f;
            var tip = new Vector2(540, -200);
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(dir.Y, -dir.X);
            var ray = Shapes.Polygon(tip, tip + dir * 2600 + side * 120, tip + dir * 2600 - side * 120);
            c.Fill(ray, C(White), 30f, i % 2 == 0 ? 0.16f : 0.08f);
        }
        // Bokeh.
        var rnd = new Random(3);
        for (int i = 0; i < 34; i++)
        {
            var p = new Vector2((float)rnd.NextDouble() * w, (float)rnd.NextDouble() * h);
            float r = 20 + (float)rnd.NextDouble() * 90;
            string col = (i % 4) switch { 0 => White, 1 => "#ffc2d6", 2 => "#d8ccff", _ => "#c9f2e2" };
            c.Fill(Shapes.Circle(p, r), C(col), r * 0.5f, 0.25f + (float)rnd.NextDouble() * 0.2f);
        }
        // A cream vanity top across the bottom, with a soft front edge.
        var counter = new Shape(p => 1480 + 40 * MathF.Cos((p.X - 540) / 700f * MathF.PI) - p.Y, new Vector2(0, 1380), new Vector2(w, h)).Intersect(Shapes.RoundRect(0, 1380, w, 600, 0));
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
        float em = 1060f / font.Measure(title, -0.01f);
        float textW = font.Measure(title, -0.01f) * em;
        var origin = new Vector2((w - textW) / 2, 330);
        int n = title.Length;
        var text = font.Text(title, origin, em, -0.01f, i => new Vector2(0, -46 * MathF.Sin(MathF.PI * (i + 0.5f) / n) + 23));
        var (min, max) = text.Bounds();
        // The ribbon of colour under it all, then a white band, then the letters.
        c.DropShadow(text.Grow(34), new Vector2(0, 16), 22, 0.35f);
        c.Fill(text.Grow(34), StudioKit.Vertical(90, "#f07aa3", 430, "#b9457a"), 1.5f);
        c.Fill(text.Grow(22), C(White), 1.5f);
        c.Fill(text.Grow(22).Subtract(text.Grow(14)), StudioKit.Vertical(90, "#ffffff", 430, "#fbe0ea"), 1.5f);
        c.Fill(text, StudioKit.Vertical(110, "#ffc2d6", 400, "#ee5d93"), 1.2f);
        // A soft lower shade and a glossy sheen across the top of every letter.
        c.Fill(text.Intersect(new Shape(p => 300 + 20 * MathF.Sin(p.X / 120f) - p.Y, min, max)), C("#d9437e"), 30f, 0.35f);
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
        c.Fill(stripes.Intersect(bar.Grow(-2)), tintable ? C("#f4f0f3") : C(White), 1.5f, tintable ? 0.9f : 0.16f);
        c.Fill(Shapes.RoundRect(20, 9, 660, 14, 7), C(White), 3f, 0.55f);
        return c;
    }
}

/// <summary>Little cosmetics drawn flat with a glossy finish, for the cover.</summary>
public static class Items
{
    public static void Lipstick(Picture c, Vector2 at, float s, float tilt, string colour)
    {
        var baseCase = Shapes.RoundRect(new Vector2(at.X, at.Y + 40 * s), new Vector2(34 * s, 60 * s), 10 * s);
        var collar = Shapes.RoundRect(new Vector2(at.X, at.Y - 28 * s), new Vector2(28 * s, 14 * s), 6 * s);
        var bullet = Shapes.RoundRect(new Vector2(at.X, at.Y - 82 * s), new Vector2(22 * s, 44 * s), 20 * s)
            .Subtract(Shapes.HalfPlane(new Vector2(at.X - 40 * s, at.Y - 130 * s), new Vector2(at.X + 40 * s, at.Y - 96 * s), at - new Vector2(60 * s, 160 * s), at + new Vector2(60 * s, 0)));
        var part = new[] { (bullet, colour), (collar, "#f6d58a"), (baseCase, "#ffd1e0") };
        foreach (var (shape, col) in part)
        {
            var turned = shape.Rotate(at, tilt);
            StudioCatalogue.Glossy(c, turned, C(col).Lighter(0.3f).ToHex(), col, C(col).Deeper(0.22f).ToHex(), 3, 0.2f, 0.45f);
        }
    }

    public static void Compact(Picture c, Vector2 at, float s, string body, string pan)
    {
        // The open lid standing behind, its mirror catching the light.
        var lid = Shapes.Ellipse(at + new Vector2(0, -58 * s), 86 * s, 62 * s);
        StudioCatalogue.Glossy(c, lid, C(body).Lighter(0.25f).ToHex(), C(body).Deeper(0.05f).ToHex(), C(body).Deeper(0.3f).ToHex(), 4, 0.2f, 0f);
        var mirror = Shapes.Ellipse(at + new Vector2(0, -60 * s), 70 * s, 48 * s);
        c.Fill(mirror, Paints.Linear(at + new Vector2(-60 * s, -100 * s), C("#f3fbff"), at + new Vector2(60 * s, -20 * s), C("#bfe0f5")), 1.2f);
        c.Fill(Shapes.Capsule(at + new Vector2(-36 * s, -50 * s), at + new Vector2(-6 * s, -86 * s), 7 * s), C(White), 4f, 0.6f);
        // The base: a short drum seen from above, the powder in its pan.
        var side = Shapes.RoundRect(at + new Vector2(0, 24 * s), new Vector2(92 * s, 14 * s), 0).Union(Shapes.Ellipse(at + new Vector2(0, 38 * s), 92 * s, 30 * s))
            .Union(Shapes.Ellipse(at + new Vector2(0, 10 * s), 92 * s, 30 * s));
        StudioCatalogue.Glossy(c, side, C(body).ToHex(), C(body).Deeper(0.15f).ToHex(), C(body).Deeper(0.3f).ToHex(), 3, 0.25f, 0f);
        c.Fill(Shapes.Ellipse(at + new Vector2(0, 10 * s), 90 * s, 28 * s), StudioKit.Vertical(at.Y - 18 * s, C(body).Lighter(0.35f), at.Y + 38 * s, C(body).Lighter(0.1f)), 1.2f);
        c.Fill(Shapes.Ellipse(at + new Vector2(0, 11 * s), 72 * s, 20 * s), StudioKit.Vertical(at.Y - 9 * s, C(pan).Lighter(0.15f), at.Y + 31 * s, C(pan).Deeper(0.12f)), 1.2f);
        c.Fill(Shapes.Ellipse(at + new Vector2(-22 * s, 5 * s), 24 * s, 6 * s), C(White), 5f, 0.45f);
    }

    public static void Bottle(Picture c, Vector2 at, float s, string glass, string cap)
    {
        var body = Shapes.RoundRect(at + new Vector2(0, 30 * s), new Vector2(48 * s, 62 * s), 24 * s);
        var neck = Shapes.RoundRect(at + new Vector2(0, -44 * s), new Vector2(16 * s, 16 * s), 4 * s);
        var capShape = Shapes.RoundRect(at + new Vector2(0, -84 * s), new Vector2(22 * s, 28 * s), 10 * s);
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
        StudioCatalogue.Glossy(c, lidShape, C(lid).ToHex(), C(lid).Deeper(0.1f).ToHex(), C(lid).Deeper(0.3f).ToHex(), 3, 0.15f, 0.5f);
        c.Fill(Shapes.RoundRect(at + new Vector2(0, 24 * s), new Vector2(40 * s, 20 * s), 8 * s), C(label), 1.2f);
        c.Fill(Shapes.Heart(at + new Vector2(0, 24 * s), 9 * s), C(White), 1.2f);
    }

    public static void Brush(Picture c, Vector2 at, float s, float tilt)
    {
        var handle = Shapes.Capsule(at + new Vector2(0, 20 * s), at + new Vector2(0, 120 * s), 12 * s);
        var ferrule = Shapes.RoundRect(at + new Vector2(0, 6 * s), new Vector2(16 * s, 18 * s), 5 * s);
        var bristles = Shapes.Ellipse(at + new Vector2(0, -40 * s), 26 * s, 44 * s);
        StudioCatalogue.Glossy(c, handle.Rotate(at, tilt), "#fbe3ff", "#cdb8f7", "#a993dc", 3, 0.2f, 0.45f);
        StudioCatalogue.Glossy(c, ferrule.Rotate(at, tilt), "#fff1c8", "#f2c66b", "#d9a441", 2, 0f, 0.5f);
        StudioCatalogue.Glossy(c, bristles.Rotate(at, tilt), "#fff0f4", "#f6b7c9", "#e08aa5", 3, 0.18f, 0.3f);
    }
}

public static class ColorHex
{
    public static string ToHex(this Color c)
    {
        var b = c.ToColor32();
        return $"#{b.R:x2}{b.G:x2}{b.B:x2}";
    }
}
