using System.Numerics;
using static Glossworks.Tools.IngredientSet.IngredientKit;
using static Glossworks.Tools.ContentKit.Node;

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
        ["BerryBowl"] = new("#c2407a", "#7b83e6", "#d0578f"),
        ["Avocado"] = new("#8fbf4e", "#e2efa6", "#b2d67a"),
        ["Strawberry"] = new("#f2546f", "#ffd3dc", "#ff86a0"),
        ["HibiscusWater"] = new("#b8285f", "#ff8fb8", "#d8407a"),
    };

    /// <summary>Where a poured liquid leaves its vessel, in the animated body's space: the carafe's lip.</summary>
    public static readonly Vector3 PourLip = V(1.0f, 3.3f, 0f);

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
        if (e.Substance == "Liquid")
        {
            ingredient["pourInBlenderParticles"] = new Json.Obj { { "$ref", $"{IngredientMotion.BodyName}/{PourStream(root, look)}" } };
            return;
        }
        if (e.Name == GroupName)
        {
            ingredient["ingredientIsGroup"] = true;
            return;
        }
        var pieces = new List<object>();
        // The berries stand on the root or, where the animator moves a body, on that body.
        foreach (var (child, path) in root.Children.SelectMany(c => c.Name == IngredientMotion.BodyName
                     ? c.Children.Select(b => (b, $"{c.Name}/{b.Name}"))
                     : new[] { (c, c.Name) }))
        {
            if (!child.Name.StartsWith("Berry", StringComparison.Ordinal)) continue;
            child.Layer = "BlendingObj";
            child.With(new Json.Obj { { "type", "SphereCollider" }, { "radius", BerryRadius } });
            pieces.Add(new Json.Obj { { "$ref", path } });
        }
        ingredient["blendingGOs"] = pieces;
    }

    public const string GroupName = "BerryBowl";

    /// <summary>
    /// The stream a liquid pours into the jar: always playing, its emission switched by the blender while the
    /// vessel is over the opening. It rides the tipping body; its drops fall in the world. Returns its name.
    /// </summary>
    private static string PourStream(Node root, Look look)
    {
        const string name = "PourStream";
        var body = root.Children.First(c => c.Name == IngredientMotion.BodyName);
        body.Add(new Node(name, PourLip).With(new Json.Obj
            {
                { "type", "ParticleSystem" }, { "looping", true }, { "playOnEnable", true }, { "emissionEnabled", false },
                // A thin stream: drops close together, barely spread, that last until they are down in the jar.
                { "startLifetime", new List<float> { 0.85f, 0.95f } }, { "startSpeed", new List<float> { 0.05f, 0.25f } },
                { "startSize", new List<float> { 0.22f, 0.34f } }, { "startColor", new List<string> { look.Base, look.Result } },
                { "gravityScale", 1.8f }, { "simulationSpace", "World" }, { "maxParticles", 300 }, { "rateOverTime", 160f },
                { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", 0.05f } } },
                { "alphaOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 0.85f, 0.95f }, new List<float> { 1, 0 } } },
                { "sizeOverLifetime", new List<object> { new List<float> { 0, 0.9f }, new List<float> { 0.2f, 1 }, new List<float> { 1, 0.8f } } },
            })
            .With(new Json.Obj { { "type", "ParticleRenderer" } }));
        return name;
    }

    /// <summary>
    /// Lists the bowl of berries in the catalogue's ingredients once, as text after the list's last entry, so the
    /// rest of the catalogue keeps its layout for the tools that write other parts of it.
    /// </summary>
    public static void PatchCatalogue(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "MeshAssets.asset.json");
        var text = File.ReadAllText(path);
        string template = "Ingredients/" + GroupName;
        if (text.Contains($"\"{template}\"")) return;
        int list = text.IndexOf("\"ingredients\": [", StringComparison.Ordinal);
        int end = list < 0 ? -1 : text.IndexOf("\n  ]", list, StringComparison.Ordinal);
        if (end < 0) throw new InvalidOperationException($"{path}: no ingredients list to add {template} to");
        var entry = $",\n    {{\n      \"templateObject\": \"{template}\"\n    }}";
        File.WriteAllText(path, text.Insert(end, entry));
    }

    private static readonly Vector3[] BowlSpots =
    {
        V(-0.55f, 0.55f, -0.3f), V(0.45f, 0.55f, -0.35f), V(0f, 0.55f, 0.45f), V(-0.5f, 0.55f, 0.4f),
        V(0.55f, 0.55f, 0.35f), V(0f, 0.95f, 0f), V(-0.1f, 0.95f, -0.45f), V(0.35f, 0.95f, 0.1f),
    };

    /// <summary>
    /// A bowl of mixed berries the blender tips out: each berry a kinematic body on "BlendingObj" that the tip
    /// lets loose, resting on the bowl's floor and walls (colliders on "Container"). Returns the content paths.
    /// </summary>
    public static List<string> BerryBowl(Node root, IngredientKit kit)
    {
        var s = kit.Set;
        Part(root, "Bowl", s.Lathe("BerryBowl", 24, P(0, 0), P(0.9f, 0), P(1.35f, 0.35f), P(1.5f, 1.0f), P(1.38f, 1.0f), P(1.22f, 0.42f), P(0.8f, 0.14f), P(0, 0.14f)),
            s.Lit("BerryBowlGlaze", "#fff1e8", 0.55f));
        root.Add(new Node("Floor", V(0, 0.07f, 0)) { Layer = "Container" }.With(new Json.Obj { { "type", "BoxCollider" }, { "size", V(1.9f, 0.14f, 1.9f) } }));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            root.Add(new Node("Wall" + i, V(MathF.Sin(a) * 1.3f, 0.55f, MathF.Cos(a) * 1.3f), V(0, i * 90, 0)) { Layer = "Container" }
                .With(new Json.Obj { { "type", "BoxCollider" }, { "size", V(2.6f, 1f, 0.15f) } }));
        }
        var blue = s.Sphere("Blueberry", BerryRadius, 14, 8);
        var red = s.Lathe("Raspberry", 14, P(0, 0), P(0.38f, 0.1f), P(0.45f, 0.45f), P(0.3f, 0.8f), P(0, 0.85f));
        string blueLook = kit.ContentMaterial(GroupName, "#5c63c9", 0.6f), redLook = kit.Set.Lit("BerryBowlRed", "#e2466f", 0.55f);
        var paths = new List<string>();
        for (int i = 0; i < BowlSpots.Length; i++)
        {
            bool isBlue = i % 2 == 0;
            var berry = Part(root, "Berry" + i, isBlue ? blue : red, isBlue ? blueLook : redLook, BowlSpots[i], V(0, i * 47, 0));
            berry.Layer = "BlendingObj";
            berry.With(new Json.Obj { { "type", "SphereCollider" }, { "radius", BerryRadius } });
            berry.With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true }, { "mass", 0.05f } });
            paths.Add(berry.Name);
        }
        return paths;
    }
}
