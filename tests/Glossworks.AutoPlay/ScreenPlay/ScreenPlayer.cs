using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// A player that sees only the screen: each frame it looks (<see cref="ScreenView"/>), picks out what a person
/// would do next from what is drawn, the hand hint first, and does it with a person's hand
/// (<see cref="ScreenHand"/>). It never reads a level's, an ingredient's or a station's fields; what it is
/// told by the game is what the screen shows.
/// </summary>
public sealed partial class ScreenPlayer
{
    /// <summary>Frames of a steady 1/60 s, as the auto-player's steady play counts them.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly HeadlessRunner run;
    private readonly ScreenHand hand;

    public ScreenPlayer(HeadlessRunner run)
    {
        this.run = run;
        hand = new ScreenHand(run.Pointer, StepOne);
    }

    /// <summary>Steps one frame in place of the runner (a real window runs its own clock); returns its seconds.</summary>
    public Func<float, float>? StepFrame { get; set; }

    /// <summary>Game seconds the player has stepped so far.</summary>
    public float PlayedSeconds { get; private set; }

    /// <summary>Why the last play stopped short: the step, the hint shown, what was tried and what the screen showed.</summary>
    public string? Failure { get; private set; }

    /// <summary>What the player is doing now, named as a person would say it.</summary>
    public string Step { get; private set; } = "start";

    /// <summary>What the hand last tried, for a failure's message.</summary>
    public string Tried { get; private set; } = "nothing yet";

    private float StepOne()
    {
        float dt = StepFrame?.Invoke(FrameSeconds) ?? Run(FrameSeconds);
        PlayedSeconds += dt;
        return dt;
    }

    private float Run(float dt)
    {
        run.Step(dt);
        return dt;
    }

    private static ScreenView Look() => ScreenView.Look();

    private bool Fail(string why)
    {
        var view = Look();
        Failure ??= $"step '{Step}', hint shown: {view.Hint}; tried: {Tried}; {why}. On screen: {view.Describe()}. Before: {string.Join(" | ", history)}";
        hand.Release();
        return false;
    }

    private void Doing(string step, string tried)
    {
        if (Step != "start" || Tried != "nothing yet") history.Enqueue($"{PlayedSeconds:0.0} s {Step}: {Tried}");
        while (history.Count > 6) history.Dequeue();
        Step = step;
        Tried = tried;
    }

    // The last few things done before the current one, for a failure's message.
    private readonly Queue<string> history = new();

    // ---- what shows ---------------------------------------------------------------------------------

    /// <summary>The results' retry button: the level is won and shown as won.</summary>
    public static bool ResultsShown(ScreenView view) => view.ButtonAt("Win/RetryButton") is { OnTop: true };

    private static readonly string[] StartButtons = { "Main/StartButton", "SponsorLayout/StartButton", "Main/StartButtonMakeOver" };

    private static SeenControl? StartButton(ScreenView view)
    {
        foreach (var path in StartButtons)
            if (view.ButtonAt(path) is { OnTop: true } b) return b;
        return null;
    }

    /// <summary>Waits for a control to stand still where it shows, then taps its middle.</summary>
    private bool TapWhenStill(Func<ScreenView, SeenControl?> find, string what, float seconds = 10f)
    {
        Rect last = default;
        int still = 0;
        if (!hand.WaitUntil(() =>
            {
                var c = find(Look());
                if (c is not { OnTop: true } shown) { still = 0; return false; }
                still = shown.Box.Equals(last) ? still + 1 : 0;
                last = shown.Box;
                return still >= 3;
            }, seconds))
            return Fail($"{what} never stood still to be tapped");
        Tried = $"tapped {what} at {last.Center.X:0},{last.Center.Y:0}";
        hand.Tap(last.Center);
        return true;
    }

    // ---- the whole level --------------------------------------------------------------------------

    /// <summary>From the main panel's start button to the results of a win, by what the screen shows.</summary>
    public bool PlayToWin(float maxSeconds = 300f)
    {
        Doing("start", "waiting for the start button");
        if (!TapWhenStill(StartButton, "the start button")) return false;
        float end = PlayedSeconds + maxSeconds;
        while (true)
        {
            var view = Look();
            if (ResultsShown(view)) return true;
            if (PlayedSeconds >= end) return Fail($"no win after {maxSeconds} s");
            if (!Act(view)) return false;
        }
    }

