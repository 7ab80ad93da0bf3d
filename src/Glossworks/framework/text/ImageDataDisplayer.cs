using Glossworks.Engine;

namespace Glossworks;

/// <summary>A data-bound image; a star keeps its sprite and is switched on.</summary>
public sealed class ImageDataDisplayer : ImageDataDisplayerBase<ImageDataDisplayer.Values>
{
    public enum Values { Star = 0 }

    public override Sprite? GetSprite() => image?.Sprite;

    public override void SetupImageSettings()
    {
        if (data == Values.Star && image != null) image.Enabled = true;
    }
}
