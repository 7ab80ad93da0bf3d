using System.Numerics;
using System.Text.Json.Nodes;
using static Glossworks.Tools.ContentKit.Node;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the cutting station (<c>Stations/CuttingController.template.json</c>) with its meshes and materials,
/// the knife's juice splash (<c>Stations/CutSplash.template.json</c>, named in the level catalogue as
/// <c>cutSplashFX</c>).
/// Station frame: the origin is what the level glides over the bowl's home; the board's top lies 0.6 above the
/// table. The knife lies left to right facing the camera and chops slices front to back.
/// </summary>
public sealed class CuttingStation
{
    private readonly ContentSet set = new("Stations");

    // The level glides the station's origin over the bowl at the height it rests at.
    public static readonly Vector3 RestPosition = V(34, 0.911f, 0);
    private static readonly Vector3 BoardSize = V(12, 0.6f, 8);
    private const float BoardY = -0.611f, BoardTop = BoardY + 0.3f;

    // The tallest cutting fruit stands about 3.9 high: the stroke starts above it and ends on the board.
    private const float CutDepth = 4.3f;
    private const float StrokeFrames = 24f; // 0.4 s down and up at 60 frames a second
    private const float HalfBlade = 0.65f;

    public void Save(string contentRoot)
    {
        Json.Save(Path.Combine(contentRoot, "Stations/CuttingController.template.json"), Build().ToJson());
        Json.Save(Path.Combine(contentRoot, "Stations/CutSplash.template.json"), Splash().ToJson());
        set.Save(contentRoot);
        PatchLevelAssets(contentRoot);
    }

