using System.Numerics;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Engine;
using static Glossworks.Tools.ContentArt.Drawing.Paints;

namespace Glossworks.Tools.ContentArt.Pictures;

/// <summary>
/// The characters' faces as the 3D heads show them: a front view on the layout of the masks (eyes at y 124,
/// lips at y 186, the face an ellipse round (128, 136)), skin to the edges so the sides of the head match.
/// </summary>
public static class Faces
{
    // Where the features stand, shared with the masks that must fit them.
    public static readonly float[] EyeX = { 90f, 166f };
    public const float EyeY = 126f;
    public static readonly Vector2 EyeRadii = new(14, 8.5f);
    public static readonly Vector2 Mouth = new(128, 186);
    public static readonly Vector2 MouthRadii = new(21, 8.5f);

    public static Picture Draw(Look look)
    {
        var c = new Picture(256, 256);
        var skin = Hex(look.Skin);
        c.Fill(Shape.RoundRect(new Vector2(128, 128), new Vector2(128, 128), 0), Radial(new Vector2(118, 120), 190, skin.Lighter(0.1f), skin.Darker(0.1f)));
        var eye = Hex(look.Eyes);
        var hair = Hex(look.Hair);
        foreach (float ex in EyeX)
        {
            c.Fill(EyeWhite(ex), "#fffaf7");
            c.Fill(Shape.Circle(new Vector2(ex, EyeY), 7f), eye.Lighter(0.15f));
            c.Fill(Shape.Circle(new Vector2(ex, EyeY), 3.4f), eye.Darker(0.5f));
            c.Fill(Shape.Circle(new Vector2(ex + 2.5f, EyeY - 3), 2f), new Color(1, 1, 1, 1));
            c.Fill(Lashes(ex), eye.Darker(0.6f));
            c.Fill(Brow(ex), hair.Darker(0.25f));
        }
        c.Fill(Shape.Capsule(new Vector2(129, 142), new Vector2(127, 156), 2.4f), skin.Darker(0.2f), 3f, 0.3f);
        var lips = Hex(look.Lips).Lighter(0.35f);
        c.Fill(Shape.Ellipse(Mouth, MouthRadii.X, MouthRadii.Y), lips);
        c.Fill(Shape.Capsule(new Vector2(110, 186), new Vector2(146, 186), 0.9f), lips.Darker(0.35f));
        c.Sheen(Shape.Ellipse(new Vector2(133, 190), 5, 1.6f), 0.4f);
        return c;
    }

    public static Shape EyeWhite(float ex) => Shape.Ellipse(new Vector2(ex, EyeY), EyeRadii.X, EyeRadii.Y);

    /// <summary>The upper lash line, sweeping out into a small wing.</summary>
    public static Shape Lashes(float ex)
    {
        float outer = ex < 128 ? -1 : 1;
        var lid = Shape.Ring(new Vector2(ex, EyeY + 5), 14.5f, 2.2f).Intersect(Shape.RoundRect(new Vector2(ex, EyeY - 6), new Vector2(16, 6), 0));
        return lid.Union(Shape.Capsule(new Vector2(ex + outer * 12, EyeY - 5), new Vector2(ex + outer * 17, EyeY - 9), 1.4f));
    }

    public static Shape Brow(float ex) =>
        Shape.Ring(new Vector2(ex, EyeY - 16), 17, 3.2f).Intersect(Shape.RoundRect(new Vector2(ex, EyeY - 31), new Vector2(15, 4), 0));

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
