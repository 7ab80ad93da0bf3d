using System.Numerics;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.LevelSet.Parts;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// The mixing bowls (<c>Bowls/GlassBowl</c>, <c>Bowls/CeramicBowl</c>: stirred) and the mortar (<c>Bowls/Mortar</c>:
/// tapped), with their liquid, stir tool, spoon, pour stream and animations. A bowl is about 10 across; its
/// origin is the middle of its foot. The pour raises the bowl over the container in front of it (−z) and tips it
/// there, so a bowl standing at the container's slot pours into it.
/// </summary>
public sealed class BowlSet
{
    private readonly ContentSet set;
    private readonly Clips clips;

    public BowlSet(ContentSet set, Clips clips)
    {
        this.set = set;
        this.clips = clips;
    }

    /// <summary>The liquid's floor and its height when full (local to the bowl).</summary>
    public const float LiquidFloor = 0.6f, MaxLiquidY = 3f, LiquidRadius = 3.98f;

    /// <summary>Where the tipped bowl's rim stands over its origin while pouring: the stream starts here.</summary>
    public static readonly Vector3 PourLip = V(0, 6.8f, -0.1f);

    private static readonly Vector3 PourRaise = V(0, 7.5f, 6.5f);

    // Carried to the container, the bowl is held up over the tallest container's top (3.1) with its tilted rim,
    // so it is dragged over to the pour above the container and its lid rather than through them.
    private static readonly Vector3 ContainerRaise = V(0, 4.2f, 0);

    public IEnumerable<(string path, Node bowl)> Build()
    {
        var liquid = LiquidMaterial();
        var controller = BowlController("Bowl", tapped: false);
        var mortarController = BowlController("Mortar", tapped: true);
        var pour = PourController();
        yield return ("Bowls/GlassBowl", Bowl("GlassBowl", "#bfeee0", "#f2fffa", liquid, controller, pour, tapped: false));
        yield return ("Bowls/CeramicBowl", Bowl("CeramicBowl", "#f9c4d2", "#fff6f2", liquid, controller, pour, tapped: false));
        yield return ("Bowls/Mortar", Bowl("Mortar", "#d9ccf5", "#f3eeff", liquid, mortarController, pour, tapped: true));
    }

    private string LiquidMaterial() => set.Material("Liquid", new Json.Obj
    {
        { "shader", "Level/BowlLiquid" },
        { "colors", new Json.Obj { { "_BaseColor", "#fde3ea" }, { "_ResultColor", "#fde3ea" }, { "_SparkleColor", "#fff6d8" } } },
        { "floats", new Json.Obj { { "_Progress", 0f }, { "_Solidness", 1f } } },
    });

