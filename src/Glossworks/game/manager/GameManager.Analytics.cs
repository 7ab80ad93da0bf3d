/*
 * Reports level starts and completions, rewarded adverts and sales shop visits to
 * OvraAnalyticsService. SendCompletedEvent picks the completion method from the kind of the
 * current level, while each start method is called for its own kind. The parameters are read from
 * PlayerData and the current level at the moment of the call, so the point in the level flow at
 * which a method is called decides the numbers it sends. Advert events share one reused
 * dictionary; the other events that carry parameters build a new one.
 */
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class GameManager
{
    private Level? LevelForAnalytics => CurrentLevel;

    /// <summary>
    /// The live check comes first, so without a manager the answer is false and the connection is
    /// not queried.
    /// </summary>
    private static bool Online => OvraManager.Instance.IsLive() && OvraManager.Instance.IsConnectedToTheInternet();

    private static bool AdReady => OvraManager.Instance.IsLive() && OvraManager.Instance.IsRewardAdReady();

    /// <summary>
    /// Both counters are zero-based and sent from one: index 0 with 4 completed levels gives
    /// levelID 1 and levelSequence 5. Without a current level the makeup type is sent as Eyes.
    /// </summary>
    private Dictionary<string, object> KindParameters(int idx, int completed) => new()
    {
        ["lastMissionID"] = PlayerData.RegularLevelIdx,
        ["levelID"] = idx + 1,
        ["levelSequence"] = completed + 1,
        ["missionMakeUpType"] = LevelForAnalytics?.makeupApplicationType ?? MakeupApplicationType.Eyes,
        ["online"] = Online,
    };

    public void BonusLevelStarted()
    {
        // The general event goes out first and without parameters; bonus, VIP and makeover starts
        // share it, and the second event tells them apart.
        OvraAnalyticsService.LogCustomEvent("optionalMissionStarted", null);
        OvraAnalyticsService.LogCustomEvent("bonusLevelStarted", KindParameters(PlayerData.BonusLevelIdx, PlayerData.BonusLevelsCompleted));
    }

    /// <summary>
    /// Uses the same counters as the start event, so the two carry equal numbers only if neither
    /// counter has moved in between.
    /// </summary>
    public void BonusLevelCompleted() =>
        OvraAnalyticsService.LogCustomEvent("bonusLevelCompleted", KindParameters(PlayerData.BonusLevelIdx, PlayerData.BonusLevelsCompleted));

    public void VipLevelStarted()
    {
        OvraAnalyticsService.LogCustomEvent("optionalMissionStarted", null);
        OvraAnalyticsService.LogCustomEvent("vipLevelStarted", KindParameters(PlayerData.VipLevelIdx, PlayerData.VipLevelCompleted));
    }

    public void VipLevelCompleted() =>
        OvraAnalyticsService.LogCustomEvent("vipLevelCompleted", KindParameters(PlayerData.VipLevelIdx, PlayerData.VipLevelCompleted));

    public void MakeoverLevelStarted()
    {
        OvraAnalyticsService.LogCustomEvent("optionalMissionStarted", null);
        OvraAnalyticsService.LogCustomEvent("makeoverLevelStarted", KindParameters(PlayerData.MakeOverLevelIdx, PlayerData.MakeOverLevelCompleted));
    }

    public void MakeoverLevelCompleted() =>
        OvraAnalyticsService.LogCustomEvent("makeoverLevelCompleted", KindParameters(PlayerData.MakeOverLevelIdx, PlayerData.MakeOverLevelCompleted));

    public void RegularLevelStarted() => OvraAnalyticsService.MissionStarted(PlayerData.RegularLevelIdx + 1, missionTrackingData);

    public void RegularLevelComleted() => OvraAnalyticsService.MissionCompleted(PlayerData.RegularLevelIdx + 1, missionTrackingData);

    /// <summary>The regular level's mission parameters, made anew at each read.</summary>
    public Dictionary<string, object> missionTrackingData
    {
        get
        {
            var level = LevelForAnalytics;
            // The bonus test comes first, so a bonus level that also has a sponsor counts as
            // "bonus". Without a level the type is "regular".
            string type = level != null && level.isBonusLevel ? "bonus"
                : level != null && level.clientRequestInfo.sponsor ? "vip"
                : "regular";
            return new Dictionary<string, object>
            {
                ["missionType"] = type,
                ["missionStartedType"] = missionStartedType,
                ["missionMakeUpType"] = level?.makeupApplicationType ?? MakeupApplicationType.Eyes,
                ["online"] = Online,
            };
        }
    }

    private void SendCompletedEvent()
    {
        var level = LevelForAnalytics;
        // Without a level its kind cannot be told, so no event is sent. Call this while the
        // completed level is still the current one.
        if (level == null) return;
        switch (KindOf(level))
        {
            case LevelKind.Makeover: MakeoverLevelCompleted(); break;
            case LevelKind.Bonus: BonusLevelCompleted(); break;
            case LevelKind.Sponsor: VipLevelCompleted(); break;
            // Every kind not named above is reported as a regular mission.
            default: RegularLevelComleted(); break;
        }
    }

    // The advert events come in the middle of play (the container page's impressions at a mix's end): one
    // dictionary is kept for them, the analytics copy what they are sent.
    private readonly Dictionary<string, object> advertParameters = new(6);

    // Made with the type, at the game's start, rather than by the first advert event's name of its award.
    private static readonly int AwardNames = EnumNames<AwardType>.Prepare();

    /// <summary>
    /// Returns the shared dictionary itself, whose content lasts only until the next advert event.
    /// Callers send it at once and must not keep it.
    /// </summary>
    private Dictionary<string, object> AdvertParameters(bool adReady, string location, AwardType awardType, string awardName,
        int addToLastMissionId)
    {
        var p = advertParameters;
        // Clearing also drops the "amount" that RVWatched adds, which would otherwise leak into
        // the next impression or click.
        p.Clear();
        p["adReady"] = AnalyticsBoxes.Of(adReady);
        // The caller can shift the mission number when the event belongs to a neighbouring level:
        // index 7 with -1 is sent as 6.
        p["lastMissionID"] = AnalyticsBoxes.Of(PlayerData.RegularLevelIdx + addToLastMissionId);
        p["awardType"] = EnumNames<AwardType>.Of(awardType);
        p["awardName"] = awardName;
        p["location"] = location;
        return p;
    }

    public void RVImpression(string location, AwardType awardType, string awardName, int addToLastMissionId) =>
        OvraAnalyticsService.LogCustomEvent("rvImpression", AdvertParameters(AdReady, location, awardType, awardName, addToLastMissionId));

    public void RVClicked(string location, AwardType awardType, string awardName, int addToLastMissionId) =>
        OvraAnalyticsService.LogCustomEvent("rvClicked", AdvertParameters(AdReady, location, awardType, awardName, addToLastMissionId));

    public void RVWatched(string location, AwardType awardType, string awardName, int amount, int addToLastMissionId)
    {
        var p = AdvertParameters(Online, location, awardType, awardName, addToLastMissionId);
        // Added after AdvertParameters, since that call empties the dictionary. It is the sixth
        // entry and still fits the capacity the dictionary was made with.
        p["amount"] = AnalyticsBoxes.Of(amount);
        OvraAnalyticsService.LogCustomEvent("rvWatched", p);
    }

    public void SalesEntered() =>
        OvraAnalyticsService.LogCustomEvent("salesShopEntered", new Dictionary<string, object> { ["lastMissionID"] = PlayerData.RegularLevelIdx });

    /// <summary>
    /// The item index is zero-based and sent from one, so the first item is reported as 1. The
    /// action is sent as the enum member's name, so renaming a member changes the reported value.
    /// </summary>
    public void SalesInteraction(SalesInteractionType interactionType, int itemIdx) =>
        OvraAnalyticsService.LogCustomEvent("salesShopInteraction", new Dictionary<string, object>
        {
            ["lastMissionID"] = PlayerData.RegularLevelIdx,
            ["itemIndex"] = itemIdx + 1,
            ["action"] = interactionType.ToString(),
        });
}
