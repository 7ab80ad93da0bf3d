using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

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
