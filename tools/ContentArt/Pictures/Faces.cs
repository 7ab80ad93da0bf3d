using System.Numerics;
using ContentArt.Drawing;
using Glossworks.Engine;
using static ContentArt.Drawing.Paints;

namespace ContentArt.Pictures;

/// <summary>
/// The characters' faces as the 3D heads show them: a front view on the layout of the masks (eyes at y 124,
/// lips at y 186, the face an ellipse round (128, 136)), skin to the edges so the sides of the head match.
/// </summary>
public static class Faces
{
    public static Picture Draw(Look look)
    {
        var c = new Picture(256, 256);
        var skin = Hex(look.Skin);
        c.Fill(Shape.RoundRect(new Vector2(128, 128), new Vector2(128, 128), 0), Radial(new Vector2(118, 120), 190, skin.Lighter(0.1f), skin.Darker(0.1f)));
        var eye = Hex(look.Eyes);
        var hair = Hex(look.Hair);
        foreach (float ex in new[] { 90f, 166f })
        {
            float outer = ex < 128 ? -1 : 1;
            c.Fill(Shape.Ellipse(new Vector2(ex, 126), 14, 8.5f), "#fffaf7");
            c.Fill(Shape.Circle(new Vector2(ex, 126), 7f), eye.Lighter(0.15f));
            c.Fill(Shape.Circle(new Vector2(ex, 126), 3.4f), eye.Darker(0.5f));
            c.Fill(Shape.Circle(new Vector2(ex + 2.5f, 123), 2f), new Color(1, 1, 1, 1));
            // The upper lash line sweeps out into a small wing.
            var lid = Shape.Ring(new Vector2(ex, 131), 14.5f, 2.2f).Intersect(Shape.RoundRect(new Vector2(ex, 120), new Vector2(16, 6), 0));
            c.Fill(lid.Union(Shape.Capsule(new Vector2(ex + outer * 12, 121), new Vector2(ex + outer * 17, 117), 1.4f)), eye.Darker(0.6f));
            var brow = Shape.Ring(new Vector2(ex, 110), 17, 3.2f).Intersect(Shape.RoundRect(new Vector2(ex, 95), new Vector2(15, 4), 0));
            c.Fill(brow, hair.Darker(0.25f));
        }
        c.Fill(Shape.Capsule(new Vector2(129, 142), new Vector2(127, 156), 2.4f), skin.Darker(0.2f), 3f, 0.3f);
        var lips = Hex(look.Lips).Lighter(0.35f);
        var mouth = Shape.Ellipse(new Vector2(128, 186), 21, 8.5f);
        c.Fill(mouth, lips);
        c.Fill(Shape.Capsule(new Vector2(110, 186), new Vector2(146, 186), 0.9f), lips.Darker(0.35f));
        c.Sheen(Shape.Ellipse(new Vector2(133, 190), 5, 1.6f), 0.4f);
        return c;
    }

    /// <summary>
    /// The painting regions on the same layout: red the eyelids, green the lips, blue the cheeks, opaque black
    /// the rest of the face, transparent outside it.
    /// </summary>
    public static Picture Regions()
    {
        var c = new Picture(256, 256);
        c.Replace(Shape.RoundRect(new Vector2(128, 128), new Vector2(128, 128), 0), new Color(0, 0, 0, 0));
        c.Replace(Shape.Ellipse(new Vector2(128, 136), 92, 112), new Color(0, 0, 0, 1));
        c.Replace(Shape.Ellipse(new Vector2(90, 112), 30, 12).Union(Shape.Ellipse(new Vector2(166, 112), 30, 12)), new Color(1, 0, 0, 0));
        c.Replace(Shape.Ellipse(new Vector2(128, 186), 34, 14), new Color(0, 1, 0, 0));
        c.Replace(Shape.Ellipse(new Vector2(76, 156), 26, 18).Union(Shape.Ellipse(new Vector2(180, 156), 26, 18)), new Color(0, 0, 1, 0));
        return c;
    }
}
