using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>
/// A second, careless hand beside the auto-player: seeded, it acts only through the pointer, the back key and
/// the clock between the auto-player's frames. It stretches frame times (1/240 to 1/15 s, now and then a hitch
/// up to 0.5 s), pauses the game through its advert pause relay (once for a minute of real time that the
/// scripted device clock lets pass at once, as while a call holds the game in the background),
/// taps the live HUD and panel controls and leads back from what they open, and presses the back key, which on
/// a phone closes the popup on top or quits. Once a play it also quits at an aimed moment (<see cref="Aim"/>),
/// by the back key or by a kill that throws the world away as it stands. The frames it steps itself are not
/// the auto-player's, so they never eat into the auto-player's own waits.
/// </summary>
public sealed partial class InterferingHand
{
    public const float MinFrameTime = 1f / 240f;
    public const float MaxFrameTime = 1f / 15f;
    public const float MaxHitch = 0.5f;
    public const float LongPauseSeconds = 60f;
    private const float Frame = 1f / 60f;

    // Frames around the long pause's minute: the advert or call coming up, the first frame back (as long as the
    // window allows one) and a few after.
    private const int LongPauseFrames = 30;

    private readonly Random random;
    private readonly int quitsAllowed;
    private readonly ScriptedDeviceClock clock;
    private bool longPauseDone;
    private bool aimDone;

    /// <param name="seed">Decides every interruption.</param>
    /// <param name="quitsAllowed">
    /// How many back-key presses at random moments may quit the game in this play; later presses wait for a
    /// popup. The quit aimed at <see cref="Aim"/> comes on top, once.
    /// </param>
    /// <param name="clock">The device clock the long pause lets a minute pass on.</param>
    public InterferingHand(int seed, int quitsAllowed, ScriptedDeviceClock clock)
    {
        Seed = seed;
        this.clock = clock;
        random = new Random(seed * 7919 + 17);
        this.quitsAllowed = quitsAllowed;
        // Seed by seed the aims go round every moment, by the back key and by a kill in turn (ten seeds for all).
        Aim = (QuitMoment)(Math.Abs(seed) % Enum.GetValues<QuitMoment>().Length);
        Kills = seed % 2 != 0;
    }

    public int Seed { get; }

    /// <summary>Where this play's aimed quit comes, if the play gets there.</summary>
    public QuitMoment Aim { get; }

    /// <summary>The aimed quit is a kill (the world thrown away, no back key) rather than the back key.</summary>
    public bool Kills { get; }

    /// <summary>Whether the aimed quit came.</summary>
    public bool AimReached => aimDone;

    /// <summary>Chance per auto-player frame that the hand does something besides the frame time.</summary>
    public double Rate { get; set; } = 1.0 / 90.0;

    public Dictionary<InterferenceKind, int> Counts { get; } = Enum.GetValues<InterferenceKind>().ToDictionary(k => k, _ => 0);

    public int Quits { get; private set; }

    private readonly Queue<string> recent = new();
    private PlayPhase phase;
    private bool heldThisFrame, heldLastFrame;

    /// <summary>The last few interruptions with what the player and the level were doing, to read a failure by.</summary>
    public string Recent => string.Join("; ", recent);

    /// <summary>How many interruptions the hand has made so far.</summary>
    public int Interruptions { get; private set; }

    private void Note(InterferenceKind kind)
    {
        Counts[kind]++;
        Interruptions++;
        if (recent.Count == 6) recent.Dequeue();
        recent.Enqueue($"{kind} while {phase} in {Level.levelState}");
    }

    /// <summary>The frame time for the auto-player's next frame: any within the range, now and then a hitch.</summary>
    public float FrameTime()
    {
        if (random.NextDouble() < Rate / 3)
        {
            Note(InterferenceKind.Hitch);
            return MaxFrameTime + (float)random.NextDouble() * (MaxHitch - MaxFrameTime);
        }
        return MinFrameTime + (float)random.NextDouble() * (MaxFrameTime - MinFrameTime);
    }

    /// <summary>Before one of the auto-player's frames, given what the player is doing: maybe an interruption of its own frames.</summary>
    public void BeforeFrame(HeadlessRunner run, PlayPhase phase)
    {
        this.phase = phase;
        heldLastFrame = heldThisFrame;
        heldThisFrame = run.Pointer.Held;
        if (!aimDone && AtAim(phase)) QuitAtAim(run);
        if (random.NextDouble() >= Rate) return;
        switch (random.Next(4))
        {
            case 3:
                TapHud(run, run.Pointer);
                break;
            case 0 when !longPauseDone:
                LongPause(run);
                break;
            case 0:
            case 1:
                PauseFor(run, 0.2f + (float)random.NextDouble() * 3f);
                Note(InterferenceKind.Pause);
                break;
            default:
                PressBack(run);
                break;
        }
    }

