using System.Diagnostics;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>
/// Plays the real main scene the way a person would: it reads the scene only to aim (where the start button,
/// an ingredient or the bowl is on the screen) and acts only through the runner's scripted pointer, stepping
/// the frames itself with the frame times of its <see cref="PlayVariation"/>.
/// </summary>
public sealed partial class AutoPlayer : IFrameClock
{
    private readonly HeadlessRunner run;
    private readonly ScriptedPointer pointer;
    private int ingredientMask = -1;

    public AutoPlayer(HeadlessRunner run, PlayVariation variation, IFrameRecorder? recorder = null)
    {
        this.run = run;
        pointer = run.Pointer;
        Variation = variation;
        Recorder = recorder;
    }

    public PlayVariation Variation { get; }

    public IFrameRecorder? Recorder { get; set; }

    /// <summary>
    /// Steps one frame in place of the runner (a real window runs its own clock); given the frame time wanted,
    /// it returns the one used.
    /// </summary>
    public Func<float, float>? StepFrame { get; set; }

    /// <summary>A second hand that interrupts between this player's frames and picks their frame times.</summary>
    public InterferingHand? Interference { get; set; }

    /// <summary>What the hand does in the frames being stepped now.</summary>
    public PlayPhase Phase { get; private set; }

    /// <summary>Scaled-free seconds the player has stepped so far.</summary>
    public float PlayedSeconds { get; private set; }

    float IFrameClock.Now => PlayedSeconds;

    /// <summary>Why the last play stopped short; null while all went as meant.</summary>
    public string? Failure { get; private set; }

    /// <summary>The scene's game manager, found without making one (its singleton would create itself on first use).</summary>
    public static GameManager? Manager => SceneObject.Find("GameManager")?.GetComponent<GameManager>().OrNull();

    public static Level? CurrentLevel => Manager?.gameController?.currentLevel.OrNull();

    private static float ScreenHeight => Screen.Height;

    // ---- frames ---------------------------------------------------------------------------------------

    private float lastFrameTime = 1f / 60f;

