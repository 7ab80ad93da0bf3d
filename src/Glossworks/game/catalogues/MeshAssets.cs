using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The content catalogue: every ingredient, bowl, container and apply tool by the name level data uses, the
/// rank table, the ingredient choices per product kind, the sales, the makeover items, the avatars and the
/// client characters. Names match exactly; the first match wins; a missing name yields the list's first entry
/// (or the fallback each look-up states). Normalised once at initialisation and only read afterwards.
/// </summary>
public sealed partial class MeshAssets : SingletonAssetCustom<MeshAssets>
{
    public List<IngredientData> ingredients = new();
    public List<IngredientBowl> bowls = new();
    public List<MakeUpContainerData> containers = new();
    public List<ApplyToolData> applyTools = new();
    public List<PlayerRank> playerRankData = new();
    public List<IngredientCompatability> ingredientCompatability = new();
    public List<IngredientGroup> ingredientGroups = new();
    public List<SalesData> sales = new();
    public List<MakeOverHair> makeOverHair = new();
    public List<MakeOverClothes> makeOverClothes = new();
    public List<MakeOverMakeUp> makeOverMakeup = new();
    public List<MakeOverJewlery> makeOverJewlery = new();
    public List<MakeOverCompatabilityList> makeOverHairCompatability = new();
    public List<MakeOverCompatabilityList> makeOverClothesCompatability = new();
    public List<MakeOverCompatabilityList> makeOverMakeupCompatability = new();

    /// <summary>A template part the container's authoring step copies when a container has no content object.</summary>
    public Renderer? contentFluidJar;

    // The four avatar lists run in parallel: entry i of each describes avatar i (SelectedAvatarIdx).
    public List<Sprite> avatarImages = new();
    public List<string> avatarNames = new();
    public List<SceneObject> avatars = new();
    public List<PlayerAvatarDefault> avatarDefaults = new();

    /// <summary>The face characters of the levels.</summary>
    public List<SceneObject> influencers = new();

    public ApplicationMask applicationMask = new();

    /// <summary>The normalisation pass has run.</summary>
    [NonSerialized] public bool isInit;

    public override void Init()
    {
        if (isInit) return;
        OnValueChanged();
        isInit = true;
    }

    /// <summary>The normalisation pass: steps of the makeover entries, record names from templates, ingredients sorted.</summary>
    public override void OnValueChanged()
    {
        foreach (var rank in playerRankData)
        {
            if (rank == null) continue;
            SetSteps(rank.hair, MakeOverStep.Hair);
            SetSteps(rank.clothes, MakeOverStep.Clothes);
            SetSteps(rank.makeup, MakeOverStep.Makeup);
            if (rank.jewlery != null) rank.jewlery.step = MakeOverStep.Jewlery;
        }
        foreach (var c in containers)
            if (c != null) c.name = NameOf(c.templateObject);
        // Stable and ordinal: the order must not depend on the machine's culture.
        ingredients = ingredients.OrderBy(i => NameOf(i?.templateObject), StringComparer.Ordinal).ToList();
        foreach (var i in ingredients)
            if (i != null) i.name = NameOf(i.templateObject);
        foreach (var d in avatarDefaults)
        {
            if (d == null) continue;
            if (d.hair != null) d.hair.step = MakeOverStep.Hair;
            if (d.clothes != null) d.clothes.step = MakeOverStep.Clothes;
            if (d.makeup != null) d.makeup.step = MakeOverStep.Makeup;
        }
    }

    private static void SetSteps(List<MakeOverCompatability>? list, MakeOverStep step)
    {
        if (list == null) return;
        foreach (var e in list)
            if (e != null) e.step = step;
    }

    /// <summary>The name of a template (its root object's name); empty for none.</summary>
    internal static string NameOf(EngineObject? template) => template == null ? "" : template.Name;

    private static T? FirstNamed<T>(List<T>? list, string? name, Func<T, string> nameOf) where T : class
    {
        if (list == null || list.Count == 0) return null;
        foreach (var e in list)
            if (e != null && nameOf(e) == name) return e;
        return list[0];
    }

    // ---- look-ups by name -------------------------------------------------------------------------

    /// <summary>The ingredient record whose template has that name; else the first (after sorting); null when empty.</summary>
    public static IngredientData? GetIngredientData(string ingredientType) =>
        FirstNamed(Instance?.ingredients, ingredientType, r => NameOf(r.templateObject));

    public static MakeUpContainerData? GetContainer(string containerName) =>
        FirstNamed(Instance?.containers, containerName, r => NameOf(r.templateObject));

    public static ApplyToolData? GetApplyTool(string applyToolName) =>
        FirstNamed(Instance?.applyTools, applyToolName, r => NameOf(r.templateObject));

    public static IngredientBowl? GetBowl(string bowlName) => FirstNamed(Instance?.bowls, bowlName, NameOf);

    /// <summary>The face character of that name; else the first; null when the list is empty.</summary>
    public SceneObject? GetInfluencerByName(string name) => FirstNamed(influencers, name, NameOf);

    public static MakeOverHair GetMakeOverHair(string name) => FirstNamed(Instance?.makeOverHair, name, r => r.name) ?? new MakeOverHair();

