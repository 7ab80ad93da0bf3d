using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

public sealed partial class ScreenPlayer
{
    // ---- the blender ------------------------------------------------------------------------------------

    /// <summary>
    /// A drag hint that ends over the blender: on it (a piece, a liquid brought onto its opening), or just above
    /// it within its width (a container tipped out from over the jar).
    /// </summary>
    private static bool BlenderLoadHint(ScreenView view) =>
        view.Hint is { Visible: true, Path: SeenHintPath.Drag or SeenHintPath.DragAndHold } hint
        && view.First(ThingKinds.Blender) is { } blender && Over(blender.Box, HandPoint(hint.To));

    private static bool Over(Rect box, Vector2 p) =>
        p.X >= box.X && p.X <= box.XMax && p.Y >= box.Y && p.Y <= box.YMax + box.Height * 0.5f;

    /// <summary>A hold hint over the blender: the blades run while the finger stays down.</summary>
    private static bool BladesHint(ScreenView view) =>
        view.Hint is { Visible: true, Path: SeenHintPath.Hold } hint
        && view.First(ThingKinds.Blender) is { } blender && blender.Box.Contains(HandPoint(hint.From));

    /// <summary>
    /// Presses where the hint's hand starts and drags at a steady pace to where it goes; a drag is let go
    /// there, a drag-and-hold is held there until the hint moves on (the liquid poured).
    /// </summary>
    private bool LoadBlender(ScreenView view)
    {
        var hint = view.Hint;
        var from = HandPoint(hint.From);
        var to = HandPoint(hint.To);
        bool hold = hint.Path == SeenHintPath.DragAndHold;
        Doing("the blender", $"pressed where the hint's hand starts ({from.X:0},{from.Y:0}) and dragged to where it goes ({to.X:0},{to.Y:0})" + (hold ? ", holding there" : ", letting go there"));
        hand.Press(from);
        hand.MoveTo(to, null, 0.5f);
        if (hold && !hand.WaitUntil(BlenderMoved(), StationSeconds))
            return Fail($"held where the hint's hand holds for {StationSeconds} s and the blender never moved on");
        hand.Release();
        return Answered(view, hint, "following the hint");
    }

    /// <summary>Holds still where the hint's hand holds until the hint goes: the jar is full.</summary>
    private bool RunBlades(ScreenView view)
    {
        var hint = view.Hint;
        var at = HandPoint(hint.From);
        Doing("the blender's blades", $"held at {at.X:0},{at.Y:0} where the hint's hand holds");
        hand.Press(at);
        bool done = hand.WaitUntil(BlenderMoved(), StationSeconds);
        hand.Release();
        // What the blender made goes into the bowl: the mixing comes next.
        if (done) putInSinceMixing = true;
        return done || Fail($"holding for {StationSeconds} s never moved the blender on");
    }

    /// <summary>
    /// The hint hides while the finger is down, so a hold ends by what the screen does: the view turning (to the
    /// jar once a liquid is in, back to the bowl once the jar is full), seen by the things around the blender
    /// moving; or the blender gone. The blender's own box is no cue: pieces jump inside it while it runs.
    /// </summary>
    private static Func<bool> BlenderMoved()
    {
        var start = Around(Look());
        return () =>
        {
            var view = Look();
            if (view.First(ThingKinds.Blender) == null) return true;
            var now = Around(view);
            foreach (var (key, was) in start)
                if (!now.TryGetValue(key, out var at) || Vector2.Distance(at, was) > HintMoved) return true;
            return false;
        };
    }

    // The drawn things that stand still while the blender works, by kind and name (ingredients may be carried).
    private static Dictionary<string, Vector2> Around(ScreenView view)
    {
        var around = new Dictionary<string, Vector2>();
        foreach (var t in view.Things)
            if (t.Kind is not (ThingKinds.Blender or ThingKinds.Ingredient or "prop")) around.TryAdd(t.Kind + "/" + t.Name, t.Centre);
        return around;
    }

    /// <summary>The hint shown differs from <paramref name="followed"/>: gone, another path, or another place.</summary>
    private static bool MovedOn(ScreenHint followed)
    {
        var now = Look().Hint;
        return !now.Visible || now.Path != followed.Path
            || Vector2.Distance(now.From, followed.From) > HintMoved || Vector2.Distance(now.To, followed.To) > HintMoved;
    }

    private const float HintMoved = 12f;

    // Hints followed in a row that nothing answered: neither the hint nor anything drawn moved on.
    private int unansweredHints;

    /// <summary>
    /// Whether following the hint did something a person sees (the hint moved on, or a drawn thing moved or
    /// changed); false, with the failure, once it did nothing too many times in a row.
    /// </summary>
    private bool Answered(ScreenView before, ScreenHint followed, string what)
    {
        // Once what was let go has come to rest: a thing that glided back to where it lay did nothing.
        hand.WaitUntil(() => !StillMoving(Look()), 1.5f);
        bool answered = MovedOn(followed) || Answered(before, Look());
        unansweredHints = answered ? 0 : unansweredHints + 1;
        return unansweredHints <= MaxTries || Fail($"{what} {unansweredHints} times in a row did nothing on screen");
    }
}