    /// <summary>One thing a person would do with what the screen shows now; true while the play goes on.</summary>
    private bool Act(ScreenView view)
    {
        // The dots moving on mark a new stage: what would not come along before may now.
        if (MathF.Abs(view.Progress.Dots - stageDots) > 1e-4f)
        {
            stageDots = view.Progress.Dots;
            stayedPut.Clear();
            tries.Clear();
        }
        if (view.ButtonAt("PhotoFilter/ConfirmButton") is { OnTop: true }) return TapWhenStill(v => v.ButtonAt("PhotoFilter/ConfirmButton"), "the photo filter's confirm");
        if (KindChoose(view) != null) return ChooseKind(view);
        if (IngredientChoice(view) is { } ingredients) return ChooseIngredient(view, ingredients);
        if (JewelryShown(view) && !MakeoverPages.Any(p => p.StartsWith("jewelry", StringComparison.Ordinal))) return DecideJewelry(view);
        if (MakeoverOptionsShown(view) is { } options) return PlayMakeoverPage(view, options);
        if (ContainerChoice(view) is { } choice) return ChooseContainer(choice);
        if (StillMoving(view)) return WaitAFrame();
        // A station's hint is followed as drawn: what it works on is the station's, not the table's.
        if (KnifeHint(view)) return Chop(view);
        if (BlenderLoadHint(view)) return LoadBlender(view);
        if (BladesHint(view)) return RunBlades(view);
        if (SpoonHint(view)) return MoveSpoon(view);
        // Once rubbed, a thing still lying on the grater wants more rubbing, hint or not.
        if (OnTheGrater(view) is { } grated && (view.Hint is { Visible: true, Path: SeenHintPath.Rub } || rubbed.Contains(grated.Name))) return Grate(view, grated);
        if (SteppedUnderHint(view) is { } stepped) return FollowSteps(stepped);
        if (AwaitingStepHint(view)) return WaitAFrame();
        if (InTheCrusher(view) is { } crushed && (view.Hint is { Visible: true, Path: SeenHintPath.Tap } || struck.Contains(crushed.Name))) return Crush(view, crushed);
        // A hand drawn off the screen is no hint a person sees.
        if (view.Hint is { Visible: true, Path: SeenHintPath.Tap } hint && OnScreen(HandPoint(hint.From)) && HeldName().Length == 0)
        {
            // The pestle answers every tap: a person taps on it until the mixing is seen done.
            var tapAt = HandPoint(hint.From);
            if (view.First(ThingKinds.Pestle) is { } pestle && view.First(ThingKinds.Bowl) is { Name: var bowlName } struck
                && bowlName.Contains("Mortar", StringComparison.Ordinal) && (pestle.Box.Contains(tapAt) || struck.Box.Contains(tapAt)))
                return TapMortar(struck, tapAt);
            return TapAlongHint(view);
        }
        if (NextOnTheTable(view) is { } ingredient) return BringIn(view, ingredient);
        // Mixing follows what went in: a spoon standing in the bowl is stirred, a mortar is struck.
        if (putInSinceMixing)
        {
            // A mortar is struck, whatever tool passes over it (a stepped ingredient's spoon on its way out).
            if (view.First(ThingKinds.Bowl) is { Name: var name } mortar && name.Contains("Mortar", StringComparison.Ordinal)) return TapMortar(mortar, mortar.ShownCentre);
            if (view.First(ThingKinds.Spoon) is { } spoon && view.First(ThingKinds.Bowl) is { } bowl && spoon.Box.Overlaps(bowl.Box)) return Stir(bowl, view.Hint);
        }
        if (mixedOnce && view.Hint is { Visible: true, Path: SeenHintPath.Swipe or SeenHintPath.Drag or SeenHintPath.DragAndHold } && BowlAtContainer(view) is { } at) return Pour(view, at);
        return WaitAFrame();
    }

    private float stageDots;

    private bool WaitAFrame()
    {
        hand.Frame();
        return true;
    }

    // What was drawn a few frames ago, to see the camera and the things come to rest.
    private readonly Dictionary<string, Vector2> lastCentres = new();
    private readonly Dictionary<string, Vector2> sums = new();
    private int stillFrames;

    /// <summary>Whether the drawn things still move on their own (the camera gliding, a thing coming in): a person waits.</summary>
    private bool StillMoving(ScreenView view)
    {
        // Things of one name (seven berries) are summed: any of them moving moves the sum.
        sums.Clear();
        foreach (var t in view.Things)
            if (t.Kind != "prop") sums[t.Kind + "/" + t.Name] = sums.GetValueOrDefault(t.Kind + "/" + t.Name) + t.Centre;
        bool moved = sums.Count != lastCentres.Count;
        foreach (var (key, sum) in sums)
            if (!lastCentres.TryGetValue(key, out var c) || Vector2.Distance(c, sum) > 0.5f) moved = true;
        lastCentres.Clear();
        foreach (var (key, sum) in sums) lastCentres[key] = sum;
        stillFrames = moved ? 0 : stillFrames + 1;
        return stillFrames < 3;
    }
}
