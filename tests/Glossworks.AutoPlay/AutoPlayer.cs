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

    // ---- the scene ------------------------------------------------------------------------------------

    /// <summary>Loads "MainScene" in the runner's world and waits for its level and its main panel.</summary>
    public static void OpenMainScene(HeadlessRunner run)
    {
        run.World.SceneManager.LoadScene("MainScene");
        // At rest first: on a first play-through the main panel shows, then closes for the avatar choice.
        if (!run.RunUntil(() => CurrentLevel != null && CanvasController.AnimationCount == 0 && (StartButton() != null || AvatarAccept() != null), 10f))
            throw new InvalidOperationException("the main scene did not bring up a level and its start button");
        if (StartButton() == null) AcceptFirstAvatar(run);
        run.Frames(2);
    }

    private const string AvatarAcceptPath = "Canvas/Panels/AvatarSelect/AcceptButton";

    private static SceneObject? AvatarAccept() => SceneObject.Find(AvatarAcceptPath) is { ActiveInHierarchy: true } b ? b : null;

    // A first play-through opens on the avatar choice: take the avatar it offers, as a new player would.
    private static void AcceptFirstAvatar(HeadlessRunner run)
    {
        if (!run.RunUntil(() => CanvasController.AnimationCount == 0, 5f))
            throw new InvalidOperationException("the avatar choice did not come to rest");
        run.Pointer.Tap(((RectTransform)AvatarAccept()!.Transform).GetScreenBounds().Center);
        if (!run.RunUntil(() => StartButton() != null, 10f))
            throw new InvalidOperationException("accepting the first avatar did not lead to the main panel's start button");
    }

    /// <summary>
    /// The stored level again, on the main panel, for a level left short of its results, where no button of
    /// the game leads out: outside the pointer, it has the game manager load the level, clears the play flag
    /// and closes every panel and popup to open the main panel. A won level is replayed through its results
    /// instead (<see cref="PlayAgain"/>).
    /// </summary>
    public static void ReloadLevel(HeadlessRunner run)
    {
        var manager = Manager ?? throw new InvalidOperationException("no game manager in the scene");
        run.Pointer.Release();
        // A screen closed in the middle of its animation would never count it off and the input blocker would
        // stay: let adverts and screen animations end first, as a person waits before pressing on.
        if (!run.RunUntil(() => CanvasController.AnimationCount == 0 && !GameManager.IsShowingInterstitial, 10f))
            throw new InvalidOperationException("the screens did not come to rest");
        retriedWorld = null;
        manager.LoadLevel(null);
        GameState.isPlaying = false;
        var canvas = CanvasController.Instance;
        canvas.CloseAllPanels();
        canvas.CloseAllPopups();
        CanvasController.Open(CanvasController.Panels.Main);
        if (!run.RunUntil(() => CurrentLevel != null && StartButton() != null, 10f))
            throw new InvalidOperationException("the reloaded level did not bring up its start button");
    }

    // A sponsor's level starts from the button on its card, a makeover level from its own.
    private static readonly string[] StartButtons =
        { "Canvas/Panels/Main/StartButton", "Canvas/Panels/Main/Card/SponsorLayout/StartButton", "Canvas/Panels/Main/StartButtonMakeOver" };

    private static SceneObject? StartButton()
    {
        foreach (var path in StartButtons)
        {
            var b = SceneObject.Find(path);
            if (b != null && b.ActiveInHierarchy) return b;
        }
        return null;
    }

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

    // ---- the main panel -------------------------------------------------------------------------------

    /// <summary>Taps the main panel's start button and waits for the level to begin.</summary>
    public bool PressStart(float maxSeconds = 10f)
    {
        Phase = PlayPhase.Waiting;
        if (TakeRetry()) return FramesUntil(LevelBegun, maxSeconds) || Fail($"the retried level did not start (level {CurrentLevel?.Name})");
        if (!FramesUntil(() => StartButton() != null, 5f)) return Fail("no start button on the main panel");
        // The panel slides in: aim once the button has stood still for a few frames and no screen animates
        // (a screen closed before its opening ends keeps the input blocker up).
        Rect bounds = default;
        int still = 0;
        if (!FramesUntil(() =>
            {
                var now = StartButton() is { } b ? ((RectTransform)b.Transform).GetScreenBounds() : default;
                still = now.Equals(bounds) ? still + 1 : 0;
                bounds = now;
                return still >= 3 && CanvasController.AnimationCount == 0;
            }, 5f)) return Fail("the start button did not come to rest");
        if (!TapControl(StartButton(), "the start button")) return false;
        // A bonus level asks for its kind first; a sponsor or makeover start shows its advert.
        if (CurrentLevel?.isBonusLevel == true) return PlayBonusStart(maxSeconds);
        float advert = CurrentLevel is { } l && (l.clientRequestInfo.sponsor || l.isTotalMakeover) ? ServicesSettings.RewardedSeconds : 0f;
        return FramesUntil(LevelBegun, maxSeconds + advert) || Fail($"the start button did not start the level (playing {GameState.isPlaying}, level {CurrentLevel?.Name}, pressed at {bounds.Center})");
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
    private bool HandToStation(Ingredient ingredient, Vector2 grip, Vector3 bowlHome, float radius, Func<bool> taken, string station)
    {
        pointer.Press(grip);
        Frame();
        Phase = PlayPhase.Dragging;
        if (!DragTo(grip, TablePoint(bowlHome, radius * Variation.AimFraction()), ingredient)) return false;
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return FramesUntil(taken, 3f) || Fail($"ingredient '{ingredient.Name}' did not go to {station}");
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

    // ---- mixing -------------------------------------------------------------------------------------

    /// <summary>Stirs circles around the bowl, or taps the mortar, until the level leaves the mixing.</summary>
    private bool PlayMixing(Level level)
    {
        if (!level.bowl.IsLive()) return Fail("a mixing state without a bowl");
        if (Level.mixingCompleted) return WaitAFrame();
        return level.bowl!.mixType == IngredientBowl.MixType.Tap ? TapMortar(level) : Stir(level);
    }

    private bool StillMixing(Level level) =>
        Level.levelState == LevelState.Mix && !Level.mixingCompleted && !Level.IsGamePaused && CurrentLevel == level;

    private bool Stir(Level level)
    {
        var cam = Camera.Main!;
        var home = level.ingredientBowlPosition.IsLive() ? level.ingredientBowlPosition!.Position : level.bowl!.Transform.Position;
        var centre = new Vector3(home.X, Level.StirPlaneHeight, home.Z);
        float radius = Variation.StirRadius();
        float turnsPerSecond = Variation.StirSpeed();
        float direction = Variation.Angle() < MathF.PI ? 1f : -1f;
        float angle = Variation.Angle();
        Phase = PlayPhase.Stirring;
        pointer.Press(StirPoint(cam, centre, radius, angle));
        Frame();
        float end = PlayedSeconds + 60f;
        while (StillMixing(level))
        {
            if (PlayedSeconds >= end) return Fail("stirring did not finish the mixing");
            angle += direction * turnsPerSecond * MathF.Tau * lastFrameTime;
            pointer.MoveTo(StirPoint(cam, centre, radius, angle));
            Frame();
        }
        // The lift is no stirring: the next group may spawn in that frame.
        Phase = PlayPhase.Waiting;
        pointer.Release();
        Frame();
        return true;
    }

    private static Vector2 StirPoint(Camera cam, Vector3 centre, float radius, float angle) =>
        WorldToScreen(cam, centre + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius));

    private bool TapMortar(Level level)
    {
        var cam = Camera.Main!;
        var at = WorldToScreen(cam, level.bowl!.Transform.Position);
        float end = PlayedSeconds + 60f;
        while (StillMixing(level))
        {
            if (PlayedSeconds >= end) return Fail("tapping did not finish the mixing");
            Phase = PlayPhase.Tapping;
            pointer.Press(at);
            Frame();
            FramesFor(Variation.TapDuration());
            pointer.Release();
            Frame();
            FramesFor(Variation.Pause() * 0.5f);
        }
        Phase = PlayPhase.Waiting;
        return true;
    }

    // ---- the container ------------------------------------------------------------------------------

    private bool PlayContainer(Level level)
    {
        if (!level.movedBowlToContainer)
        {
            if (!TryChooseContainer()) Frame();
            return true;
        }
        if (level.lockToPourPos) return WaitAFrame();
        return Pour(level);
    }

    /// <summary>Taps one of the free containers the container page offers (seeded); false while none is offered.</summary>
    private bool TryChooseContainer()
    {
        var page = FindActive<UI_SelectContainer>();
        if (page == null) return false;
        var free = new List<Button>();
        for (int i = 0; i < page.btns.Count && i < page.compatibleContainers.Count; i++)
        {
            var button = page.btns[i];
            if (button.IsLive() && button.IsActiveAndEnabled && button.Interactable && !page.compatibleContainers[i].isRVContainer
                && OnTop(button.SceneObject, ((RectTransform)button.Transform).GetScreenBounds().Center)) free.Add(button);
        }
        if (free.Count == 0) return false;
        var chosen = free[Math.Min(free.Count - 1, (int)(Variation.AimFraction() / 0.6f * free.Count))];
        TapUi(((RectTransform)chosen.Transform).GetScreenBounds());
        return true;
    }

    /// <summary>A press and a release a frame later on the middle of a control.</summary>
    private void TapUi(Rect bounds)
    {
        Phase = PlayPhase.Tapping;
        pointer.Press(bounds.Center);
        Frame();
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
    }

    private static T? FindActive<T>() where T : Component
    {
        var canvas = SceneObject.Find("Canvas");
        var found = canvas?.GetComponentInChildren<T>();
        return found != null && found.IsActiveAndEnabled ? found : null;
    }

    /// <summary>Drags the bowl over the container's pour point; the level pours on by itself once it is there.</summary>
    private bool Pour(Level level)
    {
        var cam = Camera.Main!;
        var container = level.container!;
        var bowl = level.bowl!;
        bool zAxis = container.moveAxis == MoveAxis.Z;
        var slot = level.ingredientContainerPosition.IsLive() ? level.ingredientContainerPosition!.Position : container.Transform.Position;
        var pourPoint = zAxis
            ? slot + new Vector3(container.pourPos.X, 0f, container.pourPos.Y)
            : slot + new Vector3(container.pourPos.X, container.pourPos.Y, 0f);
        var start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.45f);
        Phase = PlayPhase.Pouring;
        pointer.Press(start);
        Frame();
        float speed = Variation.DragSpeed() * 4f;
        float end = PlayedSeconds + 20f;
        while (!level.lockToPourPos && Level.levelState == LevelState.Container)
        {
            if (PlayedSeconds >= end) return Fail($"the bowl did not reach the pour point {pourPoint}: it stands at {bowl.Transform.Position}");
            var gap = pourPoint - bowl.Transform.Position;
            // The pointer's travel on the plane z = 0 moves the bowl; on a depth container screen-up is depth at half rate.
            var planeStep = zAxis ? new Vector3(gap.X, gap.Z * 0.5f, 0f) : new Vector3(gap.X, gap.Y, 0f);
            float len = planeStep.Length();
            if (len > speed * lastFrameTime) planeStep *= speed * lastFrameTime / len;
            var now = ScreenToPlaneZ(cam, pointer.Position);
            pointer.MoveTo(WorldToScreen(cam, now + planeStep));
            Frame();
        }
        pointer.Release();
        Frame();
        Phase = PlayPhase.Waiting;
        return true;
    }

    private static Vector3 ScreenToPlaneZ(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        return RayCastUtil.ZPlaneRaycast(ray, out var hit, 0f) ? hit : Vector3.Zero;
    }

    // ---- aiming ---------------------------------------------------------------------------------------

    /// <summary>A screen point whose ray hits this ingredient's collider first.</summary>
    private bool TryAim(Ingredient ingredient, out Vector2 screen)
    {
        screen = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        if (ingredientMask == -1) ingredientMask = Layers.GetMask("Ingredient");
        var renderers = ingredient.GetComponentsInChildren<Renderer>();
        var centre = ingredient.Transform.Position;
        var extents = Vector3.Zero;
        if (renderers.Count > 0)
        {
            var b = renderers[0].Bounds;
            foreach (var r in renderers) b.Encapsulate(r.Bounds);
            centre = b.Center;
            extents = b.Extents;
        }
        ReadOnlySpan<Vector3> offsets = [Vector3.Zero, new(0f, 0.3f, 0f), new(0f, -0.3f, 0f), new(0.3f, 0f, 0f), new(-0.3f, 0f, 0f), new(0f, 0.6f, 0f)];
        foreach (var o in offsets)
        {
            var s = WorldToScreen(cam, centre + o * extents);
            var ray = cam.ScreenPointToRay(s);
            if (!Physics3D.RayCast(ray, out var hit, 999f, ingredientMask)) continue;
            if (hit.Collider.GetComponentInParent<Ingredient>() != ingredient) continue;
            screen = s;
            return true;
        }
        return false;
    }

    /// <summary>The screen point of a table point at that distance from the bowl's home, in a seeded direction.</summary>
    private Vector2 TablePoint(Vector3 bowlHome, float distance)
    {
        float a = Variation.Angle();
        var p = new Vector3(bowlHome.X + MathF.Cos(a) * distance, 0f, bowlHome.Z + MathF.Sin(a) * distance);
        return WorldToScreen(Camera.Main!, p);
    }

    private static Vector2 WorldToScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector3 ScreenToTable(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen);
        return RayCastUtil.YPlaneRaycast(ray, out var hit, 0f) ? hit : Vector3.Zero;
    }

    // ---- checks ---------------------------------------------------------------------------------------

    /// <summary>The path of the first live object whose pose holds a NaN or an infinity; null when none does.</summary>
    public static string? FindBrokenTransform(World world)
    {
        foreach (var o in world.AllObjects(includeInactive: true))
        {
            var t = o.Transform;
            if (!Finite(t.Position) || !Finite(t.LocalScale) || !Finite(t.Rotation)) return t.GetPath();
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
