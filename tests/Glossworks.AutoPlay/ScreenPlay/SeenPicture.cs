using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// A shown picture of the UI, as a person recognises it: what it depicts (the picture's own name, the way one
/// tells a lavender sprig from a strawberry) and its screen box.
/// </summary>
public readonly record struct SeenPicture(string Path, Rect Box, string Picture)
{
    /// <summary>What it depicts, without the folder it was drawn from.</summary>
    public string Depicts => Picture[(Picture.LastIndexOf('/') + 1)..];

    public override string ToString() => $"picture {Depicts}";
}
