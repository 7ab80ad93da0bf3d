/*
 * Follows the game manager through its main flow: creation, starting, winning, moving on and
 * retrying, with the advert pause and the back key beside it. Each test builds a GameFixture,
 * often choosing the funnel entry beforehand, calls the manager as the screens would and reads the
 * result from player data, open screens, level states and logs. Level states are heard through a
 * static event, so tests subscribe after the load whose level they want to follow. Delays are
 * tested by running the headless world for a set time and checking both sides of the limit.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.Flow;

public class GameFlowTests
{
    [Fact]
    public void CreationLoadsTheFunnelLevelAndShowsTheMainPanel()
    {
        // No frame is run in this test: all that is checked has to be done by the time the
        // constructor returns.
        using var g = new GameFixture();
        Assert.True(g.Manager.gameController.IsLive());
        Assert.Same(g.Manager.gameController!.Transform, g.Level.Transform.Parent);
        Assert.Equal(LevelAssets.GetLevel(0)!.Name, g.Level.Name);
        Assert.True(g.IsOpen("Main"));
        Assert.False(GameState.isPlaying);
        // The screenshot camera renders only when asked, yet its object stays on.
        Assert.False(g.ScreenshotCam.Enabled);
        Assert.True(g.ScreenshotCam.SceneObject.ActiveSelf);
        Assert.Equal(60, Application.TargetFrameRate);
        // Gravity is scaled by the game's setting, so the expected value is computed from it and
        // compared to four decimals.
        Assert.Equal(-9.81f * GameSettings.InGame.gravityMultiplier, Physics3D.Gravity.Y, 4);
        Assert.Equal(6, PlayerData.AsyncMissions!.missions.Count);
        Assert.True(SoundManager.Instance!.musicSource!.IsPlaying);
        Assert.Equal("BG_Music", SoundManager.Instance.musicSource.Clip!.Name);
        // Errors are allowed only if they begin with the sound manager's pause message; any other
        // error during creation fails the test.
        Assert.DoesNotContain(g.Run.LogsAtLeast(LogLevel.Error), l => !l.Message.StartsWith("SoundManager: Pause"));
    }

    [Fact]
    public void ARegularLevelStartsAfterTheInterstitialAndAQuarterSecondMore()
    {
        using var g = new GameFixture();
        var states = new List<LevelState>();
        // Subscribed once the level is loaded, so the list holds only the changes that starting it
        // causes.
        Level.OnLevelStateChanged += (_, now) => states.Add(now);
        var pauses = new List<bool>();
        OvraManager.Instance.OnPauseGameMusic += p => pauses.Add(p);

        g.Manager.StartLevel();
        Assert.True(g.IsOpen("Ingame"));
        Assert.False(g.IsOpen("Main"));
        Assert.True(GameState.isPlaying);
        // The HUD is open and play is flagged as on, yet the level itself has not begun: it waits
        // for the advert.
        Assert.Empty(states);

        // The stand-in interstitial pauses the game for a quarter second of real time, then 0.35 s of play.
        Assert.True(g.Run.RunUntil(() => pauses.Count == 2, 2f));
        Assert.Equal(1f, Time.TimeScale);
        // Brackets the delay after the advert: at 0.3 s nothing has happened, and at 0.4 s in
        // total the 0.35 s have passed and both states have been entered.
        g.Run.RunSeconds(0.3f);
        Assert.Empty(states);
        g.Run.RunSeconds(0.1f);
        Assert.Equal(new[] { LevelState.Initialize, LevelState.AddIngredients }, states);
        Assert.Equal((int)CameraPositions.AddIngredients, CameraPositionController.Instance!.cameraPositionIdx);
    }

    /// <summary>
    /// Funnel entry 6 is a sponsor level and entry 8 a makeover. Both skip the interstitial, but
    /// only the sponsor level goes through the usual level states.
    /// </summary>
    [Theory]
    [InlineData(6, "sponsor")]
    [InlineData(8, "makeover")]
    public void SpecialLevelsStartAtOnce(int funnelIdx, string kind)
    {
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = funnelIdx);
        int changes = 0;
        Level.OnLevelStateChanged += (_, _) => changes++;
        var pauses = new List<bool>();
        OvraManager.Instance.OnPauseGameMusic += pauses.Add;
        // The checks that follow run without a frame in between, so the start has to happen within
        // this call. The sponsor level's two changes are Initialize and AddIngredients.
        g.Manager.StartLevel();
        Assert.True(GameState.isPlaying, kind);
        if (kind == "makeover")
        {
            // The makeover runs itself: no state changes, no camera move, its started event goes out.
            Assert.Equal(0, changes);
            Assert.Contains(g.Analytics, r => r.Name == "makeoverLevelStarted");
            Assert.NotEqual((int)CameraPositions.AddIngredients, CameraPositionController.Instance!.cameraPositionIdx);
        }
        else Assert.Equal(2, changes);
        // A second is longer than the regular route's 0.25 s advert and 0.35 s wait together, so a
        // late advert or a second start would show up here.
        g.Run.RunSeconds(1f);
        Assert.Empty(pauses); // no interstitial
        Assert.Equal(kind == "makeover" ? 0 : 2, changes);
    }

    [Fact]
    public void ABonusLevelOpensTheSelectionPopupAndWaits()
    {
        // Entry 4 is a bonus level. Its start stops at the choice of product, so the HUD is open
        // behind the popup while isPlaying stays false.
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 4);
        Assert.True(g.Level.isBonusLevel);
        g.Manager.StartLevel();
        Assert.True(g.IsOpen("Ingame"));
        Assert.True(g.IsOpen("BonusLevelSelect"));
        Assert.False(GameState.isPlaying);
    }

    [Fact]
    public void WinningClosesEverythingAndOpensTheResults()
    {
        using var g = new GameFixture();
        var vibrations = new List<long>();
        VynVibrator.Vibrated += vibrations.Add;
        // A popup is opened by hand so that there is something for the win to close besides the
        // main panel.
        CanvasController.Open(CanvasController.Popups.Settings);
        GameState.isPlaying = true;
        g.Manager.PlayerWon();
        Assert.True(g.IsOpen("GameOver"));
        Assert.False(g.IsOpen("Settings"));
        Assert.False(g.IsOpen("Main"));
        Assert.True(GameState.didWinLevel);
        Assert.False(GameState.isPlaying);
        // Comparing the whole list proves that the win gives one vibration of 300 and no second
        // one.
        Assert.Equal(new long[] { 300 }, vibrations);
        Assert.Equal("missionCompleted", g.Analytics[^1].Kind);
    }

    [Fact]
    public void NextAdvancesTheCountersAndWrapsTheFunnel()
    {
        // Filled in by the preparation step, since the funnel can't be counted before the world
        // and its content exist.
        int last = -1;
        // The funnel's last level, however many the funnel holds.
        using var g = new GameFixture(before: _ =>
        {
            last = LevelAssets.GetAmountOfLevels() - 1;
            PlayerData.SelectedLevelIdx = last;
            PlayerData.TotalLevelIdx = 40;
        });
        // In a funnel of one level the last index would be 0 already, and wrapping to 0 would
        // prove nothing.
        Assert.True(last > 0, "the funnel has more than one level");
        Assert.Equal(last, PlayerData.SelectedLevelIdx);
        // Experience and kind are taken now because NextLevel replaces the level that g.Level
        // returns.
        int xp = g.Level.clientRequestInfo.experienceGain;
        var kind = GameManager.KindOf(g.Level);
        g.Manager.NextLevel();
        // The funnel index wraps to 0 while the total keeps counting, from 40 to 41.
        Assert.Equal(0, PlayerData.SelectedLevelIdx);
        Assert.Equal(41, PlayerData.TotalLevelIdx);
        Assert.Equal(xp, PlayerData.PlayerExperince);
        Assert.Equal(kind == GameManager.LevelKind.Regular ? 1 : 0, PlayerData.RegularLevelsCompleted);
        Assert.Equal(LevelAssets.GetLevel(0)!.Name, g.Level.Name);
        Assert.True(g.IsOpen("Main"));
    }

    [Theory]
    [InlineData(4, "bonus")]
    [InlineData(6, "sponsor")]
    [InlineData(8, "makeover")]
    [InlineData(0, "regular")]
    public void NextCountsTheLevelByItsKind(int idx, string kind)
    {
        // Each index is a funnel entry of the named kind. All counters start at 0 in the new
        // world.
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = idx);
        g.Manager.NextLevel();
        var counts = new Dictionary<string, (int idx, int done)>
        {
            ["bonus"] = (PlayerData.BonusLevelIdx, PlayerData.BonusLevelsCompleted),
            ["sponsor"] = (PlayerData.VipLevelIdx, PlayerData.VipLevelCompleted),
            ["makeover"] = (PlayerData.MakeOverLevelIdx, PlayerData.MakeOverLevelCompleted),
            ["regular"] = (PlayerData.RegularLevelIdx, PlayerData.RegularLevelsCompleted),
        };
        // Checks all four pairs: the played kind goes from (0, 0) to (1, 1) and the other three
        // must stay untouched, so a level counted under two kinds fails.
        foreach (var (k, v) in counts) Assert.Equal(k == kind ? (1, 1) : (0, 0), v);
        Assert.Equal(idx + 1, PlayerData.SelectedLevelIdx);
    }

    [Fact]
    public void RetryReloadsTheSameLevelAndStartsItWithoutTheChoice()
    {
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 4);
        // Kept to show that a retry destroys the old level and builds a new one of the same name,
        // not merely resets it.
        var first = g.Level;
        int changes = 0;
        g.Manager.RetryLevel();
        // Subscribed after the retry has loaded its level, because clearing an old level can drop
        // the listeners along with it.
        Level.OnLevelStateChanged += (_, _) => changes++;
        Assert.False(first.IsAlive);
        Assert.NotSame(first, g.Level);
        Assert.Equal(first.Name, g.Level.Name);
        // The start is delayed: play is still off at 0.15 s and on by 0.25 s.
        g.Run.RunSeconds(0.15f);
        Assert.False(GameState.isPlaying);
        g.Run.RunSeconds(0.1f);
        // A bonus level skips the product-kind choice on a retry and starts at once.
        Assert.True(GameState.isPlaying);
        Assert.False(g.IsOpen("BonusLevelSelect"));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void AStoredIndexPastTheFunnelIsWrappedAndLogged()
    {
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 99);
        // The stored index itself is corrected, not just the level shown, so later steps count on
        // from 0.
        Assert.Equal(0, PlayerData.SelectedLevelIdx);
        Assert.Equal(LevelAssets.GetLevel(0)!.Name, g.Level.Name);
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains("stored level index 99"));
    }

    /// <summary>
    /// Empties entries without removing them, so the funnel's length and the other indices stay as
    /// they were. The funnel is then told of the change. A level already loaded is not affected
    /// until the next load.
    /// </summary>
    private static void DropFunnelEntries(params int[] entries)
    {
        var funnel = LevelAssets.Instance!.CurrentLevelFunnelData!.funnel!;
        foreach (var i in entries) funnel.levels[i].obj = null;
        funnel.OnValueChanged();
    }

    /// <summary>
    /// Each row gives the entries emptied, the stored index and the entry that should be played.
    /// With 1 and 2 emptied, a stored 1 moves on to 3; with the last one emptied, the search wraps
    /// round to 0. A stored 99 is brought to 0 first and never meets the empty entries at the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 1, 2 }, 1, 3)]
    // Below zero counts from the funnel's end: −1 is its last entry.
    [InlineData(new[] { -1 }, -1, 0)]
    [InlineData(new[] { -2, -1 }, 99, 0)]
    public void AnEntryWithoutALevelIsPassedOverToTheNextThatHasOne(int[] dropped, int stored, int played)
    {
        // Negative numbers are resolved here, once the funnel can be counted: in a funnel of 10,
        // -1 becomes 9. The entries are emptied before the manager's first load.
        using var g = new GameFixture(before: _ =>
        {
            int count = LevelAssets.GetAmountOfLevels();
            PlayerData.SelectedLevelIdx = stored < 0 ? count + stored : stored;
            DropFunnelEntries(dropped.Select(i => i < 0 ? count + i : i).ToArray());
        });
        // The index is moved to the entry played, so the progress stored matches the level on the
        // table.
        Assert.Equal(played, PlayerData.SelectedLevelIdx);
        Assert.Equal(LevelAssets.GetLevel(played)!.Name, g.Level.Name);
        // The row with 99 finds a level at 0 straight away, so the message about the stored index
        // is accepted for it instead.
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message.Contains($"playing entry {played} instead")
                                         || stored == 99 && l.Message.Contains("stored level index 99"));
        // Start goes on as usual with the level found.
        g.Manager.StartLevel();
        Assert.True(GameState.isPlaying);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("no entry resolves")]
    public void AFunnelWithoutLevelsClearsTheOldLevel(string funnelState)
    {
        // The sponsor level starts without an advert, so a level is already under way when the
        // funnel is emptied.
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 6);
        g.Manager.StartLevel();
        var old = g.Manager.gameController!;
        Assert.NotEqual(LevelState.None, Level.levelState);
        int heard = 0;
        Level.OnLevelStateChanged += (_, _) => heard++;

        // Two ways to have no level: a list with no entries, and a full list in which no entry has
        // a level. Both must end in the same cleared state.
        var funnel = LevelAssets.Instance!.CurrentLevelFunnelData!.funnel!;
        if (funnelState == "empty") funnel.levels.Clear();
        else DropFunnelEntries(Enumerable.Range(0, funnel.levels.Count).ToArray());
        funnel.OnValueChanged();
        g.Manager.LoadLevel(null);

        Assert.False(old.IsAlive);
        Assert.Null(g.Manager.gameController);
        Assert.Equal(LevelState.None, Level.levelState);
        // Changes the static state by hand to raise the event once more. The counter staying at 0
        // shows that the listener added above is gone, as are any notices from the clearing
        // itself.
        Level.levelState = LevelState.Mix;
        Assert.Equal(0, heard); // the old level's listeners went with it
        g.Manager.StartLevel(); // logged, not thrown
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Error && l.Message == "StartLevel: no level is loaded");
    }

    [Fact]
    public void WithoutTheServicesFacadeARegularLevelStartsWithoutTheInterstitial()
    {
        using var g = new GameFixture();
        // Destroyed at once, not at the end of a frame, so the facade is already missing when
        // StartLevel runs.
        EngineObject.DestroyNow(OvraManager.Instance.SceneObject);
        var states = new List<LevelState>();
        Level.OnLevelStateChanged += (_, now) => states.Add(now);
        g.Manager.StartLevel();
        // The level must still begin within a second: no advert means no resume signal, and a
        // start that waited for one would hang.
        Assert.True(g.Run.RunUntil(() => states.Contains(LevelState.AddIngredients), 1f));
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("\"level_start\" is skipped"));
    }

    [Fact]
    public void TheChosenBonusTemplateIsLoadedOnceAndARetryReplaysTheFunnelsOwnBonus()
    {
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 4);
        var funnelBonus = LevelAssets.GetLevel(4)!.Name;
        var chosen = LevelAssets.Instance!.faceMaskLevel!;
        // The later checks tell the two levels apart by name, so they would be worthless if both
        // had the same one.
        Assert.NotEqual(funnelBonus, chosen.Name);

        // What the selection popup does when the player picks a product kind.
        GameController.overrideLevel = chosen;
        g.Manager.LoadAndStartLevel(null);
        Assert.Equal(chosen.Name, g.Level.Name);
        // The override is used up by the load. If it stayed set, the retry below would bring back
        // the chosen template and not the funnel's own level.
        Assert.Null(GameController.overrideLevel);
        Assert.True(GameState.isPlaying);

        g.Manager.RetryLevel();
        Assert.Equal(funnelBonus, g.Level.Name);
        // Waits for the start, since a retry begins its level after a short delay.
        Assert.True(g.Run.RunUntil(() => Level.levelState == LevelState.AddIngredients, 1f));
        Assert.False(g.IsOpen("BonusLevelSelect"));
    }

    [Fact]
    public void TheCelebrationIsStoppedAndClearedAtTheNextLoad()
    {
        using var g = new GameFixture();
        var vfx = new SceneObject("Celebration").AddComponent<ParticleSystem>();
        // Keeps the effect from starting by itself, so any particles seen come from the win.
        vfx.playOnEnable = false;
        g.Manager.celebrationVfx = vfx;
        g.Manager.PlayerWon();
        // Particles have to exist before the next load; otherwise a count of 0 afterwards would
        // say nothing about clearing.
        Assert.True(g.Run.RunUntil(() => vfx.ParticleCount > 0, 2f));
        g.Manager.NextLevel();
        Assert.False(vfx.IsPlaying);
        Assert.Equal(0, vfx.ParticleCount);
    }

    [Fact]
    public void TheAdvertPauseFreezesTimeAndTheResumeAlwaysRestoresIt()
    {
        // Sends the pause and resume signals directly, so no advert has to run.
        using var g = new GameFixture();
        Time.TimeScale = 0f; // a screen froze play before the advert
        OvraManager.Instance.HandlePauseGameMusic(true);
        Assert.True(GameManager.IsShowingInterstitial);
        Assert.Equal(0f, Time.TimeScale);
        OvraManager.Instance.HandlePauseGameMusic(false);
        Assert.False(GameManager.IsShowingInterstitial);
        // Resuming sets the scale to 1 and not to the 0 found when the pause began, so a screen
        // that froze play earlier can't leave the game stuck.
        Assert.Equal(1f, Time.TimeScale);
        var vibrations = new List<long>();
        VynVibrator.Vibrated += vibrations.Add;
        // Haptics are silent while an advert pauses the game, so the heavy impact below must reach
        // no listener.
        OvraManager.Instance.HandlePauseGameMusic(true);
        HapticFeedback.Generate(UIFeedbackType.ImpactHeavy);
        Assert.Empty(vibrations);
    }

    /// <summary>
    /// Each row lists the popups to open and the one the key should close, or "quit". The results
    /// popup is not among those the key closes, so with only GameOver open the game quits, as it
    /// does with no popup open.
    /// </summary>
    public static TheoryData<string[], string> BackKeyCases => new()
    {
        { new[] { "Missions" }, "Missions" },
        { new[] { "Settings" }, "Settings" },
        { new[] { "Pause" }, "Pause" },
        { new[] { "UnlockedIngredients" }, "UnlockedIngredients" },
        { new[] { "GameOver" }, "quit" },
        { Array.Empty<string>(), "quit" },
    };

    [Theory]
    [MemberData(nameof(BackKeyCases))]
    public void TheBackKeyClosesTheFirstListedPopupOrQuits(string[] open, string expected)
    {
        using var g = new GameFixture(Platform.Android);
        foreach (var p in open) CanvasController.Open(Enum.Parse<CanvasController.Popups>(p));
        // The key is tapped and another frame is run, so the manager has had its chance to react
        // before the checks.
        g.Run.TapKey(Key.Back);
        g.Run.Step();
        if (expected == "quit")
        {
            Assert.True(g.Run.World.App.QuitRequested);
            return;
        }
        // Closing a popup uses up the key press: the same press must not quit the game as well.
        Assert.False(g.Run.World.App.QuitRequested);
        Assert.False(g.IsOpen(expected));
    }

    [Fact]
    public void TheBackKeyDoesNothingOffAndroid()
    {
        // Uses the popup and key that close Missions on Android, so the platform is the only
        // difference.
        using var g = new GameFixture(Platform.Desktop);
        CanvasController.Open(CanvasController.Popups.Missions);
        g.Run.TapKey(Key.Back);
        g.Run.Step();
        Assert.True(g.IsOpen("Missions"));
        Assert.False(g.Run.World.App.QuitRequested);
    }
}
