using Glossworks.Tools.KitchenSet;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// What the blender needs of the ingredients it takes: the liquid look it fills the jar with (a "Liquid/Fill"
/// material), its share of the jar, and for a <c>Blend</c> ingredient the pieces dragged in one by one
/// (<c>blendingGOs</c>: on "BlendingObj" with a collider for the drag ray; the blender gives them bodies).
/// </summary>
public static class BlenderFields
{
    private sealed record Look(string Base, string Swirl, string Result);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        ["Blueberry"] = new("#4b55b8", "#8d97f2", "#6c62d4"),
        ["Avocado"] = new("#8fbf4e", "#e2efa6", "#b2d67a"),
        ["Strawberry"] = new("#f2546f", "#ffd3dc", "#ff86a0"),
    };

    private const float BerryRadius = 0.42f;

    public static void Apply(IngredientShelf.Entry e, Node root, Json.Obj ingredient, ContentSet set)
    {
        if (!Looks.TryGetValue(e.Name, out var look)) return;
        ingredient["blenderMaterial"] = set.Material(e.Name + "Blend", new Json.Obj
        {
            { "shader", "Liquid/Fill" },
            { "colors", new Json.Obj { { "_BaseColor", look.Base }, { "_IngredientColor1", look.Swirl }, { "_ResultColor", look.Result } } },
            { "floats", new Json.Obj { { "_Cull", 0f }, { "_Level", 0f }, { "_LevelAdjustMul", 2.5f }, { "_StepVal", 2.5f } } },
        });
        ingredient["blenderLiquidLevel"] = 0.5f;
        if (e.BowlAction != "Blend") return;
        var pieces = new List<object>();
        foreach (var child in root.Children)
        {
            if (!child.Name.StartsWith("Berry", StringComparison.Ordinal)) continue;
            child.Layer = "BlendingObj";
            child.With(new Json.Obj { { "type", "SphereCollider" }, { "radius", BerryRadius } });
            pieces.Add(new Json.Obj { { "$ref", child.Name } });
        }
        ingredient["blendingGOs"] = pieces;
    }
}