    private Node Bowl(string name, string glaze, string inside, string liquid, string controller, string pourController, bool tapped)
    {
        var root = new Node(name) { Layer = "Bowl" };
        var outer = set.Lit(name + "Glaze", glaze, 0.55f);
        var gold = set.Lit("Gold", "#ffdc85", 0.7f);
        var pivot = root.Add(new Node("PourPivot"));

        // Thick walls with a straight inside, so the flat liquid never shows through the outside at any height.
        var bodyMesh = tapped
            ? set.Lathe("MortarBody", 32, new(0, 0), new(3.2f, 0), new(3.6f, 0.25f), new(4.3f, 0.7f), new(4.7f, 1.6f), new(4.8f, 3.2f), new(4.7f, 3.9f),
                new(4.4f, 4.05f), new(4.1f, 3.9f), new(4.02f, 3.4f), new(4.0f, 1.2f), new(3.7f, 0.72f), new(0, 0.6f))
            : set.Lathe("BowlBody", 36, new(0, 0), new(3.4f, 0), new(4.3f, 0.3f), new(4.7f, 0.9f), new(4.95f, 2f), new(5.05f, 3.6f), new(5f, 4.3f),
                new(4.6f, 4.45f), new(4.2f, 4.3f), new(4.05f, 3.8f), new(4.0f, 1.2f), new(3.6f, 0.7f), new(0, 0.6f));
        var body = Prop(pivot, "Body", bodyMesh, outer);
        body.Layer = "Bowl";
        body.With(MeshCollider(bodyMesh));
        if (tapped)
            Prop(pivot, "Band", set.Torus("MortarBand", 4.78f, 0.18f, 32, 6), set.Lit("MortarBand", "#b7a5ea", 0.4f), V(0, 2.4f, 0));
        else
            Prop(pivot, "Rim", set.Torus("BowlRim", 4.62f, 0.2f, 36, 6), gold, V(0, 4.42f, 0));
        // The inside glaze: a paler lining just inside the wall.
        // Walked downwards, so it faces the middle; open at both ends.
        Prop(pivot, "Lining", set.Mesh(tapped ? "MortarLining" : "BowlLining", new Json.Obj
        {
            { "generator", "lathe" }, { "segments", 32 }, { "closed", false },
            { "profile", new List<Vector2> { new(3.99f, tapped ? 3.9f : 4.28f), new(3.99f, 0.62f) } },
        }), set.Lit(name + "Lining", inside, 0.4f));

        var liquidRoot = pivot.Add(new Node("LiquidRoot", V(0, LiquidFloor, 0)));
        var surface = set.Projected("LiquidSurface", new Json.Obj { { "generator", "cylinder" }, { "radius", LiquidRadius }, { "height", 0.1f }, { "segments", 36 } },
            "xz", V2(-LiquidRadius, -LiquidRadius), V2(LiquidRadius, LiquidRadius));
        var liquidNode = Prop(liquidRoot, "Liquid", surface, liquid);
        liquidNode.Layer = "Liquid";
        liquidNode.With(MeshCollider(surface));
        BowlFluidSet.AddTo(set, liquidNode);

        // Away (and hidden) until the stir tool is called for.
        var tool = pivot.Add(new Node("StirTool", V(0, 40, 10)));
        tool.Active = false;
        if (tapped) Pestle(tool);
        else SpoonTool(pivot, tool);

        var stream = root.Add(new Node("PourStream", PourLip)).With(Animator(pourController));
        var jet = stream.Add(new Node("Stream"));
        jet.Active = false;
        Prop(jet, "Jet", set.Capsule("PourJet", 0.45f, 4.6f, 12, 3), set.Material("PourStream", new Json.Obj
        {
            { "shader", "Standard" },
            { "colors", new Json.Obj { { "_BaseColor", "#ffc2d4" } } },
            { "floats", new Json.Obj { { "_BaseGlossiness", 0.8f } } },
        }), V(0, -2.1f, 0));

        root.Components.Add(new Json.Obj
        {
            { "type", "IngredientBowl" },
            { "bowlLiftCurve", Curve((0, 0), (0.6f, 0.85f), (1, 1)) },
            { "bowlLiftHeight", 5.5f },
            { "bowlLiftRadius", 11f },
            { "bowlRadius", 4.6f },
            { "liquidMr", Ref("PourPivot/LiquidRoot/Liquid") },
            { "maxLiquidY", MaxLiquidY },
            { "pourRenderer", Ref("PourStream/Stream/Jet") },
            { "pourAnim", Ref("PourStream") },
            { "mixType", tapped ? "Tap" : "Stir" },
            { "pourMaxDistance", 1.5f },
        });
        root.Components.Add(Animator(controller));
        return root;
    }

    private static Vector2 V2(float x, float y) => new(x, y);

    /// <summary>
    /// The plain spoon standing in the bowl and, beside it, the spoon that follows the finger (hidden until the
    /// stir). The spoon's component stays on an object the animations never hide, so it hears the mixing start
    /// even while the tool is away.
    /// </summary>
    private void SpoonTool(Node pivot, Node tool)
    {
        var wood = set.Lit("SpoonPink", "#ffb3c7", 0.5f);
        var old = tool.Add(new Node("OldStirTool", V(0.6f, 0, 0.4f), V(0, 0, -14)));
        Spoon(old, wood);
        var spoon = tool.Add(new Node("Spoon"));
        spoon.Active = false;
        var tilt = spoon.Add(new Node("SpoonPivot"));
        Spoon(tilt, wood);
        pivot.Add(new Node("FreeStir")).With(new Json.Obj
        {
            { "type", "FreeStir" },
            { "oldStirTool", Ref("PourPivot/StirTool/OldStirTool") },
            { "spoon", Ref("PourPivot/StirTool/Spoon") },
            { "spoonRotationOffset", Ref("PourPivot/StirTool/Spoon/SpoonPivot") },
        });
    }

    private void Spoon(Node at, string material)
    {
        Prop(at, "Handle", set.Capsule("SpoonHandle", 0.28f, 7.5f, 10, 3), material, V(0, 4.6f, 0));
        Prop(at, "Head", set.Sphere("SpoonHead", 1f, 14, 8), material, V(0, 0.7f, 0), default, V(1, 0.35f, 1.3f));
        Prop(at, "Tip", set.Sphere("SpoonTip", 0.45f, 10, 6), set.Lit("Gold", "#ffdc85", 0.7f), V(0, 8.5f, 0));
    }

