/*
 * Checks the numbers, fill and coin animation of the top bar frame by frame. The bar keeps shown
 * values such as currentCurrency apart from the stored PlayerData and moves them closer each
 * frame, so the tests write the stored value, step the runner and compare the labels. A flying
 * coin pushes the shown value up at once, and the results screen starts a timed experience fill.
 * Exact frame counts are part of what is tested, so changing a step rule or a duration changes the
 * expected numbers.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.widgets;

/// <summary>The top bar on the real main scene: its counters, the experience fill of the results and the coin pulse.</summary>
public class TopUITests
{
    private const string Bar = "Canvas/TopUI/Bar";

    /// <summary>
    /// Looked up again on each use, so it works only while a scene with the bar is alive.
    /// </summary>
    private static TopUI Top => SceneObject.Find(Bar)!.GetComponent<TopUI>()!;

    /// <summary>
    /// Steps first and reads afterwards, so entry 0 is the text after one frame and the position
    /// plus one is the number of frames run.
    /// </summary>
    private static List<string> Texts(HeadlessRunner run, Label label, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            seen.Add(label.Text);
        }
        return seen;
    }

    [Fact]
    public void CountersRunTowardsTheStoredValuesAndRestWithoutRewritingTheirLabels()
    {
        using var g = new MainSceneFixture();
        Assert.True(g.Shown(Bar));
        var currency = g.Find(Bar + "/Counters/Currency/Label").GetComponent<Label>()!;
        Assert.Equal("<sprite=0>0", currency.Text);

        PlayerData.Currency = 100;
        // Each frame adds a thirtieth of what is left, rounded up: 100 left gives 4, then 96 and
        // 92 give 4 again, and 88 gives 3. That is 3 frames of 4, 10 of 3, 14 of 2 and 30 of 1, or
        // 57 frames to reach 100.
        var up = Texts(g.Run, currency, 60);
        Assert.Equal(new[] { "<sprite=0>4", "<sprite=0>8", "<sprite=0>12", "<sprite=0>15", "<sprite=0>18" }, up.Take(5));
        Assert.Equal(57, up.IndexOf("<sprite=0>100") + 1);
        Assert.All(up.Skip(57), t => Assert.Equal("<sprite=0>100", t));

        PlayerData.Currency = 90;
        var down = Texts(g.Run, currency, 12);
        // Downwards the step is one a frame: ten frames from 99 to 90, then two at rest.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "<sprite=0>" + Math.Max(90, 99 - i)), down);

        // At rest the label keeps the very text it was given.
        var resting = currency.Text;
        g.Run.Frames(10);
        // Compares the reference, not the characters, so building an equal string anew would fail.
        Assert.Same(resting, currency.Text);

        PlayerData.LikesCount = 31;
        PlayerData.FollowerCount = 30;
        // One frame only: a difference of 31 just passes 30 and steps by 2, while 30 steps by 1.
        g.Run.Step();
        Assert.Equal("<sprite=1> 2", g.Find(Bar + "/Counters/Likes/Label").GetComponent<Label>()!.Text);
        Assert.Equal("<sprite=0>1", g.Find(Bar + "/Counters/Followers/Label").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The pair of 30 and 31 marks the edge where the upward step grows. Equal values must return
    /// unchanged, or the counter would never rest.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1)]
    [InlineData(0, 31, 2)]
    [InlineData(0, 100, 4)]
    [InlineData(100, 90, 99)]
    [InlineData(5, 5, 5)]
    public void ACountStepsByADifferenceInThirtiesUpAndByOneDown(int from, int to, int next) =>
        Assert.Equal(next, TopUI.UpdateCount(from, to));

    [Fact]
    public void AtRestTheBarAllocatesNothing()
    {
        using var run = new HeadlessRunner();
        new SceneObject("Canvas").AddComponent<Canvas>();
        var top = run.World.Content.LoadTemplate("Screens/TopUI")!;
        var made = EngineObject.Instantiate(top, SceneObject.Find("Canvas")!.Transform);
        // The visibility component is switched off so that it cannot hide the bar again, as the
        // rest of the main scene is not there.
        made.GetComponent<TopUIVisibility>()!.Enabled = false;
        var bar = made.Transform.Find("Bar")!.SceneObject;
        bar.SetActive(true);
        PlayerData.Currency = 40;
        PlayerData.PlayerExperince = 30;
        // Sixty frames are enough to come to rest: 40 takes 5 steps of 2 and 30 of 1. Measuring
        // sooner would count the label changes as well.
        run.Frames(60);
        Assert.Equal("<sprite=0>40", made.Transform.Find("Bar/Counters/Currency/Label")!.GetComponent<Label>()!.Text);

        long bytes = AllocationMeter.Steady(() => run.Frames(30));
        Assert.True(bytes == 0, $"30 frames of the bar at rest allocated {bytes} bytes once steady");
    }

    /// <summary>
    /// Index 7 is the last of eight ranks, so there is no next threshold to divide by. The bar
    /// shows full whatever the experience is, here 50.
    /// </summary>
    [Fact]
    public void AtTheLastRankTheBarIsFull()
    {
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.PlayerRankIdx = 7;
            PlayerData.PlayerExperince = 50;
        });
        Assert.Null(MeshAssets.Instance!.GetNextPlayerRank());
        Assert.Equal(8, MeshAssets.Instance.playerRankData.Count);
        Assert.Equal(1f, Top.xpBarFill!.FillAmount);
        Assert.Equal("100%", Top.percentage!.Text);
        Assert.Equal(MeshAssets.Instance.playerRankData[7].rankTitle, Top.currentRankText!.Text);
    }

    [Fact]
    public void ACoinAddsOneAndRestartsThePulseOnlyPastEightTenthsOfIt()
    {
        using var g = new MainSceneFixture(() => PlayerData.Currency = 20);
        g.Run.Frames(3);
        var top = Top;
        var pulse = top.coinAnim!;
        Assert.Equal(20, top.currentCurrency);

        // Resting on its idle pose, which has ended: the coin starts the pulse.
        CurrncyParticleCounter.OnCoinFlyToUI();
        Assert.Equal(21, top.currentCurrency);
        g.Run.Step();
        Assert.Equal(TopUI.CoinPulseState, pulse.CurrentStateName);
        float early = pulse.GetCurrentStateInfo(0).NormalizedTime;
        // Must lie below 0.8, or the next coin would rightly restart the pulse and the following
        // check would mean nothing.
        Assert.InRange(early, 0f, 0.8f);

        CurrncyParticleCounter.OnCoinFlyToUI();
        Assert.Equal(21, top.currentCurrency); // the frame between took the first coin's one back
        g.Run.Step();
        Assert.True(pulse.GetCurrentStateInfo(0).NormalizedTime > early, "a coin below 0.8 leaves the pulse running on");

        // Waits for the late part of the same pulse; the state name is checked too, because the
        // idle pose can also report a finished time.
        Assert.True(g.Run.RunUntil(() => pulse.CurrentStateName == TopUI.CoinPulseState && pulse.GetCurrentStateInfo(0).NormalizedTime >= 0.8f, 2f));
        CurrncyParticleCounter.OnCoinFlyToUI();
        g.Run.Step();
        // A time below one half after having been at 0.8 or more can only mean a restart.
        Assert.True(pulse.GetCurrentStateInfo(0).NormalizedTime < 0.5f, "a coin past 0.8 starts the pulse again");
        // The shown value was pushed past the stored one and falls back by one a frame.
        Assert.True(g.Run.RunUntil(() => top.currentCurrency == 20, 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DuringTheResultsTheBarFillsOverTwoSecondsToTheStoredExperiencePlusTheLevelsGain(bool staleShownValue)
    {
        // Rank 0 → 1 needs 100: 20 stored and a gain of 50 fill from 0.2 to 0.7.
        using var g = new MainSceneFixture(() =>
        {
            PlayerData.PlayerExperince = 20;
            PlayerData.SelectedLevelIdx = 1;
            ServicesSettings.Online = false;
        });
        var request = g.Level!.clientRequestInfo;
        request.experienceGain = 50;
        request.currencyRewardAmount = 10;
        int coins = 0;
        // Added to the existing handlers, so the bar still receives its coins while the test
        // counts them.
        CurrncyParticleCounter.OnCoinFlyToUI += () => coins++;
        bool counting = false;
        UI_GameOver.OnStartCountingXP += () => counting = true;
        Assert.Equal(0.2f, Top.xpBarFill!.FillAmount, 3);
        SceneObject.Find("GameManager")!.GetComponent<GameManager>()!.PlayerWon();
        Assert.True(g.Run.RunUntil(() => g.Shown(Bar), 5f), "the bar shows with the results");
        // A shown value left from before a rank-up must not start the bar above the stored experience.
        if (staleShownValue) Top.currentXP = 400;
        // The samples below must begin with the count itself, since frame 0 is compared with the
        // starting fill.
        Assert.True(g.Run.RunUntil(() => counting, 10f));

        var fills = new List<float>();
        for (int i = 0; i < 130; i++)
        {
            // Read before stepping, so entry 0 is the fill at the start and entry 60 the one after
            // a second, half of the gain: 0.2 + 0.25 = 0.45.
            fills.Add(Top.xpBarFill.FillAmount);
            g.Run.Step(1f / 60f);
        }
        Assert.Equal(0.2f, fills[0], 2);
        Assert.Equal(0.2f + 0.5f * 60 / 120f, fills[60], 2);
        // Looks for the exact end value. If the fill never landed on it, the result would be -1
        // and the range check would fail as well.
        int end = fills.IndexOf(0.7f);
        Assert.InRange(end, 119, 122);
        // The fill may pause but never drop, which would happen if the stale shown value or the
        // stored experience took over midway.
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1], $"the fill went back at frame {i}");
        Assert.Equal("70%", Top.percentage!.Text);
        Assert.Equal(70, Top.currentXP);
        Assert.True(coins > 0, "the results' coins land on the top bar's currency counter");

        g.Tap("Canvas/Popups/GameOver/Win/NextButton");
        g.Settle();
        // The stored experience now holds 20 + 50, so the bar back on the main panel shows the
        // same 0.7 without jumping.
        Assert.Equal(70, PlayerData.PlayerExperince);
        Assert.True(g.Shown(Bar));
        Assert.Equal(0.7f, Top.xpBarFill.FillAmount, 3);
    }
}
