using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// Makes a grate ingredient: its body takes a material of the "Stations/Grated" shader (skin "_Color", flesh
/// "_ParticleColor", which also tints the shavings, and a wear along the body's upward axis as "_Level" grows), it
/// carries a <c>Grating</c>, and its <c>grateSpeed</c> gives about four seconds of brisk rubbing over the grater.
/// Nothing but the body may stick out of it: the worn body sinks onto the grater, and a part above would float.
/// </summary>
public static class GratedVegetable
{
    /// <summary>Per ingredient: skin, flesh, the wear axis and start in the body's own units, the depth worn at "_Level" 1.</summary>
    private sealed record Look(string Skin, string Flesh, Vector3 Axis, float From, float Depth, float GrateSpeed, string[] Drop);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        // Upright: worn from its root end up, past its widest ring (1.5 up) well before the grating ends (at
        // "_Level" 0.8, 2 of its 2.25 high bulb), so from above its outline is seen to shrink, not only to sink.
        ["Beetroot"] = new("#a3245a", "#d2386f", V(0, 1, 0), 0f, 2.5f, 1.8f, Array.Empty<string>()),
        // Lying along x; its body's own x points up (turned a quarter about z).
        ["Cucumber"] = new("#4f9a45", "#cfeaa2", V(1, 0, 0), -0.58f, 0.6f, 1.8f, new[] { "Stripe" }),
    };

    public static void Dress(IngredientShelf.Entry e, Node root, Json.Obj ingredient, IngredientKit kit)
    {
        if (!Looks.TryGetValue(e.Name, out var look)) throw new InvalidOperationException("no grated look for " + e.Name);
        root.Children.RemoveAll(c => look.Drop.Contains(c.Name));
        var body = root.Children.Single(c => c.Name == IngredientKit.ContentName);
        body.Components.RemoveAll(c => c.Exists(p => p.Key == "type" && (p.Value as string) == "MeshRenderer"));
        body.With(MeshRenderer(kit.Set.Material(e.Name + "Grated", new Json.Obj
        {
            { "shader", "Stations/Grated" },
            { "colors", new Json.Obj { { "_Color", look.Skin }, { "_ParticleColor", look.Flesh } } },
            { "floats", new Json.Obj { { "_Level", 0f }, { "_WearFrom", look.From }, { "_WearDepth", look.Depth }, { "_BaseGlossiness", 0.45f }, { "_Cull", 0f } } },
            { "vectors", new Json.Obj { { "_WearAxis", new Vector4(look.Axis, 0f) } } },
        })));
        // The body keeps its own material: the level's content look would replace it.
        ingredient["ingredientContentMrs"] = new List<object>();
        ingredient["grateSpeed"] = look.GrateSpeed;
        root.With(new Json.Obj { { "type", "Grating" }, { "levelStop", 0.8f }, { "hapticSpacing", 0.15f } });
    }
}