    /// <summary>
    /// Steps one frame, timing it and counting what it allocated. Only the frame's own thread is counted, exactly:
    /// the all-threads total is rounded to allocation blocks and takes in whatever else the process runs.
    /// </summary>
    public void Frame()
    {
        float dt = Variation.NextFrameTime();
        if (Interference is { } hand)
        {
            hand.BeforeFrame(run, Phase);
            dt = hand.FrameTime();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        if (StepFrame != null) dt = StepFrame(dt);
        else run.Step(dt);
        long ticks = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        lastFrameTime = dt;
        PlayedSeconds += dt;
        Recorder?.Record(Phase, ticks, bytes);
    }

    private bool FramesUntil(Func<bool> condition, float maxSeconds) => FrameWait.Until(this, condition, maxSeconds);

    private void FramesFor(float seconds)
    {
        float end = PlayedSeconds + seconds;
        while (PlayedSeconds < end) Frame();
    }

    /// <summary>Stops the play with a reason (the first one given is kept) and lets go of the pointer.</summary>
    public bool Fail(string why)
    {
        Failure ??= why;
        pointer.Release();
        Phase = PlayPhase.Waiting;
        return false;
    }

    // ---- adding ingredients ---------------------------------------------------------------------------

    /// <summary>Brings the current group into the bowl; true once the level has left <see cref="LevelState.AddIngredients"/>.</summary>
    public bool PlayCurrentGroup(float maxSeconds = 60f, Func<bool>? stopWhen = null)
    {
        float end = PlayedSeconds + maxSeconds;
        if (!FramesUntil(() => Level.levelState == LevelState.AddIngredients && CurrentLevel?.currentIngredients.Count > 0, 10f))
            return Fail($"the level did not reach a spawned group (state {Level.levelState})");
        while (Level.levelState == LevelState.AddIngredients)
        {
            if (stopWhen?.Invoke() == true) return true;
            if (PlayedSeconds >= end) return Fail($"the group was not in the bowl after {maxSeconds} s");
            var level = CurrentLevel;
            if (level == null) return Fail("the level is gone");
            if (level.cutController.OrNull() is { canCut: true, moveBoard: false } cutter)
            {
                if (!Chop(cutter)) return false;
                continue;
            }
            if (level.blenderController.OrNull() is { isBlending: true } blender && ReadyForInput())
            {
                if (!Blend(blender)) return false;
                continue;
            }
            if (GraterArmed(level) is { } grater && ReadyForInput())
            {
                if (!Grate(grater)) return false;
                continue;
            }
            var next = NextIngredient(level);
            if (next == null || !ReadyForInput())
            {
                Frame();
                continue;
            }
            if (!BringIn(level, next)) return false;
            FramesFor(Variation.Pause());
        }
        return true;
    }

    /// <summary>Waits for a spawned group on the table and a camera at rest, as a person would before reaching out.</summary>
    public bool WaitForSpawnedGroup(float maxSeconds = 10f)
    {
        Phase = PlayPhase.Waiting;
        return FramesUntil(() => Level.levelState == LevelState.AddIngredients && CurrentLevel?.currentIngredients.Count > 0
                && !CameraPositionController.IsAnimating && CameraAtRest(), maxSeconds)
            || Fail($"no group came to the table (state {Level.levelState})");
    }

    /// <summary>Brings the next ingredient of the group into the bowl.</summary>
    public bool BringInOne(float maxSeconds = 20f)
    {
        float end = PlayedSeconds + maxSeconds;
        while (true)
        {
            if (PlayedSeconds >= end) return Fail("no ingredient could be brought in");
            var level = CurrentLevel;
            if (level == null) return Fail("the level is gone");
            var next = NextIngredient(level);
            if (next != null && ReadyForInput()) return BringIn(level, next);
            Frame();
        }
    }

    /// <summary>Start, then the first group: what the table handling reaches of a level.</summary>
    public bool PlayFirstGroup(float maxSeconds = 60f) => PressStart() && WaitForSpawnedGroup() && PlayCurrentGroup(maxSeconds);

    private static Ingredient? NextIngredient(Level level)
    {
        if (level.touchedIngredient.IsLive()) return null;
        var atTheBoard = level.cutController.OrNull()?.ingredient;
        foreach (var i in level.currentIngredients)
            if (i.IsLive() && i.SceneObject.ActiveInHierarchy && !i.isCompleted && !i.isReturningToStartPos && i != atTheBoard) return i;
        return null;
    }

    /// <summary>The camera stands where it is going and no screen animates: the input blocker is down.</summary>
    private bool ReadyForInput() => CameraAtRest() && CanvasController.AnimationCount == 0;

    private Vector3 lastCameraPosition = new(float.NaN);
    private int stillFrames;

    /// <summary>
    /// Aiming needs a camera that stands still where it is going: the level's camera may wait before it glides
    /// to its marker, so standing still alone is not enough while a marker is asked for and not reached.
    /// </summary>
    private bool CameraAtRest()
    {
        var cam = Camera.Main;
        var controller = CameraPositionController.Instance;
        if (cam == null || controller == null) return false;
        var p = cam.Transform.Position;
        stillFrames = Vector3.DistanceSquared(p, lastCameraPosition) < 1e-8f ? stillFrames + 1 : 0;
        lastCameraPosition = p;
        if (CameraPositionController.IsAnimating || stillFrames < 2) return false;
        var asked = (CameraPositions)controller.cameraPositionIdx;
        return CameraPositionController.IsCameraOnPosition(p, asked) || stillFrames > 90;
    }

    private int reachStart;

    // A reach the second hand broke into is made again rather than failed; a person taps again.
    private bool ReachInterrupted() => Interference?.Interruptions > reachStart;

    private bool BringIn(Level level, Ingredient ingredient)
    {
        var bowlHome = level.ingredientBowlPosition.IsLive() ? level.ingredientBowlPosition!.Position : Vector3.Zero;
        float radius = level.bowl.IsLive() ? level.bowl!.bowlRadius : 1f;
        if (!TryAim(ingredient, out var grip)) return Fail($"ingredient '{ingredient.Name}' cannot be hit on the screen");
        reachStart = Interference?.Interruptions ?? 0;

        switch (ingredient.bowlAction)
        {
            case BowlAction.DropIn when Variation.TapDropIn():
                Phase = PlayPhase.Tapping;
                pointer.Press(grip);
                Frame();
                FramesFor(Variation.TapDuration());
                pointer.Release();
                Frame();
                break;
            case BowlAction.DropIn:
                pointer.Press(grip);
                Frame();
                Phase = PlayPhase.Dragging;
                if (!DragTo(grip, TablePoint(bowlHome, radius * Variation.AimFraction()), ingredient)) return false;
                FramesUntil(() => ingredient.isCompleted, 3f);
                pointer.Release();
                Frame();
                break;
            case BowlAction.Hold:
                pointer.Press(grip);
                Frame();
                Phase = PlayPhase.Dragging;
                // Where the lifted ingredient is seen over the bowl, as the hint shows it, give or take a little.
                var over = TablePoint(level.HoldPointOnTable(ingredient, ingredient.Transform.Position), radius * 0.3f * Variation.AimFraction());
                if (!DragTo(grip, over, ingredient)) return false;
                Phase = PlayPhase.Holding;
                if (!FramesUntil(() => ingredient.isCompleted, 10f)) return Fail($"holding '{ingredient.Name}' over the bowl did not complete it");
                pointer.Release();
                Frame();
                break;
            case BowlAction.Shake:
                pointer.Press(grip);
                Frame();
                Phase = PlayPhase.Dragging;
                // Within twice the bowl's radius, with room for the strokes.
                float reach = radius * (0.4f + Variation.AimFraction());
                var centre = TablePoint(bowlHome, reach);
                if (!DragTo(grip, centre, ingredient)) return false;
                Phase = PlayPhase.Shaking;
                if (!Shake(centre, radius * 0.35f, ingredient)) return false;
                pointer.Release();
                Frame();
                break;
            case BowlAction.Cutting:
                // Put on the bowl it goes to the board; the chopping follows once the knife is ready.
                return HandToStation(ingredient, grip, bowlHome, radius, () => level.cutController.OrNull()?.ingredient == ingredient, "the cutting board");
            case BowlAction.Grate:
                // Likewise to the grater; the rubbing follows once it lies there.
                return HandToStation(ingredient, grip, bowlHome, radius, () => level.gratingController.OrNull()?.ingredient == ingredient, "the grater");
            case BowlAction.Blend:
                // The blender takes it from the table by itself; its steps are played as they come.
                Phase = PlayPhase.Waiting;
                return true;
            case BowlAction.AnimationSteps:
                if (!PlayStepped(level, ingredient, grip)) return false;
                break;
            case BowlAction.Melt:
                if (!PlayMelt(level, ingredient, grip, bowlHome, radius)) return false;
                break;
            case BowlAction.Crush:
                if (!PlayCrush(level, ingredient, grip, bowlHome, radius)) return false;
                break;
            default:
                return Fail($"ingredient '{ingredient.Name}' needs {ingredient.bowlAction}, which the auto-player does not play");
        }
        Phase = PlayPhase.Waiting;
        if (FramesUntil(() => ingredient.isCompleted || !ingredient.IsLive(), 5f)) return true;
        // A reach the second hand broke into (a pause that held a tap for a minute) is made again, as a person would.
        if (ReachInterrupted()) return true;
        return Fail($"ingredient '{ingredient.Name}' ({ingredient.bowlAction}) was not completed");
    }

    /// <summary>Drags a station's ingredient onto the bowl and lets go; true once the station has taken it.</summary>
    private bool HandToStation(Ingredient ingredient, Vector2 grip, Vector3 bowlHome, float radius, Func<bool> taken, string station) =>
        HandOverBowl(ingredient, grip, bowlHome, radius)
        && (FramesUntil(taken, 3f) || Fail($"ingredient '{ingredient.Name}' did not go to {station}"));

    /// <summary>The opening every station's play shares: the ingredient dragged from its grip onto the bowl and let go.</summary>
    private bool HandOverBowl(Ingredient ingredient, Vector2 grip, Vector3 bowlHome, float radius)
    {
        pointer.Press(grip);
        Frame();
        Phase = PlayPhase.Dragging;
        if (!DragTo(grip, TablePoint(bowlHome, radius * Variation.AimFraction()), ingredient)) return false;
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    /// <summary>Moves the held pointer to the target at the variation's speed; stops early once the ingredient is done.</summary>
    private bool DragTo(Vector2 from, Vector2 to, Ingredient ingredient)
    {
        float speed = Variation.DragSpeed() * ScreenHeight;
        var p = from;
        float end = PlayedSeconds + 10f;
        while (Vector2.Distance(p, to) > 0.5f)
        {
            if (PlayedSeconds >= end) return Fail($"dragging '{ingredient.Name}' took too long");
            if (ingredient.isCompleted) return true;
            var step = to - p;
            float len = step.Length();
            float move = MathF.Min(len, speed * lastFrameTime);
            p += step / len * move;
            pointer.MoveTo(p);
            Frame();
        }
        pointer.MoveTo(to);
        Frame();
        return true;
    }

    /// <summary>Strokes left and right around the centre on the screen until the ingredient is done.</summary>
    private bool Shake(Vector2 centre, float worldAmplitude, Ingredient ingredient)
    {
        var cam = Camera.Main!;
        var edge = WorldToScreen(cam, ScreenToTable(cam, centre) + new Vector3(worldAmplitude, 0f, 0f));
        float amplitude = MathF.Abs(edge.X - centre.X);
        float rate = Variation.ShakeRate();
        float start = PlayedSeconds;
        float end = start + 10f;
        while (!ingredient.isCompleted)
        {
            if (PlayedSeconds >= end) return Fail($"shaking '{ingredient.Name}' did not complete it");
            float x = MathF.Sin((PlayedSeconds - start) * rate * MathF.Tau) * amplitude;
            pointer.MoveTo(centre + new Vector2(x, 0f));
            Frame();
        }
        return true;
    }

    // ---- the whole level ------------------------------------------------------------------------------

    /// <summary>From the start button to the game manager's win, every state played as a person would.</summary>
    public bool PlayToWin(float maxSeconds = 240f)
    {
        // A sponsor level starts at the press, with the camera still to glide: the first reach waits for the group at rest.
        if (!PressStart()) return false;
        if (CurrentLevel?.isTotalMakeover == true) return PlayMakeover(maxSeconds);
        if (!IngredientPageShown() && !WaitForSpawnedGroup()) return false;
        float end = PlayedSeconds + maxSeconds;
        while (!ResultsShown())
        {
            var level = CurrentLevel;
            if (level == null) return Fail("the level is gone");
            if (PlayedSeconds >= end)
                return Fail($"no win after {maxSeconds} s (state {Level.levelState}, paused {Level.IsGamePaused}, bowl at the container {level.movedBowlToContainer}, locked {level.lockToPourPos}, filled {level.fillOverToContainerProgress:0.00})");
            // A chosen group is asked for on the selection popup between groups.
            if (IngredientPageShown())
            {
                if (!ChooseIngredient()) return false;
                continue;
            }
            // The container is chosen while the level is paused for the choice.
            bool choosing = Level.levelState == LevelState.Container && !level.movedBowlToContainer;
            if ((Level.IsGamePaused && !choosing) || !ReadyForInput())
            {
                Phase = Level.IsGamePaused && Level.levelState == LevelState.Mix ? PlayPhase.Trip : PlayPhase.Waiting;
                Frame();
                continue;
            }
            bool ok = Level.levelState switch
            {
                LevelState.AddIngredients => PlayCurrentGroup(),
                LevelState.Mix => PlayMixing(level),
                LevelState.Container => PlayContainer(level),
                _ => WaitAFrame(),
            };
            if (!ok) return false;
        }
        Phase = PlayPhase.Waiting;
        return true;
    }

    private bool WaitAFrame()
    {
        Phase = PlayPhase.Waiting;
        Frame();
        return true;
    }
}
