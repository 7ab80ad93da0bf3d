/*
 * Drives the game through three states in one window and checks each from a capture: the main
 * panel with a known experience fill, the results while that fill is still growing, and the
 * rank-up list with a rewarded advert ready and then not. Each state is set up by writing
 * PlayerData before the panel opens, then awaited frame by frame under a limit. The states run in
 * order, since the results start from the level and experience the main panel step stored.
 * Captures are added to the caller's list.
 */
using System.Numerics;

namespace Glossworks.Window.Tests;

/// <summary>The top bar over the main panel and over the results mid-fill, and the rank-up list with and without an advert.</summary>
public partial class ScreensWindowCheck
{
    private const string TopBar = "Canvas/TopUI/Bar";

    /// <summary>
    /// Samples at a fraction of the rectangle: for X 100 and width 200, u 0.15 gives x 130.
    /// </summary>
    private static Color32 At(Texture2D shot, Rect r, float u, float v) => Average(shot, new Vector2(r.X + r.Width * u, r.Y + r.Height * v));

    private static float Brightness(Color32 c) => (c.R + c.G + c.B) / 3f;

    // The bar's fill is bright pink where it has reached, the frame's groove darker beyond it.
    private static void AssertFilledTo(Texture2D shot, Rect bar, float fill, string where)
    {
        // Samples 0.15 to each side of the fill's end, held within 0.08 and 0.92 to stay off the
        // bar's ends. A fill of 0.3 reads at 0.15 and 0.45. The fill must stay below 0.92, or both
        // samples land in the filled part.
        var filled = At(shot, bar, Math.Max(0.08f, fill - 0.15f), 0.5f);
        var empty = At(shot, bar, Math.Min(0.92f, fill + 0.15f), 0.5f);
        Assert.True(Pink(filled), $"{where}: the filled part of the bar, found {filled}");
        // Either difference is enough: the green channel tells pink from a groove of another hue
        // even when their brightness is alike.
        Assert.True(Math.Abs(Brightness(filled) - Brightness(empty)) > 20 || Math.Abs(filled.G - empty.G) > 30,
            $"{where}: the bar beyond its fill looks like the fill ({filled} and {empty})");
    }

