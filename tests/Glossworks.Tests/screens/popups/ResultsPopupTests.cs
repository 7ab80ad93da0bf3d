/*
 * Plays a win through to the results popup and checks the amounts shown, the amounts paid and the
 * buttons offered. Won builds the scene, sets the level's rewards, clears the balances, reports
 * the win and, when online, closes the photo filter that comes first. Tests then step frames,
 * often through Sample, which collects the successive texts of a counter. The balances are booked
 * when the win is reported, so the counters only display them; watching the doubling advert is
 * what adds more.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.popups;

/// <summary>The results popup after a win on the real main scene: the photo, the paying count-ups and the way on.</summary>
public class ResultsPopupTests
{
    private const string Popup = "Canvas/Popups/GameOver";

    /// <summary>
    /// For tests that do not listen to sounds; the listener is still created and then dropped.
    /// </summary>
    private static MainSceneFixture Won(int entry, int followers, int likes, int currency, bool online = true, int vipInter = 1, bool advertFails = false) =>
        Won(entry, followers, likes, currency, out _, online, vipInter, advertFails);

    /// <summary>
    /// The order matters. Rewards are set once the level exists but before PlayerWon uses them, and
    /// the balances start at zero so that later values equal what was paid.
    /// </summary>
    private static MainSceneFixture Won(int entry, int followers, int likes, int currency, out SoundEar ear, bool online = true, int vipInter = 1, bool advertFails = false)
    {
        var g = new MainSceneFixture(run =>
        {
            PlayerData.SelectedLevelIdx = entry;
            ServicesSettings.Online = online;
            ServicesSettings.RewardedFails = advertFails;
            // In this raw string single braces are literal and double ones insert a value, so
            // vipInter 1 writes { "vip_inter": 1 }.
            File.WriteAllText(Path.Combine(run.DataFolder, ServicesLibrary.RemoteConfigFile), $$"""{ "vip_inter": {{vipInter}} }""");
        });
        var request = g.Level!.clientRequestInfo;
        request.followerRewardAmount = followers;
        request.likesRewardAmount = likes;
        request.currencyRewardAmount = currency;
        PlayerData.FollowerCount = 0;
        PlayerData.LikesCount = 0;
        PlayerData.Currency = 0;
        // Listening starts before the win, so the popup's opening sound is counted too.
        ear = SoundEar.Listen();
        SceneObject.Find("GameManager")!.GetComponent<GameManager>()!.PlayerWon();
        // With adverts ready the photo goes through the filter first; confirming it unfiltered lets the popup go on.
        if (online)
        {
            var filter = CanvasController.GetOverlay<UI_PhotoFilter>()!;
            Assert.True(g.Run.RunUntil(() => filter.SceneObject.ActiveSelf, 5f));
            filter.Close();
        }
        return g;
    }

    private static UI_GameOver Results => CanvasController.GetPopup<UI_GameOver>()!;

    /// <summary>
    /// Steps at 60 frames a second and keeps a text only when it differs from the last one kept.
    /// The label is fetched anew each frame and may still be null early on. Running out of time
    /// does not fail here; the texts seen so far are returned and the caller's checks decide.
    /// </summary>
    private static List<string> Sample(MainSceneFixture g, Func<Label?> label, Func<bool> until, float seconds = 10f)
    {
        var seen = new List<string>();
        float t = 0;
        while (!until() && t < seconds)
        {
            g.Run.Step(1f / 60f);
            t += 1f / 60f;
            var text = label()?.Text;
            if (text != null && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
        }
        return seen;
    }

    [Fact]
    public void TheCountUpsPassThroughTheirValuesAndPayOnce()
    {
        // Entry 5 (a regular level) with 10 followers: 10 × (5 / 2 + 2) = 40.
        using var g = Won(5, followers: 10, likes: 3, currency: 25);
        // The XP count starts after the currency count, so this flag marks where sampling the
        // coins ends.
        bool xp = false;
        UI_GameOver.OnStartCountingXP += () => xp = true;
        // The division is on whole numbers, 5 / 2 = 2, which gives the factor 4. The 3 likes
        // become 12 in line with it, while the currency of 25 is paid as it stands.
        var followers = Sample(g, () => Results.followerCounter, () => Results.followerCounter?.Text == "<sprite=0>+40");
        Assert.Equal("<sprite=0>+40", followers[^1]);
        Assert.Contains(followers, f => f is not "<sprite=0>+0" and not "<sprite=0>+40" && f.StartsWith("<sprite=0>+"));

        var coins = Sample(g, () => Results.currencyCounter, () => xp);
        var counted = coins.Where(c => c.StartsWith('$') && c != "$0").ToList(); // "$0" is the resting caption
        // Twelve steps of 2 run from $2 to $24, and the last is cut short to land on $25 instead
        // of $26.
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "$" + 2 * i).Append("$25"), counted);
        Assert.Equal("<sprite=1>+ 12", Results.likeCounter!.Text);
        Assert.Equal((40, 12, 25), (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency));
        Assert.True(g.Shown(Popup + "/Win/RegularLayout/Photo"));
        Assert.NotNull(Results.photo!.Sprite);
        Assert.Equal(UI_GameOver.PhotoSize, Results.photo.Sprite!.Texture.Width);

        // Declining the doubling must add nothing to the balances and still move the player on
        // from entry 5 to 6.
        g.Tap(Popup + "/Win/NoThanks");
        g.Settle();
        Assert.Equal((40, 12, 25), (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency));
        Assert.Equal(6, PlayerData.SelectedLevelIdx);
        Assert.True(g.Shown("Canvas/Panels/Main"));
    }

    [Fact]
    public void AnEarlyNextPaysWhatWaitingPays()
    {
        using var g = Won(5, followers: 10, likes: 3, currency: 25, online: false);
        Assert.True(g.Run.RunUntil(() => g.Shown(Popup + "/Win/NextButton"), 10f));
        g.Settle();
        g.Tap(Popup + "/Win/NextButton");
        g.Settle();
        Assert.Equal((40, 12, 25), (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency));
        // Three more seconds give any count-up still running the chance to pay a second time,
        // which it must not.
        g.Run.RunSeconds(3f);
        Assert.Equal((40, 12, 25), (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency));
    }

    [Fact]
    public void TheWinIsBookedWholeAsItsResultsOpen()
    {
        // Before any count-up has run, as when the game is killed in the results.
        using var g = Won(5, followers: 10, likes: 3, currency: 25, online: false);
        Assert.Equal((40, 12, 25), (PlayerData.FollowerCount, PlayerData.LikesCount, PlayerData.Currency));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDoublingCountsFromTheRewardToTwiceItAndPaysItOnce(bool advertFails)
    {
        using var g = Won(5, followers: 1, likes: 1, currency: 25, advertFails: advertFails);
        Assert.True(g.Run.RunUntil(() => g.Shown(Popup + "/Win/RegularLayout/DoubleButton"), 10f));
        g.Settle();
        g.Tap(Popup + "/Win/RegularLayout/DoubleButton");
        // After a failed advert the popup stays open, so this samples the full 15 seconds, long
        // enough for a wrong late payment to show.
        var coins = Sample(g, () => Results.currencyCounter, () => !g.Shown(Popup), 15f);
        g.Settle();
        if (advertFails)
        {
            Assert.Equal(25, PlayerData.Currency);
            Assert.True(g.Shown(Popup));
            Assert.Empty(g.Named("rvWatched"));
            return;
        }
        Assert.Equal("$50", coins.Last(c => c.StartsWith('$')));
        // The doubling counts on from 25 in steps of 2, so $27 is its first new value; a count
        // restarted from 0 would pass only even numbers.
        Assert.Contains("$27", coins);
        Assert.Equal(50, PlayerData.Currency);
        Assert.True(g.Shown("Canvas/Panels/Main"));
        var watched = Assert.Single(g.Named("rvWatched"));
        // The event carries the extra 25 that the advert earned, not the total of 50.
        Assert.Equal(25, MainSceneFixture.Param(watched, "amount"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultsPopUpWithTheirSoundAndOnlyAPaidDoublingSoundsTheClaim(bool advertFails)
    {
        using var g = Won(5, followers: 1, likes: 1, currency: 25, out var ear, advertFails: advertFails);
        Assert.True(g.Run.RunUntil(() => g.Shown(Popup + "/Win/RegularLayout/DoubleButton"), 10f));
        g.Settle();
        Assert.Equal(1, ear.Count(SoundNames.pop_upNew));
        Assert.Equal(0, ear.Count(SoundNames.Claim_x2));

        g.Tap(Popup + "/Win/RegularLayout/DoubleButton");
        // The result is not checked, because with a failed advert the popup never closes and the
        // wait runs out.
        g.Run.RunUntil(() => !g.Shown(Popup), 15f);
        Assert.Equal(advertFails ? 0 : 1, ear.Count(SoundNames.Claim_x2));
        Assert.Equal(1, ear.Count(SoundNames.pop_upNew));
        Assert.DoesNotContain(g.Run.Logs, l => l.Level >= LogLevel.Warning && l.Message.Contains("GameOver"));
    }

    [Fact]
    public void ARewardOfNothingEndsTheCountAtOnce()
    {
        // With nothing to count, the popup must still reach the XP step and throw no coins, or the
        // player would be stuck in the results.
        using var g = Won(5, followers: 0, likes: 0, currency: 0);
        bool xp = false;
        UI_GameOver.OnStartCountingXP += () => xp = true;
        Assert.True(g.Run.RunUntil(() => xp, 10f));
        Assert.Equal("$0", Results.currencyCounter!.Text);
        Assert.Equal(0, Results.coins!.ParticleCount);
        Assert.Equal(0, PlayerData.Currency);
    }

    /// <summary>
    /// Entry 6 is a sponsor level and entry 5 a regular one. With the switch at 0 the sponsor level
    /// shows no post_level placement, while the regular level shows it regardless.
    /// </summary>
    [Theory]
    [InlineData(6, 0, false)]
    [InlineData(6, 1, true)]
    [InlineData(5, 0, true)]
    public void PostLevelShowsOnARegularLevelAlwaysAndOnASponsorOneByTheRemoteSwitch(int entry, int vipInter, bool shows)
    {
        var placements = new List<string>();
        using var g = Won(entry, followers: 1, likes: 1, currency: 2, vipInter: vipInter);
        // Won has already reported the win here; the six seconds that follow cover the part of the
        // results in which the placement is raised.
        ServicesLibrary.Current.InterstitialAdEvent += placements.Add;
        g.Run.RunSeconds(6f);
        Assert.Equal(shows, placements.Contains("post_level"));
        bool sponsor = entry == 6;
        Assert.Equal(sponsor, g.Shown(Popup + "/Win/SponsorLayout"));
        Assert.Equal(!sponsor, g.Shown(Popup + "/Win/RegularLayout"));
        Assert.Equal(!sponsor, g.Shown(Popup + "/Win/RegularLayout/DoubleButton"));
    }

    [Fact]
    public void OfflineThePlainNextButtonShowsAndNoDoublingIsOffered()
    {
        using var g = Won(5, followers: 1, likes: 1, currency: 2, online: false);
        // The photo's arrival is used as the sign that the results are filled in; one more frame
        // lets the buttons settle.
        Assert.True(g.Run.RunUntil(() => Results.photo!.Sprite != null, 10f));
        g.Run.Step();
        Assert.True(g.Shown(Popup + "/Win/NextButton"));
        Assert.False(g.Shown(Popup + "/Win/RegularLayout/DoubleButton"));
        Assert.False(g.Shown(Popup + "/Win/NoThanks"));
    }
    [Fact]
    public void ThePhotoFilterAfterASponsorResultShowsNothingOfThatResultBehindIt()
    {
        using var g = Won(6, followers: 1, likes: 1, currency: 2);
        Assert.True(g.Run.RunUntil(() => g.Shown(Popup + "/Win/SponsorLayout"), 10f));
        // The second win has to happen in this same scene, because a new one would bring a fresh
        // popup without the sponsor layout left from before. That is why the steps of Won are
        // repeated by hand below.
        CanvasController.Instance.CloseAllPopups();
        g.Settle();

        var manager = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        PlayerData.SelectedLevelIdx = 1;
        // The level is loaded after the index is set, so the second win belongs to entry 1, a
        // regular level.
        manager.LoadLevel(null);
        manager.PlayerWon();
        var filter = CanvasController.GetOverlay<UI_PhotoFilter>()!;
        Assert.True(g.Run.RunUntil(() => filter.SceneObject.ActiveSelf, 5f));
        // Both layouts must stay hidden while the filter is up, and the regular one may appear
        // only once it closes.
        Assert.False(g.Shown(Popup + "/Win/SponsorLayout"));
        Assert.False(g.Shown(Popup + "/Win/RegularLayout"));
        filter.Close();
        Assert.True(g.Run.RunUntil(() => g.Shown(Popup + "/Win/RegularLayout"), 10f));
    }
}
