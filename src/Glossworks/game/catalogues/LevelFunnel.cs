using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One sequence of levels the player walks through, with the positions at which an ingredient is unlocked.
/// Entry indices count over <see cref="levels"/>; an entry whose level cannot be found keeps its place (as an
/// empty slot) so the unlock positions still point at the right levels.
/// </summary>
public sealed class LevelFunnel : DataAsset
{
    public List<LevelFnnelClass> levels = new();

    /// <summary>The level of each entry, in the same order; null where the entry's level was not found.</summary>
    [NonSerialized] public List<Level?> LevelsObjects = new();

    /// <summary>Editor display state.</summary>
    public bool levelsFolded;

    public sealed class LevelFnnelClass
    {
        /// <summary>The level template of this position, resolved by its name among the loaded levels.</summary>
        public SceneObject? obj;
        public bool shouldUnlockItem;
        public Sprite? unlockItemSprite;
        public Ingredient? ingredientToUnlock;
    }

    public void Init() => OnValueChanged();

    /// <summary>Rebuilds <see cref="LevelsObjects"/> from the entries; entries that resolve to no level are logged.</summary>
    public void OnValueChanged()
    {
        levels ??= new List<LevelFnnelClass>();
        LevelsObjects ??= new List<Level?>();
        LevelsObjects.Clear();
        for (int i = 0; i < levels.Count; i++)
        {
            var entry = levels[i];
            Level? level = null;
            if (entry?.obj == null)
                Log.Error($"{Name}: $.levels[{i}].obj: the entry names no level; it will not be played");
            else
            {
                level = LevelAssets.GetLevelFromResources(entry.obj.Name);
                if (level == null)
                    Log.Error($"{Name}: $.levels[{i}].obj: no level '{entry.obj.Name}' in the folder Levels; it will not be played");
            }
            LevelsObjects.Add(level);
        }
    }

    /// <summary>The level at that position; null for an empty slot or an index outside the funnel.</summary>
    public Level? GetLevel(int aLevel) => aLevel >= 0 && aLevel < LevelsObjects.Count ? LevelsObjects[aLevel] : null;

    public Level? GetLevel(string aLevelName)
    {
        foreach (var l in LevelsObjects)
            if (l != null && l.Name == aLevelName) return l;
        return null;
    }

    public int GetAmountOfLevels() => LevelsObjects.Count;

    // ---- unlocks ----------------------------------------------------------------------------------

    private bool Unlocks(int idx) => idx >= 0 && idx < levels.Count && levels[idx]?.shouldUnlockItem == true;

    private string? UnlockedName(int idx) => Unlocks(idx) ? levels[idx].ingredientToUnlock.OrNull()?.Name : null;

    /// <summary>The names of every ingredient an entry unlocks, in funnel order.</summary>
    public List<string> AllUnlockableIngredients()
    {
        var names = new List<string>();
        for (int i = 0; i < levels.Count; i++)
            if (UnlockedName(i) is { } n) names.Add(n);
        return names;
    }

    /// <summary>The same, restricted to the entries the player has reached (index at most <c>TotalLevelIdx</c>).</summary>
    public List<string> AllUnlockedIngredients()
    {
        var names = new List<string>();
        int reached = PlayerData.TotalLevelIdx;
        for (int i = 0; i < levels.Count && i <= reached; i++)
            if (UnlockedName(i) is { } n) names.Add(n);
        return names;
    }

    /// <summary>Index of the first entry unlocking that ingredient; −1 if none.</summary>
    public int GetUnlocksAtLevelIdx(string ingredientName)
    {
        for (int i = 0; i < levels.Count; i++)
            if (UnlockedName(i) == ingredientName && ingredientName != null) return i;
        return -1;
    }

    /// <summary>The first unlocking index above <paramref name="currentUnlockedIdx"/>; −1 if none.</summary>
    public int GetNextUnlockLevelIdx(int currentUnlockedIdx)
    {
        for (int i = Math.Max(0, currentUnlockedIdx + 1); i < levels.Count; i++)
            if (Unlocks(i)) return i;
        return -1;
    }

    /// <summary>
    /// 1 gives 0; an index at or past the end gives the last unlocking index; otherwise the nearest unlocking index
    /// at or below it. −1 when there is none.
    /// </summary>
    public int GetPreviousUnlockLevelIdx(int currentUnlockedIdx)
    {
        if (currentUnlockedIdx == 1) return 0;
        int from = Math.Min(currentUnlockedIdx, levels.Count - 1);
        for (int i = from; i >= 0; i--)
            if (Unlocks(i)) return i;
        return -1;
    }

    public Sprite? GetNextUnlockLevelSprite(int currentUnlockedIdx) =>
        currentUnlockedIdx >= 0 && currentUnlockedIdx < levels.Count ? levels[currentUnlockedIdx]?.unlockItemSprite : null;
}
