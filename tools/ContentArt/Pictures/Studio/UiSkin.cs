using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using static Glossworks.Tools.ContentArt.Pictures.Studio.Palette;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

/// <summary>The screens' skin: a panel, three buttons, a close button and the client's card.</summary>
public static class UiSkin
{
    public sealed record ButtonLook(string Top, string Bottom, string Lip, string Rim);

    public static readonly (string name, ButtonLook look)[] Buttons =
    {
        ("ButtonPrimary", new ButtonLook("#ffb0ca", "#f27aa4", "#d4578a", "#ffd3e1")),
        ("ButtonSecondary", new ButtonLook("#d9cbfb", "#ad94ee", "#8a70d2", "#ece4fe")),
        ("ButtonDisabled", new ButtonLook("#e4e0e7", "#c7c1cc", "#a9a2af", "#f1eef3")),
    };

    /// <summary>A cream panel with a soft pink edge and a faint light from above (192 pixels, borders of 72).</summary>
    public static Picture Panel()
    {
        var c = new Picture(192, 192);
        var shape = Shapes.RoundRect(8, 6, 176, 176, 56);
        c.Fill(shape.Move(0, 6), C("#c98aa8"), 8f, 0.28f);
        c.Fill(shape, C("#f7b9cd"), 1.2f);
        c.Fill(shape.Grow(-7), StudioKit.Vertical(12, "#fffdfb", 180, "#fff4f0"), 1.2f);
        c.Fill(shape.Grow(-7).Outline(2), C("#ffe3ec"), 1.2f);
        return c;
    }

    /// <summary>A rounded, glossy button with a deeper lip below (256 x 160; borders 72 at the sides).</summary>
    public static Picture Button(ButtonLook look)
    {
        var c = new Picture(256, 160);
        var face = Shapes.RoundRect(8, 8, 240, 132, 60);
        c.Fill(face.Move(0, 14), C("#b56b90"), 8f, 0.25f);
        c.Fill(face.Move(0, 10), C(look.Lip), 1.2f);
        c.Fill(face, StudioKit.Vertical(8, look.Top, 140, look.Bottom), 1.2f);
        c.Fill(face.Grow(-3).Outline(3), C(look.Rim), 1.2f, 0.8f);
        var sheen = Shapes.RoundRect(34, 18, 188, 40, 20);
        c.Fill(sheen, C(White), 6f, 0.45f);
        return c;
    }

    /// <summary>A round close button: a rosy disc with a white cross (128 pixels).</summary>
    public static Picture CloseButton()
    {
        var c = new Picture(128, 128);
        var disc = Shapes.Circle(64, 60, 54);
        c.Fill(disc.Move(0, 6), C("#b5577f"), 1.2f);
        c.Fill(disc, StudioKit.Vertical(6, "#ff9fbe", 114, "#ec5f95"), 1.2f);
        c.Fill(disc.Grow(-3).Outline(4), C("#ffd3e1"), 1.2f);
        c.Fill(Shapes.Ellipse(new Vector2(64, 34), 34, 14), C(White), 6f, 0.4f);
        var cross = StudioCatalogue.Cross(new Vector2(64, 62), 19, 8);
        c.Fill(cross.Move(0, 3), C("#c84c7e"), 2f, 0.6f);
        c.Fill(cross, C(White), 1.2f);
        return c;
    }

    /// <summary>The client's card: white with a peach frame, a fine inner line and a small heart in its corner (256 x 320; borders 80).</summary>
    public static Picture ClientCard()
    {
        var c = new Picture(256, 320);
        var card = Shapes.RoundRect(10, 8, 236, 298, 44);
        c.Fill(card.Move(0, 7), C("#c98aa8"), 10f, 0.25f);
        c.Fill(card, StudioKit.Vertical(8, "#ffe1cf", 306, "#ffc7ab"), 1.2f);
        c.Fill(card.Grow(-9), StudioKit.Vertical(16, "#ffffff", 298, "#fff7f2"), 1.2f);
        // A little heart in the top-left corner (inside the corner slice, so it never stretches).
        var inner = card.Grow(-20);
        c.Fill(Shapes.Heart(new Vector2(44, 42), 10), C("#ffb594"), 1.2f);
        c.Fill(inner.Outline(2), C("#ffe4d6"), 1.2f);
        return c;
    }
}
