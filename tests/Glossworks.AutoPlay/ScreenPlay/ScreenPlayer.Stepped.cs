using System.Numerics;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- stepped tools: the hint shows each step on the thing over the bowl -----------------------------

    private const float SteppedSeconds = 60f;

    // Between two steps the hint is away for the step's wait; longer than this with the HUD still naming the thing is a stall.
    private const float HintBackSeconds = 4f;

    // A hold is let go once what is drawn has stood still this long (the step's clip has played out).
    private const float HoldStillSeconds = 0.4f;
    private const float HoldLongestSeconds = 6f;

    /// <summary>
    /// The thing a stepped tool's hint is shown on: the HUD names what is under way and the hint's hand starts on
    /// a drawn ingredient with no finger down. Null otherwise.
    /// </summary>
    private SeenThing? SteppedUnderHint(ScreenView view)
    {
        if (!view.Hint.Visible || hand.Pressed || HeldName().Length == 0) return null;
        if (view.Hint.Path is not (SeenHintPath.Tap or SeenHintPath.Hold or SeenHintPath.Swipe or SeenHintPath.Drag)) return null;
        var from = HandPoint(view.Hint.From);
        if (!OnScreen(from)) return null;
        SeenThing? best = null;
        foreach (var t in view.OfKind(ThingKinds.Ingredient))
            if (t.Box.Width >= 2f && t.Box.Contains(from) && OverTheBowl(view, t) != null && (best == null || t.Box.Width * t.Box.Height < best.Value.Box.Width * best.Value.Box.Height)) best = t;
        return best;
    }

    // Since when the HUD has named a thing with the finger up and no hint shown.
    private float namedWithoutHintSince = float.NaN;

    /// <summary>
    /// Let go over the bowl, a stepped thing stays named on the HUD and glides into place before its hint shows:
    /// a person waits for the hand rather than take something else meanwhile (a press anywhere may count as a tap).
    /// </summary>
    private bool AwaitingStepHint(ScreenView view)
    {
        if (hand.Pressed || HeldName().Length == 0 || OverTheBowl(view) == null)
        {
            namedWithoutHintSince = float.NaN;
            return false;
        }
        if (float.IsNaN(namedWithoutHintSince)) namedWithoutHintSince = PlayedSeconds;
        return PlayedSeconds - namedWithoutHintSince < HintBackSeconds;
    }

    /// <summary>A thing drawn over the bowl (a stepped thing glides there to work); without one named, any ingredient.</summary>
    private static SeenThing? OverTheBowl(ScreenView view, SeenThing? thing = null)
    {
        if (view.First(ThingKinds.Bowl) is not { } bowl) return null;
        foreach (var t in thing is { } one ? new[] { one } : view.OfKind(ThingKinds.Ingredient))
            if (t.Box.Width >= 2f && bowl.Box.Contains(t.Centre)) return t;
        return null;
    }

    /// <summary>
    /// Does what the hint's hand shows on the stepped thing, again each time it shows, until the HUD no longer
    /// names the thing (done, it goes into the bowl). The hint is away while the finger is down, for a second
    /// after a release and while a step plays out; a person waits for it to come back.
    /// </summary>
    private bool FollowSteps(SeenThing ingredient)
    {
        string name = HeldName();
        Doing($"the steps of '{name}'", $"followed the hint on {ingredient}");
        float end = PlayedSeconds + SteppedSeconds;
        int gestures = 0;
        while (true)
        {
            if (!hand.WaitUntil(() => HeldName() != name || Look().Hint.Visible, HintBackSeconds))
                return Fail($"after {gestures} gestures on '{name}' no hint came back while the HUD still names it");
            if (HeldName() != name) break;
            if (PlayedSeconds >= end) return Fail($"{gestures} gestures as the hint shows in {SteppedSeconds} s never finished '{name}'");
            var hint = Look().Hint;
            gestures++;
            Tried = $"gesture {gestures}: {Follow(hint)}";
        }
        namedWithoutHintSince = float.NaN;
        putInSinceMixing = true;
        return true;
    }

    /// <summary>One gesture the way the hint's hand goes; returns what was done, for a failure's message.</summary>
    private string Follow(ScreenHint hint)
    {
        var from = HandPoint(hint.From);
        var to = HandPoint(hint.To);
        switch (hint.Path)
        {
            case SeenHintPath.Tap:
                hand.Tap(from);
                return $"tapped at {from.X:0},{from.Y:0}";
            case SeenHintPath.Hold:
            {
                hand.Press(from);
                float held = HoldUntilStill();
                hand.Release();
                return $"held at {from.X:0},{from.Y:0} for {held:0.0} s";
            }
            case SeenHintPath.Swipe:
                hand.Press(from);
                // A swipe is quicker than a drag.
                hand.MoveTo(to, null, 2f);
                hand.Release();
                return $"swiped from {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0}";
            default:
                hand.Press(from);
                hand.MoveTo(to, null, 0.5f);
                hand.Wait(0.2f);
                hand.Release();
                return $"dragged from {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0}";
        }
    }

    // Held while what is drawn keeps changing (the step's clip playing); let go once it has stood still a moment.
    private float HoldUntilStill()
    {
        float start = PlayedSeconds;
        float stillSince = PlayedSeconds;
        var before = Look();
        while (PlayedSeconds - start < HoldLongestSeconds)
        {
            hand.Frame();
            var now = Look();
            if (Answered(before, now)) stillSince = PlayedSeconds;
            before = now;
            if (PlayedSeconds - stillSince >= HoldStillSeconds && PlayedSeconds - start >= HoldStillSeconds) break;
        }
        return PlayedSeconds - start;
    }
}
