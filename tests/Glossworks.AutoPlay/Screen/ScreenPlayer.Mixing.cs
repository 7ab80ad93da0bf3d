using System.Numerics;

namespace Glossworks.AutoPlay;

public sealed partial class ScreenPlayer
{
    // ---- mixing ---------------------------------------------------------------------------------------

    private const float MixSeconds = 60f;

    // Something went in since the last mixing: a person mixes after putting things in, not again after.
    private bool putInSinceMixing;

    // The pour comes after a mixing; before it, the bowl standing by the container is only the table's view.
    private bool mixedOnce;

    /// <summary>The mixing is over once the progress dots move on, or the container page wants the hand.</summary>
    private Func<bool> MixedOrCalledAway(float dots) => () =>
    {
        var view = Look();
        if (view.Progress.Dots <= dots + 1e-4f && ContainerChoice(view) == null) return false;
        putInSinceMixing = false;
        mixedOnce = true;
        return true;
    };

    /// <summary>Circles the spoon around the bowl until the progress dots move on.</summary>
    private bool Stir(SeenThing bowl)
    {
        Doing("stirring", $"circles over {bowl}");
        var before = Look().Progress;
        var radius = new Vector2(bowl.Box.Width * 0.25f, bowl.Box.Height * 0.2f);
        hand.Press(bowl.Centre + new Vector2(radius.X, 0f));
        bool done = hand.Circle(bowl.Centre, radius, MixedOrCalledAway(before.Dots), MixSeconds);
        hand.Release();
        return done || Fail("stirring never moved the progress on");
    }

    /// <summary>Taps the pestle into the mortar until the progress dots move on.</summary>
    private bool TapMortar(SeenThing mortar)
    {
        Doing("the mortar", $"taps on {mortar}");
        var over = MixedOrCalledAway(Look().Progress.Dots);
        float end = PlayedSeconds + MixSeconds;
        while (!over())
        {
            if (PlayedSeconds >= end) return Fail("tapping the mortar never moved the progress on");
            hand.Tap(mortar.Centre);
            hand.Wait(0.15f);
        }
        return true;
    }
}
