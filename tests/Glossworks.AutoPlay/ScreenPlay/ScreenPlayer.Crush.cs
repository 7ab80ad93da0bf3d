using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the crusher ----------------------------------------------------------------------------------

    // What was struck in the crusher already: lying there still, it is struck on without waiting for a hint.
    private readonly HashSet<string> struck = new();

    /// <summary>An ingredient lying in the crusher as drawn: the station's now, though the HUD still names it.</summary>
    private static SeenThing? InTheCrusher(ScreenView view)
    {
        if (view.First(ThingKinds.Crusher) is not { } crusher) return null;
        foreach (var t in view.OfKind(ThingKinds.Ingredient))
            if (t.Box.Width >= 2f && crusher.Box.Contains(t.Centre)) return t;
        return null;
    }

    /// <summary>
    /// Taps where the hint taps (on the thing itself with no hint shown) until the crusher is seen empty: each
    /// tap strikes it flatter, and the strikes' answer is no end, the thing leaving is.
    /// </summary>
    private bool Crush(ScreenView view, SeenThing ingredient)
    {
        var at = view.Hint is { Visible: true, Path: SeenHintPath.Tap } hint && OnScreen(HandPoint(hint.From)) ? HandPoint(hint.From) : ingredient.ShownCentre;
        struck.Add(ingredient.Name);
        Doing("the crusher", $"taps at {at.X:0},{at.Y:0} while {ingredient} lies in it");
        float end = PlayedSeconds + StationSeconds;
        while (InTheCrusher(Look()) is not null)
        {
            if (PlayedSeconds >= end) return Fail($"tapping for {StationSeconds} s never crushed '{ingredient.Name}' away");
            hand.Tap(at);
            hand.Wait(0.3f);
        }
        putInSinceMixing = true;
        return true;
    }
}
