using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the knife --------------------------------------------------------------------------------------

    /// <summary>A rub hint over the cutting board while the knife shows: the knife's strokes across the fruit.</summary>
    private static bool KnifeHint(ScreenView view) =>
        view.Hint is { Visible: true, Path: SeenHintPath.Rub } hint && view.First(ThingKinds.Knife) != null
        && view.First(ThingKinds.Board) is { } board && board.Box.Contains(HandPoint(hint.From));

    /// <summary>
    /// Presses where the hint's hand starts and rubs to where it goes and back, holding on, until the knife is
    /// no longer drawn: it leaves once the fruit is cut, and the board takes the pieces away.
    /// </summary>
    private bool Chop(ScreenView view)
    {
        var from = HandPoint(view.Hint.From);
        var to = HandPoint(view.Hint.To);
        Doing("the knife", $"pressed where the hint's hand starts ({from.X:0},{from.Y:0}) and rubbed to where it goes ({to.X:0},{to.Y:0}) and back until the knife went");
        hand.Press(from);
        bool gone = hand.Rub(from, to, () => Look().First(ThingKinds.Knife) == null, StationSeconds);
        hand.Release();
        return gone || Fail($"rubbing as the hint shows for {StationSeconds} s never sent the knife away");
    }
}