    public static MakeOverClothes GetMakeOverClothes(string name) =>
        FirstNamed(Instance?.makeOverClothes, name, r => r.name) ?? new MakeOverClothes();

    public static MakeOverMakeUp GetMakeOverMakeup(string name) =>
        FirstNamed(Instance?.makeOverMakeup, name, r => r.name) ?? new MakeOverMakeUp();

    public static MakeOverJewlery GetMakeOverJewlery(string name) =>
        FirstNamed(Instance?.makeOverJewlery, name, r => r.name) ?? new MakeOverJewlery();

    /// <summary>The sale with that id; else the first sale; null only when there are no sales.</summary>
    public static SalesData? GetSale(string saleName) => FirstNamed(Instance?.sales, saleName, r => r.saleId);

    /// <summary>The named choice group, or null.</summary>
    public IngredientGroup? GetIngredientGroup(string groupName)
    {
        foreach (var g in ingredientGroups)
            if (g != null && g.groupName == groupName) return g;
        return null;
    }

    /// <summary>
    /// The ingredients the player may choose at step <paramref name="stepIdx"/> of a product kind, as a new list;
    /// empty when the kind has no entry or the entry has no such step.
    /// </summary>
    public List<Ingredient> GetCompatibleIngredients(MakeupApplicationType mt, int stepIdx)
    {
        foreach (var entry in ingredientCompatability)
        {
            if (entry == null || entry.makeupApplicationType != mt) continue;
            if (entry.steps == null || stepIdx < 0 || stepIdx >= entry.steps.Count || entry.steps[stepIdx]?.compatible == null)
                return new List<Ingredient>();
            return new List<Ingredient>(entry.steps[stepIdx].compatible);
        }
        return new List<Ingredient>();
    }

    /// <summary>The containers suiting a product kind in list order; every container when none does.</summary>
    public static List<MakeUpContainerData> GetCompatibleContainers(MakeupApplicationType mt)
    {
        var all = Instance?.containers ?? new List<MakeUpContainerData>();
        var fitting = all.Where(c => c?.templateObject?.compatibleApplicationTypes?.Contains(mt) == true).ToList();
        return fitting.Count > 0 ? fitting : new List<MakeUpContainerData>(all);
    }

    /// <summary>A random sale not in <paramref name="existingSales"/>; any sale when all are listed; null without sales.</summary>
    public static SalesData? GetSale(List<string>? existingSales)
    {
        var all = Instance?.sales;
        if (all == null || all.Count == 0) return null;
        var free = existingSales == null ? all : all.Where(s => s != null && !existingSales.Contains(s.saleId)).ToList();
        var pool = free.Count > 0 ? free : all;
        return pool[RandomSource.Shared.Range(0, pool.Count)];
    }

    public static SalesData? GetSale()
    {
        var all = Instance?.sales;
        return all == null || all.Count == 0 ? null : all[RandomSource.Shared.Range(0, all.Count)];
    }

    // ---- ranks ------------------------------------------------------------------------------------

    public List<PlayerRank> PlayerRanks => playerRankData;

    /// <summary>The current rank. A stored index outside the table is logged and read as the nearest rank.</summary>
    public PlayerRank? GetPlayerRank()
    {
        if (playerRankData.Count == 0) return null;
        int idx = PlayerData.PlayerRankIdx;
        if (idx < 0 || idx >= playerRankData.Count)
        {
            Log.Warning($"{PlayerDataUtil.FullKey(PlayerData.playerRank)} = {idx} lies outside the rank table of {playerRankData.Count}; using the nearest rank");
            idx = Math.Clamp(idx, 0, playerRankData.Count - 1);
        }
        return playerRankData[idx];
    }

    /// <summary>The rank after the current one; null at the last rank.</summary>
    public PlayerRank? GetNextPlayerRank()
    {
        int idx = PlayerData.PlayerRankIdx + 1;
        return idx >= 0 && idx < playerRankData.Count ? playerRankData[idx] : null;
    }

    public PlayerRank? GetPreviousRank()
    {
        int idx = PlayerData.PlayerRankIdx - 1;
        return idx >= 0 && idx < playerRankData.Count ? playerRankData[idx] : null;
    }

    // ---- name lists -------------------------------------------------------------------------------

    public static List<string> GetIngredientNames() => (Instance?.ingredients ?? new()).Select(r => NameOf(r?.templateObject)).ToList();

    public static List<string> GetContainerNames() => (Instance?.containers ?? new()).Select(r => NameOf(r?.templateObject)).ToList();

    public static List<string> containerNames => GetContainerNames();

    public static List<string> GetApplyToolsNames() => (Instance?.applyTools ?? new()).Select(r => NameOf(r?.templateObject)).ToList();

    public static List<string> applyToolsNames => GetApplyToolsNames();

    public static List<string> bowlNames => (Instance?.bowls ?? new()).Select(b => NameOf(b)).ToList();

    public static List<string> ingredientGroupNames => (Instance?.ingredientGroups ?? new()).Select(g => g?.groupName ?? "").ToList();
}
