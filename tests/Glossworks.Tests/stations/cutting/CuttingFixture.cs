using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.stations.cutting;

/// <summary>
/// A level with a bowl at the origin, a camera straight above, a blender and a cutting station built here
/// like the template (knife with blade and overlap box, board, hidden placeholder, tilt marker, cut area),
/// resting at <see cref="StationRest"/>. The pointer aims at table points.
/// </summary>
public sealed class CuttingFixture : IDisposable
{
    public static readonly Vector3 StationRest = new(12f, 1f, 0f);
    public const float BoardTop = 1f - 0.611f + 0.1f;

    private readonly TableFixture table;
    public readonly HeadlessRunner Run;
    public readonly Glossworks.Level Level;
    public readonly IngredientBowl Bowl;
    public readonly Camera Camera;
    public readonly PlayerControllerCutting Station;
    public readonly Knife Knife;
    public readonly BlenderController Blender;
    public readonly Transform Board;

    public CuttingFixture()
    {
        table = new TableFixture(content => content
            .Write("layers.json", """
                { "layers": { "0": "Default", "8": "Ingredient", "10": "Bowl", "12": "Container", "16": "Cut", "17": "CutArea" },
                  "ignoreCollisions": [["CutArea", "Cut"], ["CutArea", "Container"], ["CutArea", "Default"]] }
                """)
            .Write("Particles/Splash.template.json", """{ "name": "Splash", "components": [ { "type": "ParticleSystem", "looping": false, "playOnEnable": false } ] }""")
            .Write("LevelAssets.asset.json", """{ "flasher": "Materials/Flasher", "cutSplashFX": "Particles/Splash" }"""));
        Run = table.Run;
        Level = table.Level;
        Bowl = table.Bowl;
        Camera = table.Camera;
        GameState.isPlaying = true;
        var levelObject = Level.SceneObject;
        var aside = new SceneObject("BowlOffside").Transform;
        aside.SetParent(levelObject.Transform, false);
        aside.Position = new Vector3(-14, 0, 0);
        Level.ingredientBowlOffsidePosition = aside;

        var blenderObject = new SceneObject("Blender");
        blenderObject.Transform.SetParent(levelObject.Transform, false);
        blenderObject.Transform.Position = new Vector3(6, 0, 0);
        var container = new SceneObject("ContainerPosition").Transform;
        container.SetParent(blenderObject.Transform, false);
        container.LocalPosition = new Vector3(-2, 3, 0);
        Blender = blenderObject.AddComponent<BlenderController>();
        Blender.containerPosition = container;
        Level.blenderController = Blender;

        var floor = new SceneObject("Table");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        (Station, Knife, Board) = BuildStation(levelObject.Transform);
        Level.cutController = Station;
        Run.Step();
    }

