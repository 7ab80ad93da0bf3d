/*
 * Steers play from start-up through loading, starting, winning and moving on, with PlayerData's
 * stored indices deciding which level comes next. OnCreate initialises the asset managers, loads
 * the selected level and opens the main panel. Each load goes through LoadLevel, which replaces
 * gameController, so the current level is read again through CurrentLevel and not kept across a
 * load or a delay. StartLevel needs a loaded level; it sets GameState.isPlaying, which PlayerWon
 * clears. NextLevel and RetryLevel both return to LoadLevel(null), the first after advancing the
 * indices and the second with them unchanged.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The game manager: brings the catalogues up, loads, starts, wins, retries and advances levels of the four
/// kinds, relays the advert pause, watches the back key and sends the level and advert analytics.
/// </summary>
public sealed partial class GameManager : GameManagerBase<GameManager>
{
    /// <summary>The reward a rewarded advert offers, sent by member name.</summary>
    public enum AwardType
    {
        /// <summary>
        /// Renaming a member changes the text that is sent, so these spellings have to stay as they
        /// are.
        /// </summary>
        coins = 0, sponsoredLevel = 1, bonusLevel = 2, speedUpSale = 3, makeoverJewlery = 4, avatarJewlery = 5,
        container = 6, photoFilter = 7, makeoverLevel = 8, ingredient = 9, makeover = 10,
    }

    /// <summary>What the player did with a sale, sent by member name.</summary>
    public enum SalesInteractionType { produce = 0, speedUp = 1, collect = 2 }

    public CameraPositionController? cameraPositionController;
    public Camera? cam;
    public Camera? ssCam;
    public Animator? microwave;
    public Transform? microwaveBowlPos;
    public ParticleSystem? celebrationVfx;
    public SceneObject? bg;

    /// <summary>"new" at start; the results popup sets "new" before the next level and "replay" before a retry.</summary>
    public static string missionStartedType = "new";

    /// <summary>True while the services library has the game paused for an advert.</summary>
    public static bool IsShowingInterstitial { get; private set; }

    private bool playedMusic;
    /// <summary>
    /// Set only once the handler is added, so OnDestroy removes nothing for an instance that left
    /// OnCreate early or found no OvraManager.
    /// </summary>
    private bool subscribedToPause;

    public const float StartDelayAfterInterstitial = 0.35f;
    public const float RetryStartDelay = 0.2f;

    /// <summary>
    /// Static fields outlive a world, so without this reset a new run could begin with "replay" or
    /// with the advert flag still set.
    /// </summary>
    static GameManager() => RunReset.Register(() =>
    {
        missionStartedType = "new";
        IsShowingInterstitial = false;
    });

    // ---- creation ---------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        base.OnCreate();
        // An instance that did not become the singleton stops here, so it neither loads a second
        // level nor subscribes to the pause event.
        if (!BecameInstance) return;

        // These calls come before the rest because the gravity line reads GameSettings and
        // LoadLevel reads LevelAssets.
        GameSettings.Instance?.Init();
        CurveManager.Instance?.Init();
        MeshAssets.Instance?.Init();
        LevelAssets.Instance?.Init();
        LayerManager.Instance?.Init();

        // The object is made active while its camera stays off, so setting Enabled is enough to
        // use it later.
        if (ssCam.IsLive())
        {
            ssCam!.Enabled = false;
            ssCam.SceneObject.SetActive(true);
        }
        // Fills in the main camera only when the controller has no live one, so a camera assigned
        // beforehand is kept.
        if (cameraPositionController.IsLive() && cam.IsLive() && !cameraPositionController!.cam.IsLive())
            cameraPositionController.cam = cam!.Transform;

        Application.TargetFrameRate = 60;
        // The multiplier scales normal gravity: a value of 2 gives -19.62 on the y axis.
        Physics3D.Gravity = new Vector3(0f, -9.81f * GameSettings.InGame.gravityMultiplier, 0f);
        GameState.isPlaying = false;

        LoadLevel(null);
        CanvasController.Open(CanvasController.Panels.Main);

        if (OvraManager.Instance.IsLive())
        {
            OvraManager.Instance.OnPauseGameMusic += HandlePauseGameMusic;
            subscribedToPause = true;
        }
        AsyncMission.RefillMissions();
    }

    protected override void OnEnable()
    {
        // The flag keeps a disable and re-enable from starting the music again, and the instance
        // check keeps a duplicate silent.
        if (playedMusic || instance != this) return;
        playedMusic = true;
        SoundManager.PlayMusic(MusicNames.BG_Music);
    }

    protected override void OnDestroy()
    {
        if (subscribedToPause && OvraManager.Instance.IsLive()) OvraManager.Instance.OnPauseGameMusic -= HandlePauseGameMusic;
    }

    /// <summary>The advert pause: freeze time and silence haptics until the advert is gone.</summary>
    private static void HandlePauseGameMusic(bool pause)
    {
        // Resuming sets the scale to 1 and does not restore an earlier value, so any other time
        // scale in force before the advert is lost.
        Time.TimeScale = pause ? 0f : 1f;
        IsShowingInterstitial = pause;
    }

    // ---- the level ----------------------------------------------------------------------------------

    private Level? CurrentLevel => gameController.IsLive() ? gameController!.currentLevel.OrNull() : null;

    public void LoadLevel(Level? aLevel)
    {
        if (celebrationVfx.IsLive()) celebrationVfx!.Stop(true, clear: true);
        // The stored index is checked only when no level is passed in; a level given by the caller
        // is loaded whatever the funnel holds.
        if (aLevel == null && !PrepareFunnelIndex())
        {
            // Nothing to load: the old level must not stay on the table as if it were the next one.
            CleanupGameScene();
            Level.ClearEvents();
            return;
        }
        // This destroys the old holder and clears the level events before making the new one.
        // Without a template gameController stays null, hence the null check on the next line.
        CreateGameController();
        gameController?.LoadLevel(aLevel);
    }

    /// <summary>
    /// Makes sure the stored funnel index names a level before loading: an index past the end is wrapped to 0,
    /// an entry whose level is missing is passed over to the next that has one (wrapping), each logged; a
    /// funnel that is missing, empty or without a single level loads nothing.
    /// </summary>
    private static bool PrepareFunnelIndex()
    {
        // An override level is accepted without looking at the funnel, so the stored index is
        // neither checked nor changed.
        if (GameController.overrideLevel != null) return true;
        int count = LevelAssets.GetAmountOfLevels();
        if (count == 0)
        {
            Log.Error("The current level funnel is missing or empty: no level is loaded");
            return false;
        }
        int idx = PlayerData.SelectedLevelIdx;
        if (idx < 0 || idx >= count)
        {
            Log.Error($"The stored level index {idx} lies outside the funnel's {count} levels; starting again from 0");
            idx = 0;
        }
        // Starts at the stored index and looks at each entry once. With 5 levels, index 3 and
        // entries 3 and 4 empty, it tries 3, 4 and then (3 + 2) % 5 = 0.
        for (int step = 0; step < count; step++)
        {
            int candidate = (idx + step) % count;
            if (LevelAssets.GetLevel(candidate) == null) continue;
            if (step > 0) Log.Error($"The funnel's entry {idx} has no level; playing entry {candidate} instead");
            // Stores the entry actually found, so that later reads of the index agree with the
            // level that is loaded; an unchanged index is not written again.
            if (PlayerData.SelectedLevelIdx != candidate) PlayerData.SelectedLevelIdx = candidate;
            return true;
        }
        Log.Error($"None of the current funnel's {count} entries has a level: no level is loaded");
        return false;
    }

    public override void CleanupGameScene()
    {
        // Pooled objects go back before the base class destroys the level holder.
        // CreateGameController calls this override too, so the same happens at each load.
        ObjectPool.Instance?.ForceReturnAllIngameObjects();
        base.CleanupGameScene();
    }

    public override void StartLevel() => StartLevel(false);

    public void StartLevel(bool force)
    {
        var level = CurrentLevel;
        if (level == null)
        {
            Log.Error("StartLevel: no level is loaded");
            return;
        }
        // An unforced start of a bonus level only opens its selection popup and leaves isPlaying
        // untouched; play begins with a later forced call.
        if (!force && level.isBonusLevel)
        {
            CanvasController.Open(CanvasController.Panels.Ingame);
            CanvasController.GetPopup<UI_BonusLevelSelect>()?.SelectApplicationAndFirstIngredient();
            return;
        }
        // Cleared before the level starts, because Continue reads it afterwards to learn whether
        // the camera was already placed during the start.
        Level.snappedToControllerOnStart = false;
        var ingame = CanvasController.GetPanel<UI_Ingame>();
        // An in-game panel that is already showing, as after the bonus selection, is not opened a
        // second time.
        if (ingame == null || !ingame.IsActiveAndEnabled) CanvasController.Open(CanvasController.Panels.Ingame);
        GameState.isPlaying = true;

        void Continue()
        {
            // Looks the level up again because this may run after an advert and a delay, by which
            // time the level may have been replaced or removed.
            var current = CurrentLevel;
            if (current == null) return;
            current.StartLevel();
            if (!Level.snappedToControllerOnStart && !current.isTotalMakeover)
                CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        }

        // Bonus, sponsor and makeover levels start in this same call; only a regular level waits
        // for the interstitial and then 0.35 seconds more.
        if (level.isBonusLevel || level.clientRequestInfo.sponsor || level.isTotalMakeover)
        {
            Continue();
            return;
        }
        AfterInterstitial("level_start", () => RoutineHelper.DelayedCall(StartDelayAfterInterstitial, Continue));
    }

    public void LoadAndStartLevel(Level? aLevel)
    {
        LoadLevel(aLevel);
        StartLevel(true);
    }

    public void PlayerWon()
    {
        SendCompletedEvent();
        HapticFeedback.Generate(UIFeedbackType.Success);
        var canvas = CanvasController.Instance;
        // Closing has to come before the game over popup is opened, or that popup would be closed
        // with the others.
        canvas.CloseAllPanels();
        canvas.CloseAllPopups();
        if (celebrationVfx.IsLive()) celebrationVfx!.Play(true);
        GameState.didWinLevel = true;
        CanvasController.Open(CanvasController.Popups.GameOver);
        GameState.isPlaying = false;
    }

    public void NextLevel()
    {
        var level = CurrentLevel;
        if (level != null)
        {
            // Experience and the counters for the level's kind are taken from the finished level,
            // so this must run before LoadLevel replaces it.
            PlayerData.PlayerExperince += level.clientRequestInfo.experienceGain;
            switch (KindOf(level))
            {
                case LevelKind.Makeover:
                    PlayerData.MakeOverLevelIdx += 1;
                    PlayerData.MakeOverLevelCompleted += 1;
                    break;
                case LevelKind.Bonus:
                    PlayerData.BonusLevelIdx += 1;
                    PlayerData.BonusLevelsCompleted += 1;
                    break;
                case LevelKind.Sponsor:
                    PlayerData.VipLevelIdx += 1;
                    PlayerData.VipLevelCompleted += 1;
                    break;
                default:
                    PlayerData.RegularLevelIdx += 1;
                    PlayerData.RegularLevelsCompleted += 1;
                    break;
            }
        }
        // These two move on for every kind of level, on top of the kind's own counters. In a
        // funnel of 5, index 4 becomes 5 and is wrapped to 0, while TotalLevelIdx keeps growing.
        PlayerData.SelectedLevelIdx += 1;
        PlayerData.TotalLevelIdx += 1;
        if (PlayerData.SelectedLevelIdx >= LevelAssets.GetAmountOfLevels()) PlayerData.SelectedLevelIdx = 0;
        LoadLevel(null);
        var canvas = CanvasController.Instance;
        canvas.CloseAllPanels();
        canvas.CloseAllPopups();
        CanvasController.Open(CanvasController.Panels.Main);
    }

    public override void RetryLevel()
    {
        LoadLevel(null);
        var canvas = CanvasController.Instance;
        canvas.CloseAllPanels();
        canvas.CloseAllPopups();
        CameraPositionController.SetCameraPosition(CameraPositions.Start, 0f, true);
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
        // Forced, so a bonus level restarts without its selection popup. A regular level still
        // passes through the interstitial and its own delay after these 0.2 seconds.
        RoutineHelper.DelayedCall(RetryStartDelay, () => StartLevel(true));
    }

    public override void PlayerDied() => CanvasController.Open(CanvasController.Popups.GameOver);

    public override void PlayerRevived()
    {
    }

    public override void GoToMainScreen() =>
        AfterInterstitial("level_complete", () =>
        {
            CleanupGameScene();
            CanvasController.Open(CanvasController.Panels.Main);
        });

    /// <summary>Shows the interstitial, then goes on; a scene without the services facade goes on at once.</summary>
    private static void AfterInterstitial(string placement, Action then)
    {
        if (OvraManager.Instance.IsLive())
        {
            OvraManager.Instance.ShowInterstitialAd(placement, then);
            return;
        }
        Log.Warning($"No services facade in the scene: the interstitial \"{placement}\" is skipped");
        then();
    }

    // ---- the back key -------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (Application.Platform != Platform.Android) return;
        if (!Input.GetKeyDown(Key.Back)) return;
        // The services library is asked first; when it reports the press as handled, no popup
        // closes and the game does not quit.
        if (OvraManager.Instance.IsLive() && OvraManager.Instance.OnBackPressed()) return;
        UI_ElementBase?[] candidates =
        {
            CanvasController.GetPopup<UI_Settings>(),
            CanvasController.GetPopup<UI_UnlockedIngredients>(),
            CanvasController.GetPopup<UI_Pause>(),
            CanvasController.GetPopup<UI_Missions>(),
        };
        // One press closes one popup, the first active one in the array's order. The game quits
        // only when none of the four is open.
        foreach (var popup in candidates)
        {
            if (popup != null && popup.IsActiveAndEnabled)
            {
                popup.Close();
                return;
            }
        }
        Application.Quit();
    }

    // ---- level kinds --------------------------------------------------------------------------------

    internal enum LevelKind { Makeover, Bonus, Sponsor, Regular }

    /// <summary>Makeover, bonus and sponsor are tested in that order; none of them is a regular level.</summary>
    internal static LevelKind KindOf(Level level) =>
        level.isTotalMakeover ? LevelKind.Makeover
        : level.isBonusLevel ? LevelKind.Bonus
        : level.clientRequestInfo.sponsor ? LevelKind.Sponsor
        : LevelKind.Regular;
}