    /// <summary>
    /// The game paused for a minute of real time (a call, a long advert): the relay on, a few frames, the minute
    /// passed on the device clock with the game in the background, the first frame back as long as the window
    /// steps one, a few more, the relay off.
    /// </summary>
    public void LongPause(HeadlessRunner run)
    {
        longPauseDone = true;
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        Note(InterferenceKind.LongPause);
        services.HandlePauseGameMusic(true);
        for (int f = 0; f < LongPauseFrames / 2; f++) run.Step(Frame);
        clock.Pass(LongPauseSeconds - LongPauseFrames * Frame - BackFromBackground);
        run.Step(BackFromBackground);
        for (int f = 0; f < LongPauseFrames / 2; f++) run.Step(Frame);
        services.HandlePauseGameMusic(false);
    }

    // The window never steps a frame longer than this, however long the game was away.
    private const float BackFromBackground = 0.25f;

    private void PauseFor(HeadlessRunner run, float seconds)
    {
        var services = OvraManager.Instance;
        if (!services.IsLive()) return;
        services.HandlePauseGameMusic(true);
        for (float t = 0f; t < seconds; t += Frame) run.Step(Frame);
        services.HandlePauseGameMusic(false);
    }

    private void PressBack(HeadlessRunner run)
    {
        bool wouldQuit = !PopupTheBackKeyCloses();
        if (wouldQuit && Quits >= quitsAllowed) return;
        Note(InterferenceKind.BackKey);
        run.TapKey(Key.Back);
        run.Step(Frame);
        if (!run.World.App.QuitRequested) return;
        Quits++;
        throw new GameQuit($"at the back key ({Where()})", InResults());
    }

    private static string Where() => $"level state {Level.levelState}, playing {GameState.isPlaying}, won {GameState.didWinLevel}";

    // ---- the aimed quit -----------------------------------------------------------------------------

    private bool AtAim(PlayPhase phase) => Aim switch
    {
        QuitMoment.Trip => phase == PlayPhase.Trip,
        QuitMoment.Station => phase is PlayPhase.Chopping or PlayPhase.Grating or PlayPhase.Blending or PlayPhase.Melting
            or PlayPhase.Crushing or PlayPhase.Swiping,
        QuitMoment.ContainerPage => SceneObject.Find("Canvas")?.GetComponentInChildren<UI_SelectContainer>() is { IsActiveAndEnabled: true },
        QuitMoment.CountUp => CanvasController.GetPopup<UI_GameOver>() is { CountingUp: true } results && Shows(results),
        _ => random.NextDouble() < 1.0 / 150.0,
    };

    private static bool Shows(UI_ElementBase? screen) => screen != null && screen.IsActiveAndEnabled;

    // The win flag stays up for the rest of the run: a win's rewards are owed while its results show.
    private static bool InResults() => GameState.didWinLevel && Shows(CanvasController.GetPopup<UI_GameOver>());

    /// <summary>
    /// The kill throws the world away as it stands; the back key quits unless something takes the key first
    /// (a popup closes), and then the aim waits for its next frame.
    /// </summary>
    private void QuitAtAim(HeadlessRunner run)
    {
        if (Kills)
        {
            aimDone = true;
            Note(InterferenceKind.Kill);
            throw new GameQuit($"killed at the {Aim} ({Where()})", InResults());
        }
        Note(InterferenceKind.BackKey);
        run.TapKey(Key.Back);
        run.Step(Frame);
        if (!run.World.App.QuitRequested) return;
        aimDone = true;
        Note(InterferenceKind.AimedBackKey);
        throw new GameQuit($"at the back key aimed at the {Aim} ({Where()})", InResults());
    }

    private static bool PopupTheBackKeyCloses()
    {
        UI_ElementBase?[] closed =
        {
            CanvasController.GetPopup<UI_Settings>(), CanvasController.GetPopup<UI_UnlockedIngredients>(),
            CanvasController.GetPopup<UI_Pause>(), CanvasController.GetPopup<UI_Missions>(),
        };
        return closed.Any(p => p != null && p.IsActiveAndEnabled);
    }
}
