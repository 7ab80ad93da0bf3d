using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The per-level component of every level template. This part holds the authored records (what the client's
/// product needs and pays), the three flags that tell the level kinds apart and the groupings derived from the
/// records. The other parts, in play order:
/// <list type="bullet">
/// <item><c>Level.Records.cs</c>: the record types (setups, group settings, the client's request).</item>
/// <item><c>Level.Events.cs</c>: the state, the level's static events, and their clearing between levels.</item>
/// <item><c>Level.Lifecycle.cs</c>: the engine's hooks (creation, start, disable, destroy).</item>
/// <item><c>Level.Construction.cs</c>: building the bowl, container, stations, face and ingredients from the records.</item>
/// <item><c>Level.StateMachine.cs</c>: the start, the state changes, the frame step's dispatch, completion and the win.</item>
/// <item><c>Level.Table.cs</c>: the table's pick-up, drag, drop, shake and hold, and the one completion report.</item>
/// <item><c>Level.Stations.cs</c>: the dispatch by bowl action, each station's start, the board's and bowl's glides.</item>
/// <item><c>Level.TableHints.cs</c>: the table's hand hint for the next ingredient.</item>
/// <item><c>Level.Mixing.cs</c>: stirring and tapping, the end of a group's mixing, the microwave trips.</item>
/// <item><c>Level.Container.cs</c>: the container's choice, the pour, the way to the face and the pose.</item>
/// <item><c>Level.Analytics.cs</c>: the tool events of the groups and the container.</item>
/// </list>
/// </summary>
public partial class Level : CustomSaveLoadBehaviour
{
    /// <summary>One per ingredient, in the order of play.</summary>
    public List<IngredientSetup> ingredientSetups = new();

    /// <summary>Entry k belongs to ingredient group k.</summary>
    public List<IngredientGroupSetting> ingredientGroupSettings = new();

    public ClientRequest clientRequestInfo = new();

    /// <summary>Entry n − 1 holds the table spots of a group of n ingredients.</summary>
    public List<TransformList> ingredientPositions = new();

    public MakeupApplicationType makeupApplicationType;

    /// <summary>A makeover level: no bowl, container, stations or apply tool; the makeover controller runs it.</summary>
    public bool isTotalMakeover;

    /// <summary>A bonus level: every group after the first is chosen by the player.</summary>
    public bool isBonusLevel;

    public string makeOverInfluencerName = "";
    public string makeOverHairCompatabilityName = "";
    public string makeOverClothesCompatabilityName = "";
    public string makeOverMakeupCompatabilityName = "";
    public string makeOverJewleryName = "";

    /// <summary>Index of the first setup of the current group; templates carry 0.</summary>
    public int currentIngredientSetupIdx;

    /// <summary>Index of the current group; templates carry 0.</summary>
    public int currentIngredientSetupGroupIdx;

    public MakeupApplicationType MakeupApplicationType => makeupApplicationType;

    // ---- groupings, recomputed at each read -------------------------------------------------------

    /// <summary>
    /// The setups split into groups: a setup whose <c>groupWithNextIngredient</c> is false closes its group, and the
    /// last setup closes the last group whatever its flag. No setups give one empty group.
    /// </summary>
    public List<List<IngredientSetup>> ingredientSetupGroups
    {
        get
        {
            var groups = new List<List<IngredientSetup>> { new() };
            for (int i = 0; i < ingredientSetups.Count; i++)
            {
                var setup = ingredientSetups[i];
                groups[^1].Add(setup);
                if (setup?.groupWithNextIngredient != true && i < ingredientSetups.Count - 1) groups.Add(new());
            }
            return groups;
        }
    }

    /// <summary>How many groups <see cref="ingredientSetupGroups"/> makes, counted without making them.</summary>
    public int ingredientSetupGroupCount
    {
        get
        {
            int groups = 1;
            for (int i = 0; i < ingredientSetups.Count - 1; i++)
                if (ingredientSetups[i]?.groupWithNextIngredient != true) groups++;
            return groups;
        }
    }

    /// <summary>The first setup of a group, as <see cref="ingredientSetupGroups"/> splits them, found without making them (null past the last).</summary>
    public IngredientSetup? FirstSetupOfGroup(int group)
    {
        int g = 0;
        for (int i = 0; i < ingredientSetups.Count && g <= group; i++)
        {
            if (g == group) return ingredientSetups[i];
            if (ingredientSetups[i]?.groupWithNextIngredient != true) g++;
        }
        return null;
    }

    /// <summary>Each group's ingredient names with its setting (none when the settings run short).</summary>
    public List<IngredientGroupDataFull> ingredientDataFull
    {
        get
        {
            var result = new List<IngredientGroupDataFull>();
            var groups = ingredientSetupGroups;
            for (int k = 0; k < groups.Count; k++)
            {
                var full = new IngredientGroupDataFull
                {
                    groupSetting = k < ingredientGroupSettings.Count ? ingredientGroupSettings[k] : null,
                };
                foreach (var s in groups[k]) full.ingredients.Add(s?.ingredientType ?? "");
                result.Add(full);
            }
            return result;
        }
    }

    /// <summary>From the current setup up to and including the first that does not group with the next.</summary>
    public List<IngredientSetup> currentIngredientSetups
    {
        get
        {
            var list = new List<IngredientSetup>();
            CurrentIngredientSetupsInto(list);
            return list;
        }
    }

    /// <summary>The same into a list the caller keeps (emptied first).</summary>
    public void CurrentIngredientSetupsInto(List<IngredientSetup> into)
    {
        into.Clear();
        for (int i = Math.Max(0, currentIngredientSetupIdx); i < ingredientSetups.Count; i++)
        {
            into.Add(ingredientSetups[i]);
            if (ingredientSetups[i]?.groupWithNextIngredient != true) break;
        }
    }

    public IngredientSetup? currentIngredientSetup =>
        currentIngredientSetupIdx >= 0 && currentIngredientSetupIdx < ingredientSetups.Count ? ingredientSetups[currentIngredientSetupIdx] : null;

    public IngredientGroupSetting? currentIngredientGroupSetting =>
        currentIngredientSetupGroupIdx >= 0 && currentIngredientSetupGroupIdx < ingredientGroupSettings.Count
            ? ingredientGroupSettings[currentIngredientSetupGroupIdx]
            : null;

    public bool isLastGroup => ingredientGroupSettings.Count == currentIngredientSetupGroupIdx + 1;
}
