using System.Text.Json.Serialization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One sales mission: it produces the catalogue's sale named by <see cref="missionId"/>. Inactive (shows its
/// price) → started (counting down on the device clock) → done → collected (removed and replaced).
/// </summary>
public sealed class AsyncMission
{
    /// <summary>How many missions the shop always holds.</summary>
    public const int MissionCount = 6;

    public string missionId = "";
    public bool isActive;
    public AsyncCountdown countdown = new();

    public AsyncMission() { }

    public AsyncMission(string missionId) { this.missionId = missionId ?? ""; }

    /// <summary>The sale this mission produces (the first sale when the id is no longer in the catalogue).</summary>
    [JsonIgnore]
    public MeshAssets.SalesData? sale => MeshAssets.GetSale(missionId);

    [JsonIgnore]
    public bool IsActive => isActive;

    [JsonIgnore]
    public bool IsDone => isActive && countdown != null && countdown.IsDone();

    /// <summary>Starts production for the sale's time. The caller pays the price and stores the record.</summary>
    public void StartProduction()
    {
        var s = sale;
        if (s == null)
        {
            Log.Error($"AsyncMission '{missionId}': the catalogue has no sales; production not started");
            return;
        }
        countdown = new AsyncCountdown(s.waitMinutes * 60f);
        isActive = true;
    }

    public void ReduceTime(int minutes) => (countdown ??= new AsyncCountdown()).ChangeTime(-60f * minutes);

    // ---- the stored list --------------------------------------------------------------------------

    /// <summary>Fills the stored list up to <see cref="MissionCount"/>, appending at the end.</summary>
    public static void RefillMissions()
    {
        var stored = PlayerData.AsyncMissions;
        if (stored == null || stored.missions == null || stored.missions.Count == 0)
            PlayerData.AsyncMissions = new AsyncMissions();
        var record = PlayerData.AsyncMissions ?? new AsyncMissions();
        while (record.missions.Count < MissionCount)
        {
            var mission = GetMission();
            if (mission == null) return; // no sales in the catalogue: logged by the look-up
            record.missions.Add(mission);
            PlayerData.AsyncMissions = record;
        }
    }

    /// <summary>A new inactive mission for a random sale not yet listed (any sale when all are).</summary>
    public static AsyncMission? GetMission()
    {
        var existing = new List<string>();
        var stored = PlayerData.AsyncMissions;
        if (stored?.missions != null)
            foreach (var m in stored.missions) existing.Add(m.missionId);
        var s = MeshAssets.GetSale(existing);
        if (s == null)
        {
            Log.Error("AsyncMission: the catalogue has no sales to make a mission of");
            return null;
        }
        return new AsyncMission(s.saleId);
    }

    /// <summary>
    /// Whether the shop wants attention: a finished production, or, before the shop was ever opened, a sale the
    /// player can afford.
    /// </summary>
    public static bool HasUncollectedMission() => HasUncollectedMission(PlayerData.AsyncMissions);

    /// <summary>The same reading over a record the caller holds (a screen reading it every frame keeps its own).</summary>
    public static bool HasUncollectedMission(AsyncMissions? stored)
    {
        if (stored?.missions == null) return false;
        foreach (var m in stored.missions)
            if (m.IsDone) return true;
        if (PlayerData.HasEnteredShop) return false;
        int money = PlayerData.Currency;
        foreach (var m in stored.missions)
            if (m.sale is { } s && money >= s.price) return true;
        return false;
    }

    // ---- what the missions popup does with a card ---------------------------------------------------

    /// <summary>Pays the price and starts the mission at that place in the list; false when unaffordable or busy.</summary>
    public static bool Produce(int missionIdx)
    {
        var record = PlayerData.AsyncMissions;
        if (!TryGet(record, missionIdx, out var mission) || mission.isActive) return false;
        var s = mission.sale;
        if (s == null || PlayerData.Currency < s.price) return false;
        PlayerData.Currency -= s.price;
        mission.StartProduction();
        PlayerData.AsyncMissions = record;
        return true;
    }

    /// <summary>
    /// The speed-up reward: ends the production of the mission at that place at once. The list may have changed
    /// while the advert showed; then the first running mission of that sale takes it.
    /// </summary>
    public static bool SpeedUp(int missionIdx, string missionId)
    {
        var record = PlayerData.AsyncMissions;
        if (record == null) return false;
        if (!TryGet(record, missionIdx, out var mission) || mission.missionId != missionId || !mission.isActive || mission.IsDone)
        {
            mission = record.missions.FirstOrDefault(m => m.missionId == missionId && m.isActive && !m.IsDone)!;
            if (mission == null) return false;
        }
        var s = mission.sale;
        if (s == null) return false;
        mission.ReduceTime(s.waitMinutes);
        PlayerData.AsyncMissions = record;
        return true;
    }

    /// <summary>
    /// Pays the reward of the finished mission at that place, removes that mission only (a twin of the same sale
    /// keeps its own state), stores the list and refills it.
    /// </summary>
    public static bool Collect(int missionIdx)
    {
        var record = PlayerData.AsyncMissions;
        if (!TryGet(record, missionIdx, out var mission) || !mission.IsDone) return false;
        var s = mission.sale;
        if (s != null) PlayerData.Currency += s.reward;
        record!.missions.RemoveAt(missionIdx);
        PlayerData.AsyncMissions = record;
        RefillMissions();
        return true;
    }

    private static bool TryGet(AsyncMissions? record, int idx, out AsyncMission mission)
    {
        mission = null!;
        if (record?.missions == null || idx < 0 || idx >= record.missions.Count) return false;
        mission = record.missions[idx];
        return mission != null;
    }
}
