using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>
/// A second, careless hand beside the auto-player: seeded, it acts only through the pointer, the back key and
/// the clock between the auto-player's frames. It stretches frame times (1/240 to 1/15 s, now and then a hitch
/// up to 0.5 s), pauses the game through its advert pause relay (once for a minute of game-clock frames),
/// taps the live HUD and panel controls and leads back from what they open, and presses the back key, which on
/// a phone closes the popup on top or quits. The frames it steps itself are not the auto-player's, so they
/// never eat into the auto-player's own waits.
/// </summary>
public sealed partial class InterferingHand
{
    public const float MinFrameTime = 1f / 240f;
    public const float MaxFrameTime = 1f / 15f;
    public const float MaxHitch = 0.5f;
    public const float LongPauseSeconds = 60f;
    private const float Frame = 1f / 60f;

    private readonly Random random;
    private readonly int quitsAllowed;
    private bool longPauseDone;

    /// <param name="seed">Decides every interruption.</param>
    /// <param name="quitsAllowed">How many back-key presses may quit the game in this play; later presses wait for a popup.</param>
    public InterferingHand(int seed, int quitsAllowed)
    {
        Seed = seed;
        random = new Random(seed * 7919 + 17);
        this.quitsAllowed = quitsAllowed;
    }

    public int Seed { get; }

    /// <summary>Chance per auto-player frame that the hand does something besides the frame time.</summary>
    public double Rate { get; set; } = 1.0 / 90.0;

    public Dictionary<InterferenceKind, int> Counts { get; } = Enum.GetValues<InterferenceKind>().ToDictionary(k => k, _ => 0);

    public int Quits { get; private set; }

    /// <summary>The frame time for the auto-player's next frame: any within the range, now and then a hitch.</summary>
    public float FrameTime()
    {
        if (random.NextDouble() < Rate / 3)
        {
            Counts[InterferenceKind.Hitch]++;
            return MaxFrameTime + (float)random.NextDouble() * (MaxHitch - MaxFrameTime);
        }
        return MinFrameTime + (float)random.NextDouble() * (MaxFrameTime - MinFrameTime);
    }

    /// <summary>Before one of the auto-player's frames: maybe an interruption of its own frames.</summary>
    public void BeforeFrame(HeadlessRunner run)
    {
        if (random.NextDouble() >= Rate) return;
        switch (random.Next(4))
        {
            case 3:
                TapHud(run, run.Pointer);
                break;
            case 0:
                PauseFor(run, longPauseDone ? 0.2f + (float)random.NextDouble() * 3f : LongPauseSeconds);
                Counts[longPauseDone ? InterferenceKind.Pause : InterferenceKind.LongPause]++;
                longPauseDone = true;
                break;
            case 1:
                PauseFor(run, 0.2f + (float)random.NextDouble() * 3f);
                Counts[InterferenceKind.Pause]++;
                break;
            default:
                PressBack(run);
                break;
        }
    }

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
        Counts[InterferenceKind.BackKey]++;
        run.TapKey(Key.Back);
        run.Step(Frame);
        if (!run.World.App.QuitRequested) return;
        Quits++;
        throw new GameQuit($"at the back key (level state {Level.levelState}, playing {GameState.isPlaying}, won {GameState.didWinLevel})");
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
