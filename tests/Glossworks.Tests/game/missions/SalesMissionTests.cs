/*
 * Checks the sale missions: refilling the list of six, paying to start a production, speeding it
 * up, collecting it, and storing it across restarts. DeviceClock reads the now field, so a test
 * moves time by assigning to it and nothing waits. Each test writes its sales first, then refills,
 * then acts on missions by their index in the stored list, which Missions fetches from PlayerData
 * at each use.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.missions;

public class SalesMissionTests : IDisposable
{
    private readonly TestContent content = new();
    private HeadlessRunner run;
    /// <summary>
    /// Fixed and in UTC, so stored ticks can be compared exactly.
    /// </summary>
    private DateTime now = new(2026, 3, 28, 22, 30, 0, DateTimeKind.Utc);

    public SalesMissionTests()
    {
        // The lambda reads the field at each call, so later changes to now take effect without
        // setting the source again.
        DeviceClock.SetSource(() => now);
        run = new HeadlessRunner(content.Root);
    }

    public void Dispose()
    {
        // The clock source is static and would otherwise outlive this test.
        DeviceClock.SetSource(null);
        run.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Seven sales for six slots, so a refill can give each mission a different sale.
    /// </summary>
    private void SixSales() => content.WithSales(
        ("Gloss", 10, 25, 30), ("Balm", 20, 45, 60), ("Blush", 30, 70, 90),
        ("Mask", 40, 95, 120), ("Liner", 50, 120, 150), ("Shadow", 60, 150, 180), ("Serum", 70, 180, 240));

    private static List<AsyncMission> Missions => PlayerData.AsyncMissions!.missions;

    /// <summary>
    /// Starts a new runner on the same data folder, so whatever is read afterwards comes from the
    /// store. The folder is noted before the world is disposed.
    /// </summary>
    private void Restart()
    {
        var folder = run.DataFolder;
        run.World.Dispose();
        run = new HeadlessRunner(content.Root, folder);
    }

    [Fact]
    public void TheFirstRefillMakesSixInactiveMissionsForDifferentSales()
    {
        SixSales();
        Assert.Null(PlayerData.AsyncMissions);
        Assert.False(AsyncMission.HasUncollectedMission());
        AsyncMission.RefillMissions();
        Assert.Equal(6, Missions.Count);
        Assert.All(Missions, m => Assert.False(m.isActive));
        Assert.Equal(6, Missions.Select(m => m.missionId).Distinct().Count());
    }

    [Fact]
    public void CollectingOneOfTwoTwinsRemovesOnlyThatOne()
    {
        content.WithSales(("Gloss", 10, 25, 30), ("Balm", 20, 45, 60), ("Blush", 30, 70, 90), ("Mask", 40, 95, 120));
        AsyncMission.RefillMissions();
        Assert.Equal(6, Missions.Count);
        // Four sales in six slots must repeat at least one id, so a pair of twins exists whichever
        // sales are drawn.
        var twin = Missions.GroupBy(m => m.missionId).First(g => g.Count() > 1).Key;
        int first = Missions.FindIndex(m => m.missionId == twin);
        int second = Missions.FindIndex(first + 1, m => m.missionId == twin);

        // Covers both productions at any price here, the dearest being 40.
        PlayerData.Currency = 1000;
        Assert.True(AsyncMission.Produce(first));
        Assert.True(AsyncMission.Produce(second));
        int reward = MeshAssets.GetSale(twin)!.reward;
        // The first finishes by the advert; the second keeps producing.
        Assert.True(AsyncMission.SpeedUp(first, twin));
        now = now.AddSeconds(1);
        int before = PlayerData.Currency;
        Assert.False(AsyncMission.Collect(second)); // not done yet
        Assert.True(AsyncMission.Collect(first));

        Assert.Equal(before + reward, PlayerData.Currency);
        Assert.Equal(6, Missions.Count);
        // Removing the first twin moves later entries down by one, so the second is now at second
        // - 1. The mission that brings the list back to six must come after it.
        var survivor = Missions[second - 1];
        Assert.Equal(twin, survivor.missionId);
        Assert.True(survivor.isActive);
        Assert.False(survivor.IsDone);
    }

    [Fact]
    public void ASpeedUpFinishesAThirtyMinuteProductionAtOnce()
    {
        content.WithSales(("Gloss", 10, 25, 30));
        AsyncMission.RefillMissions();
        // Exactly the price of one production, so the first start leaves 0 and the next must fail.
        PlayerData.Currency = 10;
        Assert.True(AsyncMission.Produce(2));
        Assert.Equal(0, PlayerData.Currency);
        Assert.False(AsyncMission.Produce(3)); // nothing left to pay with
        var m = Missions[2];
        Assert.True(m.isActive);
        Assert.False(m.IsDone);
        // 30 minutes × 60 = 1800 seconds, compared to one decimal place.
        Assert.Equal(1800f, m.countdown.TimeLeft(), 1);
        Assert.Equal(1f, m.countdown.TimeLeftNormalized(), 3);

        now = now.AddSeconds(1);
        Assert.True(AsyncMission.SpeedUp(2, "Gloss"));
        Assert.True(Missions[2].IsDone);
        // The clock has not moved since the speed-up, so a negative value means the end was put
        // before the present moment, not at it.
        Assert.True(Missions[2].countdown.TimeLeftNormalized() < 0f);
        Assert.True(AsyncMission.HasUncollectedMission());
    }

    /// <summary>
    /// The cheapest sale costs 25, so 25 is just enough and 24 is one short. Nothing has been
    /// started, so only an affordable sale can raise the badge.
    /// </summary>
    [Theory]
    [InlineData(25, false, true)]
    [InlineData(24, false, false)]
    [InlineData(25, true, false)]
    public void TheBadgeShowsForAnAffordableSaleUntilTheShopIsEntered(int currency, bool entered, bool badge)
    {
        content.WithSales(("Gloss", 25, 60, 30), ("Balm", 40, 80, 60));
        AsyncMission.RefillMissions();
        PlayerData.Currency = currency;
        PlayerData.HasEnteredShop = entered;
        Assert.Equal(badge, AsyncMission.HasUncollectedMission());
    }

    [Fact]
    public void ADayOnTheClockFinishesEveryProductionAndARestartKeepsTheMissions()
    {
        SixSales();
        AsyncMission.RefillMissions();
        // Enough for any two of the sales, whichever ones the refill put at 0 and 4.
        PlayerData.Currency = 500;
        Assert.True(AsyncMission.Produce(0));
        Assert.True(AsyncMission.Produce(4));
        var ids = Missions.Select(m => m.missionId).ToList();
        var left = Missions[4].countdown.TimeLeft();

        now = now.AddMinutes(10);
        Restart();
        SixSales();
        Assert.Equal(ids, Missions.Select(m => m.missionId));
        // Ten minutes take off 600 seconds even though the game was restarted in between. The
        // shortest wait is 30 minutes, so mission 4 cannot be done yet.
        Assert.Equal(left - 600f, Missions[4].countdown.TimeLeft(), 1);
        Assert.False(Missions[4].IsDone);
        AsyncMission.RefillMissions();
        Assert.Equal(ids, Missions.Select(m => m.missionId)); // a full list is left alone

        // The longest wait is 240 minutes, so a day finishes whatever was started.
        now = now.AddDays(1);
        Assert.True(Missions[0].IsDone);
        Assert.True(Missions[4].IsDone);
        Assert.False(Missions[1].IsDone); // never started
    }

    [Fact]
    public void EndTimesAreUtcTicks()
    {
        // A price of 0 lets Produce succeed without any currency being given.
        content.WithSales(("Gloss", 0, 10, 30));
        AsyncMission.RefillMissions();
        AsyncMission.Produce(0);
        var stored = Application.Store.GetString("PlayerData:asyncMissions");
        // The ticks are stored as quoted text while the duration is a plain number.
        Assert.Contains($"\"endTimeTick\":\"{now.AddMinutes(30).Ticks}\"", stored);
        Assert.Contains("\"totalDuration\":1800", stored);
    }

    [Fact]
    public void AnEndTimeThatIsNotANumberIsDueNowLoggedAndRewritten()
    {
        content.WithSales(("Gloss", 0, 10, 30));
        Application.Store.SetString("PlayerData:asyncMissions",
            """{"missions":[{"missionId":"Gloss","isActive":true,"countdown":{"totalDuration":1800,"endTimeTick":"soon"}}]}""");
        var missions = PlayerData.AsyncMissions!.missions;
        // This first read meets "soon" and takes the current time as the end, so nothing is left
        // to wait for.
        Assert.True(missions[0].countdown.TimeLeft() <= 0f);
        now = now.AddSeconds(1);
        Assert.True(missions[0].IsDone);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("endTimeTick") && l.Message.Contains("soon"));
        // The repaired end is the moment of the first read, one second before the clock was moved,
        // so later reads do not push it forward.
        Assert.Contains($"\"endTimeTick\":\"{now.AddSeconds(-1).Ticks}\"", Application.Store.GetString("PlayerData:asyncMissions"));
    }

    [Fact]
    public void ACorruptMissionRecordIsRefilled()
    {
        SixSales();
        // Written before anything reads the missions, so the refill is what meets the bad text.
        Application.Store.SetString("PlayerData:asyncMissions", "not json");
        AsyncMission.RefillMissions();
        Assert.Equal(6, Missions.Count);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("PlayerData:asyncMissions"));
    }

    [Fact]
    public void TheNormalizedTimeIsLoggedOnlyAtDebugLevel()
    {
        content.WithSales(("Gloss", 0, 10, 30));
        AsyncMission.RefillMissions();
        AsyncMission.Produce(0);
        Missions[0].countdown.TimeLeftNormalized();
        var lines = run.Logs.Where(l => l.Message.StartsWith("TLN: ")).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.Equal(LogLevel.Debug, l.Level));
    }

    [Fact]
    public void ACountdownWithoutADurationNeverGivesNaN()
    {
        var c = new AsyncCountdown(0f);
        // Dividing by the duration would give 0/0, which is NaN.
        Assert.Equal(0f, c.TimeLeftNormalized());
        now = now.AddSeconds(1);
        // One second past the end, -1/0 would be minus infinity; the result must stay finite.
        Assert.Equal(-1f, c.TimeLeftNormalized());
        Assert.True(c.IsDone());
    }
}
