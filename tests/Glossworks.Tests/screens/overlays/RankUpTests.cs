/*
 * Drives the rank-up list on the main scene and checks its rows, its scroll animation, its payout
 * and its analytics events. RankedUp prepares the saved player data and advert settings, waits for
 * the overlay to open by itself and hands back the running fixture, which the caller must dispose.
 * The scrolling tests build their own fixture because they change the rank table or need the
 * opening frames. The payout tests take Totals before a tap and compare them once the advert, and
 * the makeover if there is one, is over. Player data and service settings are static, so they are
 * set in the fixture's setup callback.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.overlays;

/// <summary>
/// The rank-up on the real main scene, reached the way a player reaches it: the main panel finds enough
/// experience, raises the rank from 2 to 3 and opens the list.
/// </summary>
public class RankUpTests
{
    private const string Overlay = "Canvas/Overlays/RankUp";
    /// <summary>
    /// RowHolder4 is counted from one: it holds rankWindows[3], titled "Rank 4", which is the row
    /// for the rank index 3 that the player has just reached.
    /// </summary>
    private const string Reached = Overlay + "/Scroll/Viewport/Content/RowHolder4/Row";

    private static UI_RankUp RankUp => CanvasController.GetOverlay<UI_RankUp>()!;

    /// <summary>
    /// The setup callback sets the defaults first and runs the optional extra step last, so a
    /// caller can override them. The method returns once the overlay is up and settled, and fails
    /// the test if that takes more than five seconds.
    /// </summary>
    private static MainSceneFixture RankedUp(bool ready = true, bool fails = false, Action? before = null)
    {
        var g = new MainSceneFixture(() =>
        {
            ServicesSettings.RewardedReady = ready;
            ServicesSettings.RewardedFails = fails;
            PlayerData.PlayerRankIdx = 2;
            // The threshold is spent on the way up, so 235 leaves 235 - 220 = 15 experience at
            // rank index 3, which the first test asserts.
            PlayerData.PlayerExperince = 220 + 15; // rank 3 needs 220
            PlayerData.SelectedLevelIdx = 1;
            before?.Invoke();
        });
        Assert.True(g.Run.RunUntil(() => g.Shown(Overlay), 5f), "the rank-up opens from the main panel");
        g.Settle();
        return g;
    }

    /// <summary>
    /// A tuple snapshot lets the three balances be compared in one assertion; the order is
    /// followers, likes, currency.
    /// </summary>
    private static (int followers, int likes, int currency) Totals => (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRowsShowEachRanksStateAndTheOfferFollowsTheAdvert(bool ready)
    {
        using var g = RankedUp(ready);
        Assert.Equal((3, 15), (PlayerData.PlayerRankIdx, PlayerData.PlayerExperince));
        var rows = RankUp.rankWindows;
        Assert.Equal(8, rows.Count);
        var states = rows.Select(r => (r.isCollected, r.isLastRank, r.isLocked)).ToArray();
        // With rank index 3 just reached, rows 0 and 1 are collected, row 2 is the rank left
        // behind, and row 3 has no flag set, which is what marks it as reached. Rows 4 to 7 are
        // locked.
        Assert.Equal(new[] { (true, false, false), (true, false, false), (false, true, false), (false, false, false) }, states.Take(4));
        Assert.All(states.Skip(4), s => Assert.Equal((false, false, true), s));
        Assert.Equal(new[] { "Collected", "Collected", "LastRank", "Reached", "Locked", "Locked", "Locked", "Locked" },
            rows.Select(r => r.anim!.CurrentStateName));

        var row = rows[3];
        Assert.Equal(("Rank 4", "Glam Guru"), (row.ranknumber!.Text, row.rankName!.Text));
        Assert.Equal(("$130", "<sprite=1> +480", "<sprite=0>+650"), (row.currency!.Text, row.likes!.Text, row.followers!.Text));
        Assert.Equal(ready, row.currency.SceneObject.ActiveSelf);
        // The two collect buttons swap with the advert: CollectRV shows when one is ready,
        // CollectNoRv when not. The skip button's component is enabled only in the ready case.
        Assert.Equal((ready, !ready, ready), (row.collectRV!.ActiveSelf, row.collectNoRv!.ActiveSelf, row.skipRV!.GetComponent<Button>()!.Enabled));
        Assert.True(g.Shown(Reached + "/Buttons"));
        // RowHolder5 is the first locked row; its buttons must stay hidden, unlike those of the
        // reached row.
        Assert.False(g.Shown(Overlay + "/Scroll/Viewport/Content/RowHolder5/Row/Buttons"));
        Assert.NotNull(row.portraitFrame!.Sprite);

        var check = Assert.Single(g.Named("rankUpCheck"));
        // The type is asserted apart from the value, so a flag sent as a boolean instead of 1 or 0
        // would fail here.
        Assert.IsType<int>(MainSceneFixture.Param(check, "adReady"));
        Assert.Equal(ready ? 1 : 0, MainSceneFixture.Param(check, "adReady"));
        var offer = Assert.Single(g.Named("rvImpression"), r => Equals(MainSceneFixture.Param(r, "location"), "rank_up"));
        Assert.Equal("makeover", MainSceneFixture.Param(offer, "awardName"));
        Assert.False(g.Shown("Canvas/TopUI/Bar"));
    }

    [Fact]
    public void TheListOpensOnTheRankLeftAndSlidesToTheRankReached()
    {
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.PlayerRankIdx = 2;
            PlayerData.PlayerExperince = 300;
            // Index 5 is the sixth rank, hence "Rank 6" in the warning. It is cleared in the setup
            // callback so that the list meets the missing frame when it builds its rows.
            MeshAssets.Instance!.playerRankData[5].rankFrame = null;
        });
        var r = RankUp;
        // A rank without a frame is named in the log and its row shows none.
        Assert.Contains(g.Run.LogsAtLeast(LogLevel.Warning), l => l.Message.StartsWith("Rank 6 'Style Queen': it has no frame"));
        Assert.Null(r.rankWindows[5].portraitFrame!.Sprite);
        var scroll = r.scroll!;
        var holder = (RectTransform)r.rankWindows[0].Transform.Parent!;
        // Here h is the height of one row and m the distance the content can scroll. Normalised
        // position 1 is the top and each row scrolled past takes off h / m: with h = 300 and m =
        // 1200, rank 2 sits at 1 - 600 / 1200 = 0.5 and rank 3 at 0.25.
        float h = holder.Rect.Height, m = scroll.Content!.Rect.Height - scroll.Viewport.Rect.Height;
        Assert.True(m > 0, "eight rows overflow the view");
        float shown = 1f - h * 2 / m, reached = 1f - h * 3 / m;
        Assert.Equal(shown, r.ScrollPosition(2), 4);

        // Sampled from the opening frame on: it starts on the rank left, then the reached row's animation slides it.
        var positions = new List<float>();
        g.Run.Frames(1);
        for (int i = 0; i < 90; i++)
        {
            // Sampled before the step, so positions[0] is still the opening place and not the
            // result of the first sampled frame.
            positions.Add(scroll.VerticalNormalizedPosition);
            g.Run.Step(1f / 60f);
        }
        Assert.Equal(shown, positions[0], 3);
        Assert.Equal(reached, positions[^1], 3);
        // The slide is timed from the first sample that has left the start to the first that is
        // within 0.0001 of the end. At 60 frames a second, 30 samples are half a second, and the
        // accepted 15 to 32 span about 0.25 to 0.53 s.
        int first = positions.FindIndex(p => MathF.Abs(p - shown) > 1e-4f);
        int last = positions.FindIndex(p => MathF.Abs(p - reached) < 1e-4f);
        Assert.InRange(last - first, 15, 32); // about 0.5 s of frames
        // The position may only fall, apart from rounding, so a slide that overshoots and returns
        // would fail even if it ended in the right place.
        for (int i = 1; i < positions.Count; i++) Assert.True(positions[i] <= positions[i - 1] + 1e-5f);
        Assert.Contains(g.Run.Logs, l => l.Message == "!!!!!!!!!!!");
    }

    [Fact]
    public void AListThatFitsItsViewStaysAtTheTop()
    {
        // Two ranks fit: nothing to scroll, and no division by the missing overflow.
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.PlayerRankIdx = 0;
            PlayerData.PlayerExperince = 150;
            var ranks = MeshAssets.Instance!.playerRankData;
            // Keeps ranks 0 and 1, so 150 experience lifts the player to the last rank there is
            // and the list has just two rows.
            ranks.RemoveRange(2, ranks.Count - 2);
        });
        Assert.True(g.Run.RunUntil(() => g.Shown(Overlay), 5f));
        g.Run.RunSeconds(1f);
        Assert.Equal(2, RankUp.rankWindows.Count);
        Assert.Equal(1f, RankUp.ScrollPosition(1));
        // Index 2 is past the last row; a list with nothing to scroll still answers 1, the top.
        Assert.Equal(1f, RankUp.ScrollPosition(2));
        // The content stays where it starts: its top at the view's top.
        Assert.Equal(0f, RankUp.scroll!.Content!.AnchoredPosition.Y);
        Assert.Contains(g.Run.Logs, l => l.Message == "!!!!!!!!!!!");
    }

    [Fact]
    public void CollectingThroughTheAdvertPaysOnceRunsTheAvatarMakeoverAndEndsOnTheMainPanel()
    {
        using var g = RankedUp();
        var before = Totals;
        g.Tap(Reached + "/Buttons/CollectRV");
        // The overlay goes away on the tap itself, before the advert has finished; the payment is
        // checked only after the makeover has opened.
        Assert.False(g.Shown(Overlay));
        Assert.Single(g.Named("rvClicked"), r => Equals(MainSceneFixture.Param(r, "location"), "rank_up"));
        Assert.True(g.Run.RunUntil(() => g.Shown("Canvas/Overlays/MakeOver"), ServicesSettings.RewardedSeconds + 3f));
        // The amounts are those printed on the reached row: 650 followers, 480 likes and $130.
        Assert.Equal((before.followers + 650, before.likes + 480, before.currency + 130), Totals);
        var watched = Assert.Single(g.Named("rvWatched"), r => Equals(MainSceneFixture.Param(r, "location"), "rank_up"));
        Assert.Equal(130, MainSceneFixture.Param(watched, "amount"));
        var makeover = SceneObject.Find("AvatarMakeover")!.GetComponent<MakeOverController>()!;
        Assert.True(makeover.isAvatarMakeover);

        // The player keeps the look and takes the photo unfiltered.
        const string confirm = "Canvas/Overlays/MakeOver/BottomPanel/MakeoverStepsAvatar/ConfirmAvatarButton";
        g.Settle();
        g.Tap(confirm);
        g.Settle();
        g.Tap(confirm);
        Assert.True(g.Run.RunUntil(() => g.Shown("Canvas/Overlays/PhotoFilter/ConfirmButton"), 5f));
        g.Settle();
        g.Tap("Canvas/Overlays/PhotoFilter/ConfirmButton");
        Assert.True(g.Run.RunUntil(() => g.Shown("Canvas/Panels/Main"), 5f));
        g.Settle();
        Assert.Null(SceneObject.Find("AvatarMakeover"));
        // The same sums as before the makeover show that finishing it does not pay the reward a
        // second time.
        Assert.Equal((before.followers + 650, before.likes + 480, before.currency + 130), Totals);
        Assert.False(g.Shown(Overlay));
    }

    [Theory]
    [InlineData(true, "CollectRV")]   // the advert fails
    [InlineData(false, "CollectNoRV")] // no advert ready: the plain collect still asks, and is refused
    [InlineData(true, "SkipRV")]
    public void WithoutAWatchedAdvertNothingIsPaidAndTheMainPanelOpens(bool ready, string button)
    {
        // Only the CollectRV case makes the advert fail. In the SkipRV case an advert is ready and
        // would succeed, so the unpaid result there comes from the skip itself.
        using var g = RankedUp(ready, fails: button == "CollectRV");
        var before = Totals;
        g.Tap(Reached + "/Buttons/" + button);
        Assert.True(g.Run.RunUntil(() => g.Shown("Canvas/Panels/Main"), ServicesSettings.RewardedSeconds + 3f));
        g.Settle();
        Assert.Equal(before, Totals);
        Assert.False(g.Shown("Canvas/Overlays/MakeOver"));
        Assert.Empty(g.Named("rvWatched"));
        // Both collect buttons report one click, even when no advert can be shown, while skipping
        // reports none.
        Assert.Equal(button == "SkipRV" ? 0 : 1, g.Named("rvClicked").Count(r => Equals(MainSceneFixture.Param(r, "location"), "rank_up")));
        Assert.True(g.Shown("Canvas/TopUI/Bar"));
    }
}
