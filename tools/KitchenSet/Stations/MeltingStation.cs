using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the melting station (<c>Stations/MeltController.template.json</c>, its meshes and materials under
/// <c>Stations/Melting/</c>): a burner with a flickering flame held out over the bowl's back by a stand that
/// stands behind it (and waits beyond the blender otherwise), and a ladle whose lip faces the front, with the melted
/// liquid and the stream. The flame burns 4.8 above the table, over the bowl's rim; the pour band (4.8 to 6.8)
/// keeps the ladle above the rim, and leaning 1 deeper to pour puts its lip over the bowl's inside.
/// </summary>
public sealed class MeltingStation
{
    private readonly ContentSet set = new("Stations/Melting");

    public static readonly Vector3 MeltSpot = V(-2.5f, 4.8f, 2.5f);

    // Where the stand's rod meets the table, from the flame: behind the bowl and to the left, clear of its rim.
    private static readonly Vector3 RodFromFlame = V(-2.5f, 0, 3f);

    // The ladle's own depth is its frame's zero (it leans 1 deeper while pouring), so the station stands at that depth.
    private static readonly Vector3 Origin = V(0, 0, MeltSpot.Z);
    private static readonly Vector3 LocalMeltSpot = MeltSpot - Origin;

    /// <summary>Its height puts the melt floor (0.3 above it) at the pour band's top until the melt is done.</summary>
    public const float MinimumDragAboveFlame = 1.7f;

    // The flame and the ladle wait out of the table's, the blender's and the crusher's views: the flame well beyond the blender, the ladle left.
    private static readonly Vector3 FlameRest = LocalMeltSpot + V(32, 0, 0);
    private static readonly Vector3 SpoonRest = V(-14, 6.5f, 0);

    public void Save(string contentRoot)
    {
        Json.Save(Path.Combine(contentRoot, "Stations/MeltController.template.json"), Build().ToJson());
        set.Save(contentRoot);
    }

    private Node Build()
    {
        var root = new Node("MeltController", Origin);
        root.With(new Json.Obj
        {
            { "type", "MeltController" },
            { "flameObjPivot", Ref("FlameObjPivot") },
            { "ingredientStartPos", Ref("IngredientStartPos") },
            { "meltPosition", Ref("MeltPosition") },
            { "meltingObjPivot", Ref("MeltingObjPivot") },
            { "minimumDragPos", Ref("FlameObjPivot/MinimumDragPos") },
            { "spoonLiquid", Ref("MeltingObjPivot/SpoonLiquid") },
            { "pourVfx", Ref("MeltingObjPivot/PourVfx") },
            { "flameVfx", Ref("FlameObjPivot/Flame") },
            { "meltMaterial", set.Material("MeltingWax", new Json.Obj
                {
                    { "shader", "Stations/MeltingWax" },
                    { "colors", new Json.Obj { { "_BaseColor", "#f5b642" } } },
                    { "floats", new Json.Obj { { "_BaseGlossiness", 0.6f }, { "_Amount", 0f } } },
                }) },
        });
        root.Add(Burner());
        root.Add(new Node("IngredientStartPos", LocalMeltSpot + V(0, 3.3f, 0)));
        root.Add(new Node("MeltPosition", LocalMeltSpot));
        root.Add(Ladle());
        return root;
    }

    /// <summary>The flame pivot is the flame's base; the stand's arm holds the burner there from its rod on the table.</summary>
    private Node Burner()
    {
        var pivot = new Node("FlameObjPivot", FlameRest);
        var brass = set.Lit("BurnerBrass", "#e9bf6a", 0.75f, 0.55f);
        var stand = set.Lit("BurnerStand", "#b8a6d9", 0.5f, 0.3f);
        float h = MeltSpot.Y;
        const float armY = -0.45f;
        var rod = V(RodFromFlame.X, 0, RodFromFlame.Z);
        pivot.Add(new Node("Foot", rod + V(0, -h + 0.1f, 0)).With(MeshFilter(set.Cylinder("StandFoot", 0.9f, 0.2f, 24))).With(MeshRenderer(stand)));
        float rodLength = h + armY - 0.2f;
        pivot.Add(new Node("Rod", rod + V(0, -h + 0.2f + rodLength / 2, 0)).With(MeshFilter(set.Cylinder("StandRod", 0.16f, rodLength, 12))).With(MeshRenderer(stand)));
        float armLength = MathF.Sqrt(rod.X * rod.X + rod.Z * rod.Z);
        pivot.Add(new Node("Arm", rod / 2 + V(0, armY, 0), V(0, MathF.Atan2(rod.X, rod.Z) * 180f / MathF.PI, 0))
            .With(MeshFilter(set.Box("StandArm", V(0.22f, 0.18f, armLength)))).With(MeshRenderer(stand)));
        pivot.Add(new Node("Head", V(0, -0.35f, 0)).With(MeshFilter(set.Lathe("BurnerHead", 24,
            new(0, 0), new(0.3f, 0), new(0.55f, 0.25f), new(0.6f, 0.35f), new(0.35f, 0.35f), new(0.35f, 0.3f), new(0, 0.3f)))).With(MeshRenderer(brass)));
        pivot.Add(new Node("FlameCore", V(0, 0.35f, 0)).With(MeshFilter(set.Cone("FlameCore", 0.22f, 0.7f, 14)))
            .With(MeshRenderer(set.Glass("FlameCore", "#7fb8ffcc", unlit: true))));
        pivot.Add(Flame());
        pivot.Add(new Node("MinimumDragPos", V(0, MinimumDragAboveFlame, 0)));
        return pivot;
    }

    /// <summary>Warm dots rising and shrinking from the burner's wick: a flame that never holds still.</summary>
    private static Node Flame() => new Node("Flame", V(0, 0.05f, 0), V(-90, 0, 0))
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" },
            { "looping", true },
            { "playOnEnable", true },
            { "emissionEnabled", false },
            { "startLifetime", new List<float> { 0.25f, 0.5f } },
            { "startSpeed", new List<float> { 1.6f, 3.0f } },
            { "startSize", new List<float> { 0.35f, 0.7f } },
            { "startColor", new List<string> { "#ff8a2a", "#ffd24a" } },
            { "gravityScale", 0f },
            { "simulationSpace", "Local" },
            { "maxParticles", 120 },
            { "rateOverTime", 70f },
            { "shape", new Json.Obj { { "kind", "Cone" }, { "angle", 12f }, { "radius", 0.18f } } },
            { "sizeOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0.15f } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 0.9f }, new List<float> { 0.6f, 0.8f }, new List<float> { 1, 0 } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    /// <summary>The ladle's pivot is the middle of its bowl at the rim; the lip faces the kitchen's front (−z), where the tilt lowers it.</summary>
    private Node Ladle()
    {
        var spoon = new Node("MeltingObjPivot", SpoonRest);
        var steel = set.Material("LadleSteel", new Json.Obj
        {
            { "shader", "Standard" },
            { "colors", new Json.Obj { { "_BaseColor", "#e4e8f0" } } },
            { "floats", new Json.Obj { { "_BaseGlossiness", 0.85f }, { "_BaseMetallic", 0.7f }, { "_Cull", 0f } } },
        });
        var handle = set.Lit("LadleHandle", "#ff9fc0", 0.45f);
        spoon.Add(new Node("Bowl").With(MeshFilter(set.Lathe("LadleBowl", 32,
            new(0, -0.5f), new(0.9f, -0.46f), new(1.6f, -0.3f), new(2.05f, -0.05f), new(2.2f, 0.1f)))).With(MeshRenderer(steel)));
        spoon.Add(new Node("Rim", V(0, 0.1f, 0)).With(MeshFilter(set.Torus("LadleRim", 2.2f, 0.07f, 32, 6))).With(MeshRenderer(steel)));
        spoon.Add(new Node("Neck", V(-2.9f, 0.28f, 0), V(0, 0, -12)).With(MeshFilter(set.Box("LadleNeck", V(1.6f, 0.14f, 0.34f)))).With(MeshRenderer(steel)));
        spoon.Add(new Node("Handle", V(-5.0f, 0.62f, 0), V(0, 0, -8)).With(MeshFilter(set.RoundedBox("LadleHandle", V(3.0f, 0.32f, 0.6f), 0.14f, 3))).With(MeshRenderer(handle)));

        var liquidMat = set.Material("SpoonLiquid", new Json.Obj
        {
            { "shader", "Stations/SpoonLiquid" }, { "renderQueue", "Transparent" },
            { "colors", new Json.Obj { { "_BaseColor", "#f5b642" } } },
            { "floats", new Json.Obj { { "_Level", 0f }, { "_MeltLevel", 0f }, { "_LiquidLevel", 0f }, { "_Cull", 0f } } },
        });
        spoon.Add(new Node("SpoonLiquid", V(0, -0.2f, 0))
            .With(MeshFilter(set.Cylinder("SpoonLiquidDisc", 1.95f, 0.04f, 32)))
            .With(MeshRenderer(liquidMat))
            .With(new Json.Obj { { "type", "SpoonLiquid" }, { "crayonMat", liquidMat } }));
        spoon.Add(PourStream());
        return spoon;
    }

    /// <summary>The stream from the lip: falls under gravity, thrown a little forward so it lands inside the bowl.</summary>
    private static Node PourStream() => new Node("PourVfx", V(0, 0.05f, -2.15f), V(100, 0, 0))
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" },
            { "looping", true },
            { "playOnEnable", true },
            { "emissionEnabled", false },
            { "startLifetime", 0.8f },
            { "startSpeed", new List<float> { 1.2f, 1.8f } },
            { "startSize", new List<float> { 0.32f, 0.5f } },
            { "gravityScale", 1f },
            { "simulationSpace", "World" },
            { "maxParticles", 200 },
            { "rateOverTime", 90f },
            { "shape", new Json.Obj { { "kind", "Cone" }, { "angle", 4f }, { "radius", 0.12f } } },
            { "sizeOverLifetime", new List<object> { new List<float> { 0, 0.8f }, new List<float> { 1, 0.55f } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    private static Json.Obj Ref(string path) => new() { { "$ref", path } };
}
