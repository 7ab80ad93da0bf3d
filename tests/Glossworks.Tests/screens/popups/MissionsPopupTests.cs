/*
 * Checks the sales popup by pressing its cards and comparing them with the stored missions, the
 * currency and the recorded events. A test calls Scene to store six missions plus its own setup,
 * then Open to reach the popup, and from there reads PlayerData and the cards back after each tap.
 * All game time comes from one field that the device clock reads, so a test assigns a later value
 * and then steps a frame or taps. Catalogue edits are made between Scene and Open, before the
 * cards are looked at.
 */
using Glossworks.Engine;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.popups;

/// <summary>The sales popup on the real main scene, opened and driven through its buttons on a scripted device clock.</summary>
public sealed class MissionsPopupTests : IDisposable
{
    private const string Popup = "Canvas/Popups/Missions";
    private static readonly string[] Sales = { "RoseLipBalm", "BerryBlush", "OatMask", "GalaxyShadow", "HoneyGloss", "CucumberMask" };

    /// <summary>
    /// The clock source closes over this field, so assigning it moves device time at once. Stepping
    /// frames does not change it, which keeps a countdown still until a test moves it.
    /// </summary>
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public MissionsPopupTests() => DeviceClock.SetSource(() => now);

    /// <summary>
    /// The clock source is static, so it is released here; otherwise it would keep reading this
    /// finished instance's field.
    /// </summary>
    public void Dispose() => DeviceClock.SetSource(null);

    /// <summary>
    /// Builds the scene with one mission per id, in card order, falling back to the six Sales when
    /// no ids are passed. The extra setup runs last, so it can read or replace the mission record
    /// that has just been stored.
    /// </summary>
    private static MainSceneFixture Scene(Action? more = null, params string[] ids) => new(() =>
    {
        PlayerData.TotalLevelIdx = 1;
        PlayerData.SelectedLevelIdx = 1;
        var record = new AsyncMissions();
        foreach (var id in ids.Length > 0 ? ids : Sales) record.missions.Add(new AsyncMission(id));
        PlayerData.AsyncMissions = record;
        more?.Invoke();
    });

    /// <summary>
    /// Settling before the check lets the popup finish opening, so callers get a popup that is
    /// already on show.
    /// </summary>
    private static UI_Missions Open(MainSceneFixture g)
    {
        g.Tap("Canvas/Panels/Main/SalesButton");
        g.Settle();
        Assert.True(g.Shown(Popup));
        return CanvasController.GetPopup<UI_Missions>()!;
    }

    private static MeshAssets.SalesData Sale(string id) => MeshAssets.GetSale(id)!;

    private static List<AsyncMission> Stored => PlayerData.AsyncMissions!.missions;

    /// <summary>
    /// Looks at the whole hierarchy, so text left over in a hidden label cannot pass for something
    /// the player sees.
    /// </summary>
    private static string Shown(Label? l) => l!.SceneObject.ActiveInHierarchy ? l.Text : "(hidden)";

    /// <summary>
    /// Names the card's state by the first active button in the order produce, speed up, collect.
    /// </summary>
    private static string State(UI_MissionsButton card) =>
        card.produceButton!.SceneObject.ActiveSelf ? "produce" : card.reduceButton!.SceneObject.ActiveSelf ? "speed up"
        : card.collectButton!.SceneObject.ActiveSelf ? "collect" : "none";

    [Fact]
    public void ExactlyThePriceProducesLeavesNothingAndTheCurrencyCountsDownInRed()
    {
        int price = 0;
        // The chained assignment sets the balance and the local price together, so the later
        // checks follow the catalogue's number instead of a literal.
        using var g = Scene(() => PlayerData.Currency = price = Sale(Sales[0]).price);
        var popup = Open(g);
        Assert.True(PlayerData.HasEnteredShop);
        Assert.Equal(6, popup.btns.Count);
        var card = popup.btns[0];
        Assert.Equal("<sprite=0>$" + price, popup.currency!.Text);
        Assert.Equal(Sale(Sales[0]).ingredients.Length, card.ingredientImages.Count(i => i.SceneObject.ActiveSelf));
        Assert.Same(Sale(Sales[0]).resultSpr, card.makeupApplicationTypeImg!.Sprite);
        Assert.True(card.produceButton!.Interactable);
        Assert.False(popup.btns[1].produceButton!.Interactable); // dearer than what is left

        g.Tap(card.produceButton);
        Assert.Equal(0, PlayerData.Currency);
        Assert.True(Stored[0].IsActive);
        Assert.Equal("speed up", State(popup.btns[0]));
        var counted = new List<int>();
        // The balance is already 0 here while the label still runs down. Each pass reads the label
        // before stepping, so the first sample is the full price. At 30 frames a second, 60
        // samples are 2 s, and the minimum of 40 is about 1.3 s.
        while (popup.isCounting)
        {
            Assert.Equal(Color.Red, popup.currency.Color);
            counted.Add(int.Parse(popup.currency.Text.Replace("<sprite=0>$", "")));
            g.Run.Step(1f / 30f);
            Assert.True(counted.Count < 60, "the count-down did not end within 2 s");
        }
        Assert.True(counted.Count >= 40, $"counted over {counted.Count} frames");
        Assert.Equal(price, counted[0]);
        Assert.Contains(counted, c => c > 0 && c < price);
        // Equal to its own descending sort means the count never rises; repeated values are
        // allowed.
        Assert.Equal(counted.OrderByDescending(c => c), counted);
        Assert.Equal(Color.Black, popup.currency.Color);
        Assert.Equal("<sprite=0>$0", popup.currency.Text);

        var interaction = Assert.Single(g.Named("salesShopInteraction"));
        // The first card, index 0 in the list, is expected to report itemIndex 1.
        Assert.Equal(("produce", 1), ((string)MainSceneFixture.Param(interaction, "action")!, (int)MainSceneFixture.Param(interaction, "itemIndex")!));
        Assert.Contains(g.Named("rvImpression"), r => (string?)MainSceneFixture.Param(r, "location") == "sales"
            && (string?)MainSceneFixture.Param(r, "awardName") == Sales[0]);
    }

