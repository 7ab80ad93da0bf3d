using System.Numerics;

namespace Glossworks.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine slices: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced = 1,

    /// <summary>Only a part shows, by <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}

public enum FillMethod { Horizontal = 0, Vertical = 1, Radial360 = 2 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any edge for radial.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>A sprite (or a plain colour without one) drawn simple, nine-sliced or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    [ContentField] private Sprite? sprite;
    // Named apart from "type", which content uses for the component's own type.
    [ContentField] private ImageType imageType = ImageType.Simple;
    [ContentField] private bool preserveAspect;
    [ContentField] private bool fillCenter = true;
    [ContentField] private FillMethod fillMethod = FillMethod.Horizontal;
    [ContentField] private FillOrigin fillOrigin = FillOrigin.Left;
    [ContentField] private float fillAmount = 1f;
    [ContentField] private bool fillClockwise = true;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value) return;
            sprite = value;
            LayoutChanged();
        }
    }

    public ImageType Type { get => imageType; set { imageType = value; LayoutChanged(); } }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Whether a sliced image draws its middle slice.</summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    public FillOrigin FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Direction of a radial fill, seen on the screen.</summary>
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Sprite pixels per canvas unit (a sprite of 100 pixels per unit shows at its pixel size).</summary>
    public float PixelsPerUnit
    {
        get
        {
            float canvasRef = Canvas?.ReferencePixelsPerUnit ?? 100f;
            float spritePpu = sprite?.PixelsPerUnit ?? 100f;
            return spritePpu > 0 ? spritePpu / canvasRef : 1f;
        }
    }

    protected internal override void Populate(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var tex = sprite?.Texture;
        var uv = ImageGeometry.SpriteUv(sprite);
        switch (imageType)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                ImageGeometry.Sliced(context, r, sprite, PixelsPerUnit, fillCenter, Color);
                break;
            case ImageType.Filled:
                if (preserveAspect) r = ImageGeometry.FitAspect(r, sprite, RectTransform.Pivot);
                ImageGeometry.Filled(context, r, uv, fillMethod, fillOrigin, fillAmount, fillClockwise, Color, tex);
                break;
            default:
                if (preserveAspect) r = ImageGeometry.FitAspect(r, sprite, RectTransform.Pivot);
                context.AddQuad(r, uv, Color, tex);
                break;
        }
    }

    // ---- layout: an image prefers its sprite's size -------------------------------------------------

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float PreferredWidth => sprite == null ? 0 : sprite.Rect.Width / PixelsPerUnit;
    public float PreferredHeight => sprite == null ? 0 : sprite.Rect.Height / PixelsPerUnit;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
}
