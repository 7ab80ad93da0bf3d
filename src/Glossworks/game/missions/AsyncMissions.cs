/*
 * Holds the mission list as it is stored and mends it in place, returning true when the caller
 * should write the record back.
 */
namespace Glossworks;

/// <summary>The stored sales missions ("asyncMissions"), in the order shown.</summary>
public sealed class AsyncMissions
{
    public List<AsyncMission> missions = new();

    /// <summary>Mends stored data the missions cannot run with; true when something was changed.</summary>
    internal bool RepairEndTimes()
    {
        bool changed = false;
        if (missions == null)
        {
            missions = new List<AsyncMission>();
            return true;
        }
        // Runs from the end so that removing an entry does not shift those still to be checked.
        for (int i = missions.Count - 1; i >= 0; i--)
        {
            var m = missions[i];
            if (m == null)
            {
                Engine.Log.Error($"{PlayerDataUtil.FullKey(PlayerData.asyncMissions)}: $.missions[{i}] is empty; dropped");
                missions.RemoveAt(i);
                changed = true;
                continue;
            }
            m.missionId ??= "";
            if (m.countdown == null)
            {
                m.countdown = new AsyncCountdown();
                changed = true;
            }
            // The |= operator always evaluates its right side, so this countdown is repaired even
            // when an earlier entry has already set the flag.
            changed |= m.countdown.RepairEndTime($"{PlayerDataUtil.FullKey(PlayerData.asyncMissions)}: $.missions[{i}].countdown");
        }
        return changed;
    }
}
