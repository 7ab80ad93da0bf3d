using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the melting spoon ------------------------------------------------------------------------------

    /// <summary>A drag hint that starts at the melting spoon: the spoon to bring down onto the flame, or to pour.</summary>
    private static bool SpoonHint(ScreenView view) =>
        view.Hint is { Visible: true, Path: SeenHintPath.Drag } hint && AtTheMeltingSpoon(view, HandPoint(hint.From));

    // Within the spoon's drawn size around it: the hand's start is the spoon's middle, its liquid lies in the bowl of it.
    private static bool AtTheMeltingSpoon(ScreenView view, Vector2 p)
    {
        foreach (var spoon in view.OfKind(ThingKinds.MeltingSpoon))
        {
            var reach = new Vector2(MathF.Max(spoon.Box.Width, spoon.Box.Height));
            if (Vector2.Abs(p - spoon.Centre).X <= reach.X && Vector2.Abs(p - spoon.Centre).Y <= reach.Y) return true;
        }
        return false;
    }

    /// <summary>
    /// Presses where the hint's hand starts, drags to where it goes and holds the spoon there while it works
    /// (the hint hides while it melts or pours): until the hint shows the next move, or the spoon is gone.
    /// </summary>
    private bool MoveSpoon(ScreenView view)
    {
        var hint = view.Hint;
        var from = HandPoint(hint.From);
        var to = HandPoint(hint.To);
        Doing("the melting spoon", $"pressed where the hint's hand starts ({from.X:0},{from.Y:0}), dragged to where it goes ({to.X:0},{to.Y:0}) and held it there");
        hand.Press(from);
        hand.MoveTo(to, null, 0.5f);
        bool Over()
        {
            var now = Look();
            return now.First(ThingKinds.MeltingSpoon) == null || now.Hint.Visible && MovedOn(hint);
        }
        // Held with no change for this long, the spoon wants something else: let go and look again.
        bool over = hand.WaitUntil(Over, SpoonHoldSeconds);
        hand.Release();
        putInSinceMixing = true;
        return over || Answered(view, hint, "dragging the spoon as the hint shows");
    }

    private const float SpoonHoldSeconds = 12f;
}
