/*
 * Turns game events into records in the library's analytics log and keeps one stored flag for
 * whether a mission is open. MissionStarted sets the flag; completing, failing or abandoning a
 * mission clears it, each before its record is written. LogCustomEvent reads the flag to decide
 * whether an event may carry its own mission number.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>The game's only door to analytics.</summary>
public static class OvraAnalyticsService
{
    public const string IS_MISSION_ACTIVE = "IS_MISSION_ACTIVE";

    /// <summary>Target mask of the one analytics back end the game sends to.</summary>
    private const int TargetMask = 4;

    public static bool isMissionActive
    {
        // A key that was never stored reads as 0, so no mission counts as open until one is
        // started.
        get => Application.Store.GetInt(IS_MISSION_ACTIVE, 0) != 0;
        set => Application.Store.SetInt(IS_MISSION_ACTIVE, value ? 1 : 0);
    }

    private static readonly string TargetLine = "analytics target " + TargetMask.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void LogCustomEvent(string eventName, Dictionary<string, object>? eventParams)
    {
        // The entry is taken out of the caller's own dictionary, so a caller that reuses it finds
        // "missionID" gone. With no mission open the entry stays and is written.
        if (eventParams != null && eventParams.ContainsKey("missionID") && isMissionActive) eventParams.Remove("missionID");
        Log.Debug(TargetLine);
        ServicesLibrary.Current.Analytics.Write("event", eventName, eventParams);
    }

    public static void MissionStarted(int missionId, Dictionary<string, object>? additionalParams)
    {
        isMissionActive = true;
        // The number goes out as the record's name, and the invariant culture keeps its text the
        // same under every system language.
        ServicesLibrary.Current.Analytics.Write("missionStarted", missionId.ToString(System.Globalization.CultureInfo.InvariantCulture), additionalParams);
    }

    public static void MissionCompleted(int missionId, Dictionary<string, object>? additionalParams)
    {
        isMissionActive = false;
        // The library keeps the open mission itself; the number is sent for the record only.
        ServicesLibrary.Current.Analytics.Write("missionCompleted", missionId.ToString(System.Globalization.CultureInfo.InvariantCulture), additionalParams);
    }

    public static void MissionFailed(int missionId, Dictionary<string, object>? additionalParams)
    {
        isMissionActive = false;
        ServicesLibrary.Current.Analytics.Write("missionFailed", missionId.ToString(System.Globalization.CultureInfo.InvariantCulture), additionalParams);
    }

    public static void MissionAbandoned(int missionId, Dictionary<string, object>? additionalParams)
    {
        isMissionActive = false;
        ServicesLibrary.Current.Analytics.Write("missionAbandoned", missionId.ToString(System.Globalization.CultureInfo.InvariantCulture), additionalParams);
    }

    public static void LevelUp(int level, Dictionary<string, object>? additionalParams) =>
        ServicesLibrary.Current.Analytics.Write("levelUp", level.ToString(System.Globalization.CultureInfo.InvariantCulture), additionalParams);
}