    [Fact]
    public void WithTooLittleCurrencyProducingCannotBePressedAndChangesNothing()
    {
        // One unit short is the nearest failing balance, the counterpart of the exact price in the
        // test above.
        using var g = Scene(() => PlayerData.Currency = Sale(Sales[0]).price - 1);
        var popup = Open(g);
        Assert.False(popup.btns[0].produceButton!.Interactable);
        g.Tap(popup.btns[0].produceButton!);
        Assert.Equal(Sale(Sales[0]).price - 1, PlayerData.Currency);
        Assert.False(Stored[0].IsActive);
        Assert.Empty(g.Named("salesShopInteraction"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANinetyMinuteSaleCountsDownAndTheSpeedUpAdvertFinishesItOnlyWhenWatched(bool fails)
    {
        using var g = Scene(() =>
        {
            PlayerData.Currency = 500;
            ServicesSettings.RewardedFails = fails;
        });
        // Must be set before Open, because the card is expected to show 90 as soon as the popup is
        // up.
        Sale(Sales[0]).waitMinutes = 90;
        var popup = Open(g);
        Assert.Equal("90", Shown(popup.btns[0].durationText));
        Assert.Equal("(hidden)", Shown(popup.btns[0].countdownText));

        g.Tap(popup.btns[0].produceButton!);
        now = now.AddSeconds(1);
        // The step lets the card read the moved clock: 90 minutes less one second is 01:29:59, and
        // 5399 of 5400 seconds leaves the fill at about 0.9998.
        g.Run.Step();
        var card = popup.btns[0];
        Assert.Equal("01:29:59", Shown(card.countdownText));
        Assert.Equal("(hidden)", Shown(card.durationText));
        Assert.InRange(card.countdownFill!.FillAmount, 0.99f, 1f);
        Assert.True(card.reduceButton!.Interactable);

        g.Tap(card.reduceButton);
        // Half a second beyond the advert's length gives its outcome time to reach the card.
        g.Run.RunSeconds(ServicesSettings.RewardedSeconds + 0.5f);
        g.Settle();
        // A failed advert must leave the sale running, so the expression is true; a watched one
        // must finish it, so it is false.
        Assert.Equal(fails, Stored[0].IsActive && !Stored[0].IsDone);
        Assert.Equal(fails ? "speed up" : "collect", State(popup.btns[0]));
        var clicked = Assert.Single(g.Named("rvClicked"));
        Assert.Equal(("sales", "speedUpSale", Sales[0]), ((string)MainSceneFixture.Param(clicked, "location")!,
            (string)MainSceneFixture.Param(clicked, "awardType")!, (string)MainSceneFixture.Param(clicked, "awardName")!));
        // The click is reported in both cases, the watched event only when the advert succeeded.
        Assert.Equal(fails ? 0 : 1, g.Named("rvWatched").Count());
        // The other sales were never touched.
        Assert.All(Stored.Skip(1), m => Assert.False(m.IsActive));
    }

    [Fact]
    public void ACardWhoseSaleFinishesWhileShownTurnsToCollectAtOnce()
    {
        using var g = Scene(() => PlayerData.Currency = 500);
        var popup = Open(g);
        g.Tap(popup.btns[2].produceButton!);
        Assert.Equal("speed up", State(popup.btns[2]));
        // One second past the full wait puts the clock beyond the end. A single frame must then be
        // enough, without reopening the popup.
        now = now.AddMinutes(Sale(Sales[2]).waitMinutes).AddSeconds(1);
        g.Run.Step();
        Assert.Equal("collect", State(popup.btns[2]));
        // The fill is the share of time left: near 1 just after the start, 0 at the end.
        Assert.Equal(0f, popup.btns[2].countdownFill!.FillAmount);
    }

    [Fact]
    public void CollectingPaysThatCardOnlyAndRefillsToSixWhileItsTwinKeepsProducing()
    {
        // Two missions of one sale: the first started long ago and done, the second started just now.
        string twin = Sales[1];
        // BerryBlush also stays at index 1, so indices 0, 1 and 3 name the same sale, in the
        // states done, not started and producing. Collecting therefore has to act on the tapped
        // card's mission and not on the sale's id.
        using var g = Scene(() =>
        {
            PlayerData.Currency = 100;
            var record = PlayerData.AsyncMissions!;
            record.missions[0] = new AsyncMission(twin);
            record.missions[3] = new AsyncMission(twin);
            PlayerData.AsyncMissions = record;
        }, Sales);
        var sale = Sale(twin);
        // Started through the cards, in the order a player would.
        var popup = Open(g);
        g.Tap(popup.btns[0].produceButton!);
        // The clock moves before the second tap, so the first sale is over while the second starts
        // from the new time with its full wait ahead.
        now = now.AddMinutes(sale.waitMinutes).AddSeconds(1);
        g.Tap(popup.btns[3].produceButton!);
        // Read after both purchases, so the only later change to the balance is the reward.
        int money = PlayerData.Currency;
        Assert.Equal(("collect", "speed up"), (State(popup.btns[0]), State(popup.btns[3])));

        g.Tap(popup.btns[0].collectButton!);
        Assert.Equal(money + sale.reward, PlayerData.Currency);
        // One mission is removed and one added, so both counts stay at six.
        Assert.Equal(6, Stored.Count);
        Assert.Equal(6, popup.btns.Count);
        // The twin moved up one place and still produces; the new mission is at the end.
        Assert.Equal(twin, Stored[2].missionId);
        Assert.True(Stored[2].IsActive && !Stored[2].IsDone);
        Assert.Equal("speed up", State(popup.btns[2]));
        Assert.False(Stored[5].IsActive);
        Assert.Equal("produce", State(popup.btns[5]));
        Assert.True(popup.collectFX!.IsPlaying);
        Assert.Contains(g.Named("salesShopInteraction"), r => (string?)MainSceneFixture.Param(r, "action") == "collect");
    }

    [Fact]
    public void ClosingRefreshesTheMainPanelsBadge()
    {
        using var g = Scene(() =>
        {
            var record = PlayerData.AsyncMissions!;
            record.missions[0].StartProduction();
            // A large negative change ends the countdown without touching the clock, so the badge
            // is already up before the popup opens.
            record.missions[0].countdown.ChangeTime(-1e6f);
            PlayerData.AsyncMissions = record;
        });
        Assert.True(g.Shown("Canvas/Panels/Main/SalesButton/Badge"));
        Open(g);
        g.Tap(CanvasController.GetPopup<UI_Missions>()!.btns[0].collectButton!);
        g.Tap(Popup + "/Panel/CloseButton");
        g.Settle();
        Assert.False(g.Shown(Popup));
        Assert.False(g.Shown("Canvas/Panels/Main/SalesButton/Badge"));
    }

    [Fact]
    public void ASpeedUpThatFinishesASaleRaisesTheMainPanelsBadge()
    {
        using var g = Scene(() => PlayerData.Currency = 500);
        var popup = Open(g);
        g.Tap(popup.btns[0].produceButton!);
        // The clock moves by a single second, so it is the advert and not elapsed time that
        // finishes the sale.
        now = now.AddSeconds(1);
        g.Run.Step();
        g.Tap(popup.btns[0].reduceButton!);
        g.Run.RunSeconds(ServicesSettings.RewardedSeconds + 0.5f);
        g.Settle();
        Assert.Equal("collect", State(popup.btns[0]));
        g.Tap(Popup + "/Panel/CloseButton");
        g.Settle();
        Assert.True(g.Shown("Canvas/Panels/Main/SalesButton/Badge"));
    }

    [Fact]
    public void ASaleNamingAnUnknownIngredientShowsTheCataloguesFallbackAndSaysSo()
    {
        using var g = Scene(() => PlayerData.Currency = 0);
        Sale(Sales[0]).ingredients[0].ingredientName = "Unobtainium";
        var popup = Open(g);
        // The fallback is the icon of the catalogue's first ingredient. The warning must name the
        // sale, the position and the unknown name, and the bad entry must not stop the six cards
        // from being built.
        Assert.Same(IngredientIcons.For(MeshAssets.Instance!.ingredients[0].templateObject!.Name), popup.btns[0].ingredientImages[0].Sprite);
        Assert.Contains(g.Run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("Sale 'RoseLipBalm': ingredients[0] 'Unobtainium'"));
        Assert.Equal(6, popup.btns.Count);
    }

    /// <summary>
    /// Hours must not roll over into days: 25 hours is held by TimeSpan as 1 day and 1 hour, yet
    /// has to read 25:00:00. From 100 hours the field grows to three digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(1, 5, 9, "01:05:09")]
    [InlineData(25, 0, 0, "25:00:00")]
    [InlineData(100, 59, 59, "100:59:59")]
    public void TheTimerCountsWholeHours(int h, int m, int s, string expected) =>
        Assert.Equal(expected, UI_MissionsButton.FormatTimeLeft(new TimeSpan(h, m, s)));
}
