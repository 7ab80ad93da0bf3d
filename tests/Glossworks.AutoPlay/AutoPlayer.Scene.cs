using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.AutoPlay;

/// <summary>The player's scene and start: the main scene opened, the first avatar taken, the level reloaded, and the main panel's start pressed.</summary>
public sealed partial class AutoPlayer
{
    // ---- the scene ------------------------------------------------------------------------------------

    /// <summary>A returning player's main scene with the named funnel level loaded and its start button up.</summary>
    public static void OpenFunnelLevel(HeadlessRunner run, string levelName)
    {
        PlayerData.FirstPlaythrough = false;
        OpenMainScene(run);
        PlayerData.SelectedLevelIdx = FunnelLevels.Playable().First(e => e.Name == levelName).Index;
        ReloadLevel(run);
    }

    /// <summary>A steady player (no variation, the shared random source seeded 0) on the named funnel level, its frames told to the recorder.</summary>
    public static AutoPlayer SteadyOnFunnelLevel(HeadlessRunner run, string levelName, IFrameRecorder recorder)
    {
        OpenFunnelLevel(run, levelName);
        var player = new AutoPlayer(run, new PlayVariation(0, vary: false), recorder);
        RandomSource.SeedShared(0);
        return player;
    }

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
}
