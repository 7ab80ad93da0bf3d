namespace Glossworks.AutoPlay;

/// <summary>The funnel's levels the auto-player can play: every ingredient reaches the bowl on the table itself.</summary>
public static class FunnelLevels
{
    public readonly record struct Entry(int Index, string Name);

    /// <summary>Needs the catalogues of a loaded world. No station, no stepped animation, no player's choice.</summary>
    public static List<Entry> PlayableOnTheTable()
    {
        var result = new List<Entry>();
        int count = LevelAssets.GetAmountOfLevels();
        for (int i = 0; i < count; i++)
        {
            var level = LevelAssets.GetLevel(i);
            if (level != null && IsPlayableOnTheTable(level)) result.Add(new Entry(i, level.Name));
        }
        return result;
    }

    public static bool IsPlayableOnTheTable(Level level)
    {
        if (level.isTotalMakeover || level.isBonusLevel || level.ingredientSetups.Count == 0) return false;
        foreach (var setup in level.ingredientSetups)
        {
            if (setup == null || setup.playerSelectsIngredient) return false;
            var template = MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
            if (template == null || template.Name != setup.ingredientType) return false;
            if (template.bowlAction is not (BowlAction.DropIn or BowlAction.Shake or BowlAction.Hold)) return false;
        }
        return true;
    }
}
