using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>The funnel's levels the auto-player can play, sorted by what a play of them needs.</summary>
public static class FunnelLevels
{
    public readonly record struct Entry(int Index, string Name);

    /// <summary>The bowl actions the auto-player plays to their completion; a station's play adds its own.</summary>
    public static readonly HashSet<BowlAction> PlayedActions = new() { BowlAction.DropIn, BowlAction.Shake, BowlAction.Hold, BowlAction.Grate, BowlAction.Blend, BowlAction.Cutting, BowlAction.AnimationSteps, BowlAction.Melt, BowlAction.Crush };

    /// <summary>Needs the catalogues of a loaded world. Every level whose ingredients all need a played action.</summary>
    public static List<Entry> Playable()
    {
        var result = new List<Entry>();
        int count = LevelAssets.GetAmountOfLevels();
        for (int i = 0; i < count; i++)
        {
            var level = LevelAssets.GetLevel(i);
            if (level != null && IsPlayable(level, PlayedActions)) result.Add(new Entry(i, level.Name));
        }
        return result;
    }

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

    /// <summary>Levels whose first group holds a cutting ingredient and otherwise only what the table plays.</summary>
    public static List<Entry> CuttingInTheFirstGroup()
    {
        var result = new List<Entry>();
        int count = LevelAssets.GetAmountOfLevels();
        for (int i = 0; i < count; i++)
        {
            var level = LevelAssets.GetLevel(i);
            if (level == null || level.isTotalMakeover || level.isBonusLevel || level.ingredientSetupGroups.Count == 0) continue;
            bool cut = false, playable = true;
            foreach (var setup in level.ingredientSetupGroups[0])
            {
                var template = setup.playerSelectsIngredient ? null : MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
                if (template == null || template.Name != setup.ingredientType) playable = false;
                else if (template.bowlAction == BowlAction.Cutting) cut = true;
                else if (template.bowlAction is not (BowlAction.DropIn or BowlAction.Shake or BowlAction.Hold)) playable = false;
            }
            if (cut && playable) result.Add(new Entry(i, level.Name));
        }
        return result;
    }

    /// <summary>Needs the catalogues of a loaded world. Playable levels with an ingredient for the blender or the knife.</summary>
    public static List<Entry> PlayableWithTheBlender()
    {
        var result = new List<Entry>();
        foreach (var entry in Playable())
        {
            var level = LevelAssets.GetLevel(entry.Index)!;
            if (level.ingredientSetups.Any(s => MeshAssets.GetIngredientData(s.ingredientType)?.templateObject?.bowlAction is BowlAction.Blend or BowlAction.Cutting))
                result.Add(entry);
        }
        return result;
    }

    /// <summary>Needs the catalogues of a loaded world. The bonus levels, where every ingredient any kind offers needs a played action.</summary>
    public static List<Entry> Bonus() => Entries(l => l.isBonusLevel && !l.isTotalMakeover && EveryBonusChoiceIsPlayed());

    /// <summary>Needs the catalogues of a loaded world. The makeover levels, played through the makeover's own pages.</summary>
    public static List<Entry> Makeovers() => Entries(l => l.isTotalMakeover);

    private static List<Entry> Entries(Func<Level, bool> take)
    {
        var result = new List<Entry>();
        for (int i = 0; i < LevelAssets.GetAmountOfLevels(); i++)
            if (LevelAssets.GetLevel(i) is { } level && take(level)) result.Add(new Entry(i, level.Name));
        return result;
    }

    /// <summary>The bonus template the kind page loads for a kind; null when the catalogue lacks it.</summary>
    public static Level? BonusTemplate(MakeupApplicationType kind)
    {
        var catalogue = LevelAssets.Instance;
        return kind switch
        {
            MakeupApplicationType.Lips => catalogue?.lipstickLevel,
            MakeupApplicationType.Face => catalogue?.faceMaskLevel,
            MakeupApplicationType.Cheeks => catalogue?.blushLevel,
            _ => catalogue?.eyeshadowLevel,
        };
    }

    private static bool EveryBonusChoiceIsPlayed()
    {
        var catalogue = MeshAssets.Instance;
        if (catalogue == null) return false;
        foreach (var kind in Enum.GetValues<MakeupApplicationType>())
        {
            if (BonusTemplate(kind) is not { } template) return false;
            for (int step = 0; step < template.ingredientSetups.Count; step++)
            {
                var offered = catalogue.GetCompatibleIngredients(kind, step);
                if (offered.Count == 0 || offered.Any(i => !i.IsLive() || !PlayedActions.Contains(i.bowlAction))) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Needs the catalogues of a loaded world. What the pictures of the ingredients whose action is taken show,
    /// by the picture's own name ("Strawberry"): what the screen player reads off a choice's button.
    /// </summary>
    public static HashSet<string> IngredientPictures(Func<BowlAction, bool> take)
    {
        var pictures = new HashSet<string>();
        foreach (var data in MeshAssets.Instance?.ingredients ?? new())
            if (data?.templateObject is { } t && take(t.bowlAction) && t.ingredientIcon is { Name: { } icon })
                pictures.Add(icon[(icon.LastIndexOf('/') + 1)..]);
        return pictures;
    }

    public static bool IsPlayableOnTheTable(Level level) =>
        IsPlayable(level, new HashSet<BowlAction> { BowlAction.DropIn, BowlAction.Shake, BowlAction.Hold });

    public static bool IsPlayable(Level level, IReadOnlySet<BowlAction> actions)
    {
        if (level.isTotalMakeover || level.isBonusLevel || level.ingredientSetups.Count == 0) return false;
        foreach (var setup in level.ingredientSetups)
        {
            if (setup == null || setup.playerSelectsIngredient) return false;
            var template = MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
            if (template == null || template.Name != setup.ingredientType) return false;
            if (!actions.Contains(template.bowlAction)) return false;
        }
        return true;
    }
}