    private static (PlayerControllerCutting, Knife, Transform) BuildStation(Transform level)
    {
        var root = new SceneObject("CuttingController");
        root.SetActive(false);
        root.Transform.SetParent(level, false);
        root.Transform.Position = StationRest;
        var station = root.AddComponent<PlayerControllerCutting>();

        var board = Child(root, "CuttingBoard", new Vector3(0, -0.611f, 0));
        board.SceneObject.Layer = Layers.NameToLayer("Container");
        board.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(5, 0.2f, 4);
        board.SceneObject.AddComponent<CuttingBoard>();
        station.cuttingBoardTransform = board;
        var tilt = Child(root, "BoardEnd", new Vector3(0, -0.611f, 0));
        tilt.LocalRotation = QuaternionUtil.Euler(0, 0, -60);
        station.cuttingboardEndPosition = tilt;

        var placeholder = Child(root, "Placeholder", new Vector3(0, 1.5f, 0)).SceneObject;
        placeholder.AddComponent<MeshFilter>();
        placeholder.AddComponent<MeshRenderer>();
        placeholder.AddComponent<MeshCollider>().Convex = true;
        placeholder.AddComponent<RigidBody>().IsKinematic = true;
        station.cutObject = placeholder.AddComponent<Sliceable>();
        placeholder.SetActive(false);

        // The knife rests off the board's side; its origin runs along the blade's edge.
        var knifeObject = Child(root, "Knife", new Vector3(0, BoardTop + 1.3f - 1f, -2.5f)).SceneObject;
        var knife = knifeObject.AddComponent<Knife>();
        knife._forceAppliedToCut = 1f;
        knife.blade = Child(knifeObject, "blade", Vector3.Zero);
        var box = Child(knifeObject, "knifeCollider", new Vector3(0, 0.15f, 0));
        box.LocalScale = new Vector3(1.6f, 0.3f, 0.05f);
        var trigger = box.SceneObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        station.knifeCollider = trigger;
        var visual = Child(knifeObject, "knifeVisual", Vector3.Zero);
        visual.SceneObject.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(new Vector3(1.6f, 0.3f, 0.02f));
        knife.knifeMr = visual.SceneObject.AddComponent<MeshRenderer>();
        station.knifeVisual = visual;
        station.knife = knife;
        knifeObject.Transform.Rotation = QuaternionUtil.Euler(0, -90, 0);

        var area = Child(root, "CutArea", new Vector3(0, BoardTop - 1f, 0)).SceneObject;
        area.Layer = Layers.NameToLayer("CutArea");
        var areaBox = area.AddComponent<BoxCollider>();
        areaBox.Size = new Vector3(30, 0.01f, 30);
        areaBox.IsTrigger = true;

        station.controlType = PlayerControllerCutting.ControlType.Free;
        station.cutDepth = 1.3f;
        station.speed = 1.3f / 12f;
        station.downRot = 20f;
        root.SetActive(true);
        return (station, knife, board);
    }

    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = local;
        return t;
    }

    /// <summary>A round cutting ingredient on the table: mesh on its own object, kinematic body, sphere and hull colliders.</summary>
    public Ingredient Spawn(string name, float x, float z = -3f)
    {
        var go = new SceneObject(name);
        go.SetActive(false);
        go.Transform.SetParent(Level.ingredientPosition, false);
        go.Transform.Position = new Vector3(x, 0.5f, z);
        go.Layer = Layers.NameToLayer("Ingredient");
        var mesh = MeshGenerators.Sphere(0.5f, 20, 12);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", name + "Skin");
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        var hull = go.AddComponent<MeshCollider>();
        hull.Mesh = mesh;
        hull.Convex = true;
        go.AddComponent<RigidBody>().IsKinematic = true;
        var ingredient = go.AddComponent<Ingredient>();
        ingredient.bowlAction = BowlAction.Cutting;
        ingredient.cutSplashCol = new Color(0.6f, 0.8f, 0.3f, 1f);
        go.SetActive(true);
        ingredient.Setup(new Glossworks.Level.IngredientSetup { ingredientType = name });
        Level.currentIngredients.Add(ingredient);
        return ingredient;
    }

    /// <summary>The level's own way in: the board glides over the bowl's place and the cut starts; waits until the knife may cut.</summary>
    public void StartCutting(Ingredient ingredient)
    {
        Level.MoveCutBoardInPlaceAndStartCut(ingredient);
        for (int i = 0; i < 600 && !Station.canCut; i++) Run.Step();
        Assert.True(Station.canCut, "the knife never got ready");
    }

    /// <summary>Where to put the pointer for the knife to come down over a board point: its point on the plane the finger is read on.</summary>
    public Vector2 ScreenAt(float x, float z)
    {
        var s = Camera.WorldToScreenPoint(Station.AimPoint(x, z));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Holds the pointer at a board point until the knife has made <paramref name="cuts"/> more cuts (or a frame limit).</summary>
    public void ChopUntil(int cuts, float x = 0f, float z = 0f, int maxFrames = 3000)
    {
        int target = Knife.cutObjects.Count + cuts;
        Run.Pointer.Press(ScreenAt(x, z));
        for (int i = 0; i < maxFrames && Knife.cutObjects.Count < target && !Station.moveBoard; i++) Run.Step();
    }

    /// <summary>Chops as a player does: over one piece on the board after another, biggest first, until the board moves off.</summary>
    public void ChopPieces(int maxStrokes = 200)
    {
        for (int i = 0; i < maxStrokes && !Station.moveBoard; i++)
        {
            var targets = PiecesOnBoard();
            if (targets.Count == 0) break;
            var c = targets[i % targets.Count];
            ChopUntil(1, c.X, c.Z, maxFrames: 60);
        }
        // The tenth cut is counted at the next physics step.
        Run.RunUntil(() => Station.moveBoard || Knife.cutObjects.Count < 10, 0.1f);
    }

    private List<Vector3> PiecesOnBoard()
    {
        var candidates = Knife.cutObjects.Concat(Knife.cutOffObjects).Where(b => b.IsLive() && b.SceneObject.ActiveInHierarchy)
            .Select(b => b.GetComponent<MeshRenderer>()!.Bounds).ToList();
        if (Station.ingredient.IsLive() && Station.ingredient.SceneObject.ActiveInHierarchy)
            candidates.Add(Station.ingredient.GetComponent<MeshRenderer>()!.Bounds);
        // Pieces knocked off the board lie below the blade's reach.
        var board = Board.GetComponent<BoxCollider>()!.Bounds;
        candidates.RemoveAll(b => b.Min.Y < board.Max.Y - 0.05f || !board.Contains(new Vector3(b.Center.X, board.Center.Y, b.Center.Z)));
        return candidates.OrderByDescending(b => b.Size.X * b.Size.Y * b.Size.Z).Select(b => b.Center).ToList();
    }

    public string Describe() => $"{Knife.cutObjects.Count} cuts, on the board: " +
        string.Join("; ", Knife.cutObjects.Concat(Knife.cutOffObjects).Where(b => b.IsLive() && b.SceneObject.ActiveInHierarchy)
            .Select(b => $"{b.Name} {b.GetComponent<MeshRenderer>()!.Bounds}"));

    /// <summary>Errors and exceptions of the cutting code (the bare level around it logs its own).</summary>
    public IEnumerable<string> CuttingProblems() => Run.LogsAtLeast(LogLevel.Error)
        .Where(l => l.Level == LogLevel.Exception || l.Message.Contains("Slicer") || l.Message.Contains("Knife") || l.Message.Contains("cut", StringComparison.OrdinalIgnoreCase))
        .Select(l => l.Message);

    public void Dispose()
    {
        GameState.isPlaying = false;
        table.Dispose();
    }
}
