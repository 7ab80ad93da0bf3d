namespace Glossworks.Engine;

/// <summary>Any texture, render textures included, over the rectangle; the UV rectangle picks the part shown.</summary>
public sealed class RawImage : Graphic
{
    [ContentField] private Texture2D? texture;
    [ContentField] private Rect uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture { get => texture; set => texture = value; }

    public Rect UvRect { get => uvRect; set => uvRect = value; }

    protected internal override void Populate(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        context.AddQuad(r, uvRect, Color, texture.OrNull());
    }
}
