/*
 * Calls the game manager's analytics senders and compares the records they leave behind, parameter
 * order included. A GameFixture is built with chosen player data, one sender runs, and the records
 * added since are flattened to text and matched against the expected lines. A second test plays a
 * level's start and win and checks that the two events agree on the level's id.
 */
using Glossworks.Engine;

namespace Glossworks.Tests.Flow;

public class AnalyticsFlowTests
{
    /// <summary>
    /// Flattens a record to one line so that kind, name, values and parameter order are compared at
    /// once. A record without parameters keeps the colon and the space after it, as in "event
    /// optionalMissionStarted: ".
    /// </summary>
    private static string Render(AnalyticsRecord r) =>
        $"{r.Kind} {r.Name}: " + string.Join(", ", r.Parameters.Select(p => $"{p.Key}={p.Value}"));

    /// <summary>
    /// The expected numbers follow from the player data set in the test. BonusLevelIdx 2 goes out
    /// as levelID=3 and BonusLevelsCompleted 1 as levelSequence=2, both one higher. The regular
    /// start reports RegularLevelIdx 3 as mission 4, while sales item 2 goes out as itemIndex=3.
    /// </summary>
    public static TheoryData<string, Action<GameManager>, string[]> Senders => new()
    {
        {
            "bonus started", m => m.BonusLevelStarted(), new[]
            {
                "event optionalMissionStarted: ",
                "event bonusLevelStarted: lastMissionID=3, levelID=3, levelSequence=2, missionMakeUpType=Lips, online=True",
            }
        },
        {
            "vip completed", m => m.VipLevelCompleted(), new[]
            {
                "event vipLevelCompleted: lastMissionID=3, levelID=1, levelSequence=1, missionMakeUpType=Lips, online=True",
            }
        },
        {
            "regular started", m => m.RegularLevelStarted(), new[]
            {
                "missionStarted 4: missionType=bonus, missionStartedType=new, missionMakeUpType=Lips, online=True",
            }
        },
        {
            "rv impression", m => m.RVImpression("rank_up", GameManager.AwardType.coins, "rankUp", 1), new[]
            {
                "event rvImpression: adReady=False, lastMissionID=4, awardType=coins, awardName=rankUp, location=rank_up",
            }
        },
        {
            "rv watched", m => m.RVWatched("level_complete", GameManager.AwardType.container, "GoldJar", 150, 0), new[]
            {
                "event rvWatched: adReady=True, lastMissionID=3, awardType=container, awardName=GoldJar, location=level_complete, amount=150",
            }
        },
        {
            "sales", m => { m.SalesEntered(); m.SalesInteraction(GameManager.SalesInteractionType.speedUp, 2); }, new[]
            {
                "event salesShopEntered: lastMissionID=3",
                "event salesShopInteraction: lastMissionID=3, itemIndex=3, action=speedUp",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Senders))]
    public void SendersSendTheirParametersInOrder(string name, Action<GameManager> send, string[] expected)
    {
        // The player data has to be in place before the manager is created, because the manager
        // loads the selected level while it is being built.
        using var g = new GameFixture(before: _ =>
        {
            PlayerData.SelectedLevelIdx = 4; // the funnel's lipstick bonus level
            PlayerData.RegularLevelIdx = 3;
            PlayerData.BonusLevelIdx = 2;
            PlayerData.BonusLevelsCompleted = 1;
            ServicesSettings.RewardedReady = false; // online, but no rewarded advert ready
        });
        // Records sent while the fixture was built are left out by counting them first.
        int before = g.Analytics.Count;
        send(g.Manager);
        var sent = g.Analytics.Skip(before).Select(Render).ToArray();
        Assert.True(expected.SequenceEqual(sent), $"{name}: {string.Join(" | ", sent)}");
    }

    [Fact]
    public void StartedAndCompletedOfALevelCarryTheSameLevelId()
    {
        // The completed event is reached through PlayerWon, not by calling its sender, so the ids
        // are compared across the two routes the game uses.
        using var g = new GameFixture(before: _ => PlayerData.SelectedLevelIdx = 6);
        g.Manager.VipLevelStarted();
        g.Manager.PlayerWon();
        var vip = g.Analytics.Where(r => r.Name.StartsWith("vipLevel")).ToList();
        Assert.Equal(new[] { "vipLevelStarted", "vipLevelCompleted" }, vip.Select(r => r.Name));
        Assert.Equal(vip[0].Parameters.First(p => p.Key == "levelID").Value, vip[1].Parameters.First(p => p.Key == "levelID").Value);
    }
}