    private Node Build()
    {
        var root = new Node("CuttingController", RestPosition);
        root.With(new Json.Obj
        {
            { "type", "PlayerControllerCutting" },
            { "controlType", "Free" },
            { "knife", Ref("Knife") },
            { "knifeCollider", Ref("Knife/knifeCollider") },
            { "cutObject", Ref("CutObjectPlaceholder") },
            { "cuttingBoardTransform", Ref("CuttingBoard") },
            { "cuttingboardEndPosition", Ref("CuttingBoardEnd") },
            { "knifeVisual", Ref("Knife/knifeVisual") },
            { "cutDepth", CutDepth },
            { "cutTime", 0.2f },
            { "speed", 2 * CutDepth / StrokeFrames },
            { "rotX", 0f },
            { "rotationMultiplier", 3f },
            { "upRot", 8f },
            { "downRot", 0f },
            { "flip", false },
        });

        var wood = set.Lit("BoardWood", "#e0b07a", 0.25f);
        root.Add(new Node("CuttingBoard", V(0, BoardY, 0)) { Layer = "Container" }
            .With(MeshFilter(set.RoundedBox("CuttingBoard", BoardSize, 0.25f, 3)))
            .With(MeshRenderer(wood))
            .With(new Json.Obj { { "type", "BoxCollider" }, { "size", BoardSize } })
            .With(new Json.Obj { { "type", "CuttingBoard" } }))
            .Add(new Node("Groove", V(0, 0.301f, 0)))
            .With(MeshFilter(set.Plane("BoardGroove", BoardSize.X - 1.2f, BoardSize.Z - 1.2f)))
            .With(MeshRenderer(set.Lit("BoardInlay", "#eec292", 0.2f)));
        // Tipped towards the blender, which stands to the right.
        root.Add(new Node("CuttingBoardEnd", V(0, BoardY, 0), V(0, 0, -55)));

        root.Add(new Node("CutObjectPlaceholder", V(0, 6, 0)) { Active = false, Layer = "Cut" }
            .With(new Json.Obj { { "type", "Sliceable" } })
            .With(new Json.Obj { { "type", "MeshFilter" } })
            .With(new Json.Obj { { "type", "MeshCollider" }, { "convex", true } })
            .With(new Json.Obj { { "type", "MeshRenderer" } })
            .With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true } }));

        root.Add(Knife());

        // What the pointer's ray lands on: a sheet over the board's top, touching nothing.
        root.Add(new Node("CutArea", V(0, BoardTop, 0)) { Layer = "CutArea" }
            .With(new Json.Obj { { "type", "BoxCollider" }, { "size", V(60, 0.05f, 40) }, { "isTrigger", true } }));
        return root;
    }

    /// <summary>
    /// The knife's origin is the middle of its blade, which reaches the board at the bottom of the stroke. Turned
    /// a quarter about y at rest, as the station turns it while chopping: its own z then runs left to right, so
    /// the blade is drawn along it, facing the camera, with the handle on the left.
    /// </summary>
    private Node Knife()
    {
        var steel = set.Lit("KnifeSteel", "#dfe6ee", 0.85f, 0.75f);
        var handle = set.Lit("KnifeHandle", "#ff8fb3", 0.4f);
        var rivet = set.Lit("KnifeRivet", "#f4cf73", 0.8f, 0.6f);
        var knife = new Node("Knife", V(8, BoardTop + HalfBlade + CutDepth, 0), V(0, -90, 0));
        knife.With(new Json.Obj
        {
            { "type", "Knife" },
            { "_tip", Ref("Knife/_tip") },
            { "_base", Ref("Knife/_base") },
            { "_forceAppliedToCut", 1.5f },
            { "knifeMf", Ref("Knife/knifeVisual") },
            { "knifeMr", Ref("Knife/knifeVisual") },
            { "blade", Ref("Knife/blade") },
        });
        // The blade's backward axis is the cut's normal: front to back, across the blade's face.
        knife.Add(new Node("blade", default, V(0, 90, 0)));
        knife.Add(new Node("_tip", V(0, -HalfBlade, -2.4f)));
        knife.Add(new Node("_base", V(0, -HalfBlade, 2.4f)));
        // Its scale is the box the blade cuts in: thin front to back, the blade's length across, its lower part.
        knife.Add(new Node("knifeCollider", V(0, -0.3f, 0), default, V(0.15f, 0.7f, 4.6f))
            .With(new Json.Obj { { "type", "BoxCollider" }, { "size", 1f }, { "isTrigger", true } }));
        var visual = knife.Add(new Node("knifeVisual")
            .With(MeshFilter(set.Box("KnifeBlade", V(0.07f, 2 * HalfBlade, 4.8f))))
            .With(MeshRenderer(steel)));
        visual.Add(new Node("Spine", V(0, HalfBlade, 0)).With(MeshFilter(set.Box("KnifeSpine", V(0.16f, 0.12f, 4.8f)))).With(MeshRenderer(steel)));
        visual.Add(new Node("Bolster", V(0, 0.2f, 2.55f)).With(MeshFilter(set.RoundedBox("KnifeBolster", V(0.3f, 0.9f, 0.3f), 0.08f, 2))).With(MeshRenderer(steel)));
        var grip = visual.Add(new Node("Handle", V(0, 0.3f, 3.95f))
            .With(MeshFilter(set.RoundedBox("KnifeHandle", V(0.45f, 0.6f, 2.6f), 0.2f, 3)))
            .With(MeshRenderer(handle)));
        grip.Add(new Node("Rivet", V(0, 0, -0.6f), V(0, 0, 90)).With(MeshFilter(set.Cylinder("KnifeRivet", 0.09f, 0.5f, 10))).With(MeshRenderer(rivet)));
        grip.Add(new Node("Rivet2", V(0, 0, 0.6f), V(0, 0, 90)).With(MeshFilter(set.Cylinder("KnifeRivet", 0.09f, 0.5f, 10))).With(MeshRenderer(rivet)));
        return knife;
    }

    /// <summary>A quick burst of juice drops that fall back onto the board.</summary>
    private static Node Splash() => new Node("CutSplash")
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" },
            { "duration", 0.6f },
            { "looping", false },
            { "playOnEnable", false },
            { "startLifetime", new List<float> { 0.35f, 0.7f } },
            { "startSpeed", new List<float> { 3f, 7f } },
            { "startSize", new List<float> { 0.18f, 0.42f } },
            { "gravityScale", 1.6f },
            { "simulationSpace", "World" },
            { "maxParticles", 80 },
            { "rateOverTime", 0f },
            { "bursts", new List<object> { new Json.Obj { { "time", 0f }, { "count", 26 } } } },
            { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", 0.25f }, { "randomDirection", true } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 0.7f, 1 }, new List<float> { 1, 0 } } },
            { "sizeOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0.4f } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    private static void PatchLevelAssets(string root)
    {
        var path = Path.Combine(root, "LevelAssets.asset.json");
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        doc["cutSplashFX"] = "Stations/CutSplash";
        File.WriteAllText(path, doc.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static Json.Obj Ref(string path) => new() { { "$ref", path } };
}
