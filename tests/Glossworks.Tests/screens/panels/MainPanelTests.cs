/*
 * Checks what the main panel does when shown, how each kind of level starts from it, which wall
 * background it brings and that its resting check allocates next to nothing. Saved progress and
 * service settings are put in place in the fixture's setup callback, because the panel reads them
 * as the scene comes up. Results are then read from the visible objects, the log and the recorded
 * analytics events. In the funnel used here entry 1 is a regular level, 4 a bonus level, 6 a
 * sponsor level and 8 a makeover. UnlockEveryTen replaces the funnel's unlocks so that the
 * progress figures are known in advance.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.panels;

/// <summary>The main panel on the real main scene: its checks on each showing and each kind's start.</summary>
public class MainPanelTests
{
    private const string Panel = "Canvas/Panels/Main";

    // Unlocks every ten entries up to 40, on a funnel lengthened with copies of a regular level.
    private static void UnlockEveryTen()
    {
        var funnel = LevelAssets.Instance!.CurrentLevelFunnelData!.funnel!;
        var regular = funnel.levels[1].obj;
        var sprite = Resources.Load<Sprite>(IngredientIcons.FallbackSprite);
        while (funnel.levels.Count <= 40) funnel.levels.Add(new LevelFunnel.LevelFnnelClass { obj = regular });
        // The funnel now has at least 41 entries, so index 40 exists and can carry an unlock.
        for (int i = 0; i < funnel.levels.Count; i++)
        {
            // Index 0 also divides by ten, so it is excluded by hand; otherwise the very first
            // level would count as an unlock.
            funnel.levels[i].shouldUnlockItem = i > 0 && i % 10 == 0;
            funnel.levels[i].unlockItemSprite = sprite;
        }
        funnel.OnValueChanged();
    }

    /// <summary>
    /// The percentages follow from unlocks at 10, 20, 30 and 40: a total of 19 is nine tenths of
    /// the way from 10 to 20, so 90%, and 20 starts the next stretch at 0%. At 40 no unlock lies
    /// ahead and the widget is absent. A rank of -1 stands for the last one.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool, int, bool, string> Checks => new()
    {
        // name, T, XP, rank, online, ready, funnel entry, overlay open → what happens
        { "near an unlock", 19, 0, 0, true, true, 1, false, "widget 90%, offer" },
        { "the unlocking level", 20, 0, 0, true, true, 1, false, "widget 0%, popup" },
        { "the last unlock", 40, 0, 0, true, true, 1, false, "offer" },
        { "near an unlock with a rank due", 19, 100, 0, true, true, 1, false, "widget 90%, rank-up" },
        { "a rank due", 5, 100, 0, true, true, 1, false, "rank-up" },
        { "the last rank", 5, 99999, -1, true, true, 1, false, "offer" },
        // A skip shows the panel again on the next, regular level, which makes its own offer.
        { "an offline bonus level", 5, 0, 0, false, false, 4, false, "offer, skip" },
        { "a bonus level without an advert", 5, 0, 0, true, false, 4, false, "offer, skip" },
        { "a sponsor level with an advert", 5, 0, 0, true, true, 6, false, "offer start_sponsorLevel" },
        { "a sponsor level shown again offline under an overlay", 5, 0, 0, true, true, 6, true, "" },
        { "a makeover level offline", 5, 0, 0, false, false, 8, false, "offer start_makeoverLevel" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void EachShowingRunsTheChecksInOrder(string name, int t, int xp, int rank, bool online, bool ready, int entry, bool overlay, string expected)
    {
        using var g = new MainSceneFixture(() =>
        {
            UnlockEveryTen();
            PlayerData.TotalLevelIdx = t;
            PlayerData.SelectedLevelIdx = entry;
            PlayerData.PlayerExperince = xp;
            // Turns the -1 of the last-rank case into the final index, so the case holds however
            // many ranks the table has.
            PlayerData.PlayerRankIdx = rank >= 0 ? rank : MeshAssets.Instance!.playerRankData.Count - 1;
            ServicesSettings.Online = online;
            ServicesSettings.RewardedReady = ready;
            PlayerData.BonusLevelIdx = 2;
            PlayerData.HasShownUnlockScreen = false;
        });
        int logsFrom = 0, sentFrom = 0;
        if (overlay)
        {
            // Shown again while the rank-up is up and the advert gone: neither offer nor skip.
            CanvasController.Open(CanvasController.Overlays.RankUp);
            g.Settle();
            ServicesSettings.Online = false;
            // Marks where the log and the events stand after the first showing, so that only what
            // the second showing adds is judged. Without an overlay both marks stay 0 and
            // everything since the start counts.
            logsFrom = g.Run.Logs.Count;
            sentFrom = g.Analytics.Count;
            CanvasController.Open(CanvasController.Panels.Main);
            g.Settle();
        }
        int ranks = PlayerData.PlayerRankIdx;
        var main = g.Main;
        var logs = g.Run.Logs.Skip(logsFrom).ToList();
        // What happened is gathered as words in a fixed order, widget, popup, rank-up, offer,
        // skip, and compared with the expected text in one go. An unexpected extra action
        // therefore fails a case just as a missing one does.
        var said = new List<string>();
        if (main.unlockNewItem!.ActiveSelf) said.Add("widget " + main.percent!.Text);
        if (g.Shown("Canvas/Popups/UnlockIngredient")) said.Add("popup");
        // In the overlay case the test itself opened the rank-up, so it is not counted as the
        // panel's doing.
        if (g.Shown("Canvas/Overlays/RankUp") && !overlay) said.Add("rank-up");
        bool offered = logs.Any(l => l.Message.StartsWith("ZELTATEST: RVTrack!"));
        // Impressions from other places, such as the rank-up's own, are filtered out; only start
        // locations belong to the panel's offer.
        var impressions = g.Analytics.Skip(sentFrom).Where(r => r.Name == "rvImpression")
            .Select(r => (string)MainSceneFixture.Param(r, "location")!).Where(l => l.StartsWith("start_")).ToList();
        if (offered) said.Add(impressions.Count > 0 ? "offer " + string.Join(" ", impressions) : "offer");
        if (logs.Any(l => l.Message.StartsWith("ZELTATEST: SkipSponsor!"))) said.Add("skip");
        Assert.True(string.Join(", ", said) == expected,
            $"{name}: {string.Join(", ", said)} on {g.Level?.Name}; sent {string.Join(" ", g.Analytics.Select(r => r.Name + ":" + MainSceneFixture.Param(r, "location")))}");

        if (expected.Contains("rank-up"))
        {
            // 100 experience takes rank 0 to rank 1 and is used up entirely, leaving 0.
            Assert.Equal(1, ranks);
            Assert.Equal(0, PlayerData.PlayerExperince); // the rank reached costs its own threshold
        }
        if (expected.EndsWith("skip"))
        {
            // The log reports an advert as ready only when the player is also online, so the
            // expected flag combines the two.
            Assert.Contains(g.Run.Logs, l => l.Message == "ZELTATEST: SkipSponsor! internet: " + ServicesState.Flag(online)
                + " rvRdy: " + ServicesState.Flag(online && ready) + " hasOverLayOpen: False");
            Assert.Equal(3, PlayerData.BonusLevelIdx);
            // A skip moves three counters on by one: from entry 4, total 5 and bonus index 2 to 5,
            // 6 and 3. The next level is loaded without a tap and the panel is up again.
            Assert.Equal(entry + 1, PlayerData.SelectedLevelIdx);
            Assert.Equal(t + 1, PlayerData.TotalLevelIdx);
            Assert.Equal(LevelAssets.GetLevel(entry + 1)!.Name, g.Level!.Name);
            Assert.True(g.Shown(Panel));
        }
    }

    [Fact]
    public void TheBarFillsThroughItsWayAndTheUnlockPopupOpensOnce()
    {
        using var g = new MainSceneFixture(() =>
        {
            UnlockEveryTen();
            PlayerData.TotalLevelIdx = 19;
            PlayerData.SelectedLevelIdx = 1;
            // The stored progress is where the bar starts from; a total of 19 makes 0.9 its goal.
            PlayerData.CurrentUnlockProgress = 0.5f;
            PlayerData.HasShownUnlockScreen = false;
        });
        var bar = g.Main.unlockFill!;
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            // Sixty steps of a thirtieth of a second give the bar two seconds, with its fill noted
            // after every step.
            g.Run.Step(1f / 30f);
            seen.Add(bar.FillAmount);
        }
        // A value strictly between start and goal proves that the bar moves through the middle and
        // does not jump.
        Assert.Contains(seen, f => f > 0.6f && f < 0.8f);
        Assert.Equal(0.9f, bar.FillAmount, 3);
        Assert.Equal("90%", g.Main.percent!.Text);
        Assert.False(g.Shown("Canvas/Popups/UnlockIngredient"));

        PlayerData.TotalLevelIdx = 20;
        CanvasController.Open(CanvasController.Panels.Main);
        g.Settle();
        Assert.True(g.Shown("Canvas/Popups/UnlockIngredient"));
        Assert.True(PlayerData.HasShownUnlockScreen);

        // The total is still 20 but HasShownUnlockScreen is now set when the panel is shown once
        // more, with the widget still in place.
        CanvasController.Instance.CloseAllPopups();
        CanvasController.Open(CanvasController.Panels.Main);
        g.Settle();
        Assert.True(g.Shown(Panel));
        Assert.True(g.Main.unlockNewItem!.ActiveSelf);
    }

    [Fact]
    public void ABonusLevelStartsWithTheChosenKindAndIngredient()
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 4);
        g.Tap(Panel + "/StartButton");
        g.Settle();
        const string popup = "Canvas/Popups/BonusLevelSelect";
        Assert.True(g.Shown(popup + "/KindPage"));
        Assert.True(g.Shown(popup + "/KindPage/Lipstick/Check"));
        g.Tap(popup + "/KindPage/FaceMask");
        Assert.True(g.Shown(popup + "/KindPage/FaceMask/Check"));
        Assert.False(g.Shown(popup + "/KindPage/Lipstick/Check"));
        g.Tap(popup + "/KindPage/ChooseButton");
        g.Settle();
        // The level is already swapped for the face mask one when the kind is confirmed, before an
        // ingredient has been picked.
        Assert.Equal(LevelAssets.Instance!.faceMaskLevel!.Name, g.Level!.Name);
        Assert.Equal("PICK STARTING INGREDIENT", g.Find(popup + "/TopBar/Header").GetComponent<Label>()!.Text);
        var page = g.Find(popup + "/IngredientPage").GetComponent<UI_SelectIngredient>()!;
        Assert.NotEmpty(page.btns);
        // The first compatible ingredient for a face is looked up on its own, and the loaded level
        // must receive that same one after the first button is tapped.
        var chosen = MeshAssets.Instance!.GetCompatibleIngredients(MakeupApplicationType.Face, 0)[0].Name;
        var first = page.btns[0];
        var rect = (RectTransform)first.Transform;
        g.Run.Pointer.Tap(rect.GetScreenBounds().Center);
        Assert.True(g.Run.RunUntil(() => GameState.isPlaying, 5f));
        Assert.Equal(chosen, g.Level!.ingredientSetups[0].ingredientType);
        Assert.False(g.Shown(popup));
    }

    [Theory]
    [InlineData(6, "start_sponsorLevel", "sponsoredLevel", false)]
    [InlineData(6, "start_sponsorLevel", "sponsoredLevel", true)]
    [InlineData(8, "start_makeoverLevel", "makeoverLevel", false)]
    [InlineData(8, "start_makeoverLevel", "makeoverLevel", true)]
    public void SponsorAndMakeoverLevelsStartThroughTheAdvert(int entry, string location, string kind, bool fails)
    {
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.SelectedLevelIdx = entry;
            ServicesSettings.RewardedFails = fails;
        });
        // Sponsor levels start from a button inside the card and makeover levels from one on the
        // panel; for both kinds the regular start button is hidden.
        string button = entry == 6 ? Panel + "/Card/SponsorLayout/StartButton" : Panel + "/StartButtonMakeOver";
        Assert.False(g.Shown(Panel + "/StartButton"));
        g.Tap(button);
        // Waits out the full advert and half a second more, so the outcome is known in the failing
        // case too.
        g.Run.RunSeconds(ServicesSettings.RewardedSeconds + 0.5f);
        g.Settle();
        var clicked = Assert.Single(g.Named("rvClicked"));
        Assert.Equal(location, MainSceneFixture.Param(clicked, "location"));
        Assert.Equal(kind, MainSceneFixture.Param(clicked, "awardType"));
        // A failed advert still counts as a click, but nothing is reported as watched, the panel
        // stays and the game does not start.
        if (fails)
        {
            Assert.Empty(g.Named("rvWatched"));
            Assert.True(g.Shown(Panel));
            Assert.False(GameState.isPlaying);
            return;
        }
        Assert.Single(g.Named("rvWatched"));
        Assert.True(GameState.isPlaying);
        Assert.False(g.Shown(Panel));
    }

    [Fact]
    public void AnOfflineMakeoverStartCannotBePressed()
    {
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.SelectedLevelIdx = 8;
            ServicesSettings.Online = false;
        });
        Assert.False(g.Find(Panel + "/StartButtonMakeOver").GetComponent<Button>()!.Interactable);
        Assert.Equal("MAKE OVER", g.Find(Panel + "/Card/ClientText").GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(1, "Background")]
    [InlineData(4, "BackgroundBonus")]
    [InlineData(6, "BackgroundSponsor")]
    public void TheKitchenWallTakesTheKindsBackground(int entry, string material)
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = entry);
        var wall = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!.bg!.GetComponent<Renderer>()!;
        // Compared by identity, so the wall has to carry the loaded material itself; an equal copy
        // would fail.
        Assert.Same(Resources.Load<Material>("Kitchen/Materials/" + material), wall.SharedMaterial);
    }

    [Fact]
    public void AFrameOfThePanelAtRestAllocatesNothing()
    {
        using var g = new MainSceneFixture(() => PlayerData.SelectedLevelIdx = 1);
        var main = g.Main;
        // Ten calls are made first so that one-time costs of the early calls stay out of the
        // measurement.
        for (int i = 0; i < 10; i++) main.CheckForCollectableSales();
        long allocated = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 1000; i++) main.CheckForCollectableSales();
        });
        // The limit comes to about one byte a call. A single small object of 24 bytes per call
        // would already add up to 24000 bytes and fail.
        Assert.True(allocated < 1024, $"1000 frames of the panel allocated {allocated} bytes");
    }
}