    private void Pestle(Node tool)
    {
        var stone = set.Lit("Pestle", "#c9b8f5", 0.35f);
        Prop(tool, "Grip", set.Capsule("PestleGrip", 0.55f, 6.5f, 12, 3), stone, V(0, 4.2f, 0));
        Prop(tool, "Head", set.Sphere("PestleHead", 1.25f, 16, 10), stone, V(0, 1.2f, 0), default, V(1, 0.85f, 1));
    }

    private string BowlController(string name, bool tapped)
    {
        const string tool = "PourPivot/StirTool", pivot = "PourPivot", liquid = "PourPivot/LiquidRoot";
        var away = V(0, 40, 10);
        var rest = tapped ? V(0, 2.6f, 0) : V(0, LiquidFloor, 0.6f);
        var shown = Clips.Steps(tool, "active", (0, 1), (0.05f, 1));
        var flyIn = clips.Clip(name + "AddStirTool", 0.6f, false, Clips.Vector(tool, "position", (0, away), (0.45f, rest + V(0, 1.2f, 0)), (0.6f, rest))
            .Concat(Clips.Vector(tool, "rotation", (0, V(-40, 0, 30)), (0.6f, V(0, 0, 0)))).Append(shown));
        var flyOut = clips.Clip(name + "RemoveStirTool", 0.5f, false, Clips.Vector(tool, "position", (0, rest), (0.15f, rest + V(0, 1.5f, 0)), (0.5f, away))
            .Append(Clips.Steps(tool, "active", (0, 1), (0.49f, 1), (0.5f, 0))));
        var idle = clips.Clip(name + "Idle", 0.1f, false, Clips.Vector(tool, "position", (0, away), (0.1f, away)).Append(Clips.Steps(tool, "active", (0, 0), (0.1f, 0)))
            .Concat(Clips.Vector(pivot, "position", (0, Vector3.Zero), (0.1f, Vector3.Zero)))
            .Concat(Clips.Vector(pivot, "rotation", (0, Vector3.Zero), (0.1f, Vector3.Zero))));
        // One turn of the liquid per loop; the level plays it at the stirring's position.
        var stir = clips.Clip(name + "Stir", 1f, true, new[] { Clips.Steps(liquid, "rotation.y", (0, 360), (1, 0)) });
        var tap = clips.Clip(name + "MortarTap", 0.3f, false, Clips.Vector(tool, "position", (0, rest), (0.1f, V(0, LiquidFloor + 0.2f, 0)), (0.3f, rest)).Append(shown));
        var prep = clips.Clip(name + "PrepFillContainer", 0.5f, false, Clips.Vector(pivot, "rotation", (0, Vector3.Zero), (0.5f, V(-8, 0, 0)))
            .Concat(Clips.Vector(pivot, "position", (0, Vector3.Zero), (0.5f, ContainerRaise))));
        var fill = clips.Clip(name + "FillContainer", 1f, false, Clips.Vector(pivot, "position", (0, ContainerRaise), (0.12f, PourRaise), (1, PourRaise + V(0, 0.2f, 0.2f)))
            .Concat(Clips.Vector(pivot, "rotation", (0, V(-8, 0, 0)), (0.12f, V(-45, 0, 0)), (1, V(-58, 0, 0)))));
        var finish = clips.Clip(name + "FillContainerFinish", 0.6f, false, Clips.Vector(pivot, "position", (0, PourRaise), (0.6f, Vector3.Zero))
            .Concat(Clips.Vector(pivot, "rotation", (0, V(-58, 0, 0)), (0.6f, Vector3.Zero))));
        return clips.Controller(name, "Idle", new[]
        {
            ("Idle", idle), ("AddStirTool", flyIn), ("RemoveStirTool", flyOut), ("Stir", stir), ("MortarTap", tap),
            ("PrepFillContainer", prep), ("FillContainer", fill), ("FillContainerFinish", finish),
        });
    }

    private string PourController()
    {
        var idle = clips.Clip("PourIdle", 0.1f, false, new[] { Clips.Keys("Stream", "scale.y", (0, 0), (0.1f, 0)) });
        var pour = clips.Clip("Pour", 1f, false, new[] { Clips.Keys("Stream", "scale.y", (0, 0), (0.12f, 1), (0.92f, 1), (1, 0.25f)) });
        return clips.Controller("PourStream", "Idle", new[] { ("Idle", idle), ("Pour", pour) });
    }
}
