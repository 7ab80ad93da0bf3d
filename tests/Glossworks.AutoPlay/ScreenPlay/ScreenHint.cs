using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// The hand hint as drawn: the path, where the hand starts and where it goes (screen pixels, top-left origin,
/// as the HUD reports it), the label beside it, and whether it shows at all.
/// </summary>
public readonly record struct ScreenHint(SeenHintPath Path, Vector2 From, Vector2 To, string Label, bool Visible)
{
    public static readonly ScreenHint None = new(SeenHintPath.Tap, default, default, "", false);

    public override string ToString() =>
        Visible ? $"{Path} \"{Label}\" from {From.X:0},{From.Y:0} to {To.X:0},{To.Y:0}" : "no hint";
}