    private static void CaptureTopBarAndRankUp(WindowHarness h, List<Texture2D> shots)
    {
        // Hidden first, so the bar shows the stored values afresh rather than the last results' fill.
        h.Run(() =>
        {
            CanvasController.Instance.CloseAllPopups();
            CanvasController.Instance.CloseAllPanels();
        });
        h.Frames(2);
        h.Run(() =>
        {
            PlayerData.Currency = 1250;
            PlayerData.FollowerCount = 380;
            PlayerData.LikesCount = 95;
            PlayerData.PlayerRankIdx = 1;
            PlayerData.PlayerExperince = 45; // of 150: 30 %
            // The index counts from zero, hence the LEVEL 2 expected below.
            PlayerData.SelectedLevelIdx = 1;
            Manager.LoadLevel(null);
            CanvasController.Open(CanvasController.Panels.Main);
        });
        // The exact text shows that the counter has taken the new currency. A label not found yet
        // counts as not ready, and running out of frames is left to the checks that follow.
        for (int i = 0; i < 200 && h.Run(() => SceneObject.Find(TopBar + "/Counters/Currency/Label")?.GetComponent<Label>()?.Text != "<sprite=0>1250"); i++)
            h.Frames(1);
        Settle(h);
        var main = h.Capture("screens-main-topbar");
        shots.Add(main);
        var (xp, currency, level) = h.Run(() => (Bounds(TopBar + "/Experience/Fill"), Bounds(TopBar + "/Counters/Currency"), Bounds("Canvas/Panels/Main/LevelLabel")));
        AssertFilledTo(main, xp, 0.3f, "main panel");
        Assert.True(Spread(main, currency) > 30, "the currency counter shows its icon and number");
        Assert.True(Spread(main, level) > 30, "the level label shows");
        Assert.Equal("LEVEL 2", h.Run(() => SceneObject.Find("Canvas/Panels/Main/LevelLabel")!.GetComponent<Label>()!.Text));

        // The results, captured while the experience bar is halfway through its fill: 45 + 60 of 150.
        bool counting = false;
        h.Run(() =>
        {
            // Subscribed before the win is declared, so the start of the count can't be missed.
            UI_GameOver.OnStartCountingXP += () => counting = true;
            var request = Manager.gameController!.currentLevel!.clientRequestInfo;
            // Set on the current level's request before the win: 45 + 60 = 105 of 150, so the bar
            // runs from 0.3 to 0.7.
            request.experienceGain = 60;
            request.currencyRewardAmount = 20;
            Manager.PlayerWon();
        });
        bool filterClosed = false;
        // The photo filter may come up before the results, so each turn looks for it and closes
        // it. The flag limits that to one call, even if the overlay stays active for some frames
        // after.
        for (int i = 0; i < 600 && !h.Run(() => counting); i++)
        {
            h.Run(() =>
            {
                var filter = CanvasController.GetOverlay<UI_PhotoFilter>()!;
                if (filter.SceneObject.ActiveSelf && !filterClosed)
                {
                    filter.Close();
                    filterClosed = true;
                }
            });
            h.Frames(1);
        }
        Assert.True(h.Run(() => counting), "the results start the experience fill");
        for (int i = 0; i < 300 && h.Run(() => SceneObject.Find(TopBar)!.GetComponent<TopUI>()!.xpBarFill!.FillAmount) < 0.5f; i++) h.Frames(1);
        var results = h.Capture("screens-results-xp");
        shots.Add(results);
        // Read back rather than taken as 0.5, because a frame's step can carry the bar past the
        // half.
        float fill = h.Run(() => SceneObject.Find(TopBar)!.GetComponent<TopUI>()!.xpBarFill!.FillAmount);
        // The upper bound sits just under the final 0.7, proving the fill was still moving; the
        // lower one fails if the wait ran out.
        Assert.InRange(fill, 0.5f, 0.69f);
        var resultsBar = h.Run(() => Bounds(TopBar + "/Experience/Fill"));
        AssertFilledTo(results, resultsBar, fill, "results mid-fill");
        h.Run(() => CanvasController.Instance.CloseAllPopups());

        foreach (bool ready in new[] { true, false })
        {
            h.Run(() =>
            {
                // Advert readiness and the owed rank-up are both in place before the main panel
                // opens, as its opening is what brings up the list.
                ServicesSettings.RewardedReady = ready;
                PlayerData.PlayerRankIdx = 2;
                PlayerData.PlayerExperince = 230;
                CanvasController.Instance.CloseAllOverlays();
                CanvasController.Open(CanvasController.Panels.Main);
            });
            for (int i = 0; i < 300 && !h.Run(() => CanvasController.GetOverlay<UI_RankUp>()!.SceneObject.ActiveSelf); i++) h.Frames(1);
            // The reached row's animation slides the list to it.
            for (int i = 0; i < 90; i++) h.Frames(1);
            var shot = h.Capture("screens-rankup-" + (ready ? "advert" : "no-advert"));
            shots.Add(shot);
            const string row = "Canvas/Overlays/RankUp/Scroll/Viewport/Content/RowHolder4/Row";
            // The advert decides which of the two collect buttons is measured.
            var (frame, collect, rewards, locked, card) = h.Run(() => (Bounds(row + "/Frame"), Bounds(row + (ready ? "/Buttons/CollectRV" : "/Buttons/CollectNoRV")),
                Bounds(row + "/Rewards"), Bounds("Canvas/Overlays/RankUp/Scroll/Viewport/Content/RowHolder5/Row/RankName"), Bounds(row + "/RankName")));
            Assert.True(Spread(shot, frame) > 30, $"advert {ready}: the reached rank's frame shows");
            var button = At(shot, collect, 0.15f, 0.5f);
            Assert.True(Pink(button), $"advert {ready}: the collect button, found {button}");
            // Holds both ways: the rewards must stand out with an advert ready and must not
            // without one.
            Assert.Equal(ready, Spread(shot, rewards) > 30);
            // A locked row is faded: its title stands out less from its card than the reached row's.
            Assert.True(Spread(shot, locked) < Spread(shot, card) - 20, $"advert {ready}: the locked row is faded");
            // Clears the experience so no rank-up stays owed after the loop; the next pass stores
            // 230 again.
            h.Run(() => PlayerData.PlayerExperince = 0);
        }
        h.Run(() => CanvasController.Instance.CloseAllOverlays());
    }
}
