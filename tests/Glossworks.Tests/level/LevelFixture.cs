using System.Numerics;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.level;

/// <summary>
/// The main scene's managers over the real content (built in code, or the real "MainScene"), plus a small catalogue of our own put first in the
/// content catalogue's lists (two bowls, a container, an apply tool, an avatar and six ingredients), and a
/// level built in code with every marker, so a test sets the records it needs before the level is created.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const string BowlA = "TestBowlA", BowlB = "TestBowlB", Jar = "TestJar", Tool = "TestTool";
    public const string Drop1 = "TestDrop1", Drop2 = "TestDrop2", Cut = "TestCut", Shake = "TestShake", Hold = "TestHold", Crush = "TestCrush";

    /// <summary>The cutting ingredient's pivot stands this high above the bottom of its box.</summary>
    public const float CutPivotHeight = 0.75f;

    private readonly SceneObject library;

    private readonly GameFixture? game;

    /// <summary>The managers built in code; a fixture on the real main scene has none.</summary>
    public GameFixture Game => game ?? throw new InvalidOperationException("this fixture runs the real main scene");

    public HeadlessRunner Run { get; }
    public GameManager Manager { get; }

    public IReadOnlyList<AnalyticsRecord> Analytics => ServicesLibrary.Current.Analytics.Records;
    public SceneObject Avatar { get; }
    public Ingredient CutTemplate { get; }

    public LevelFixture(Action<HeadlessRunner>? before = null, bool mainScene = false)
    {
        if (mainScene)
        {
            Run = new HeadlessRunner();
            before?.Invoke(Run);
            AutoPlayer.OpenMainScene(Run);
            Manager = AutoPlayer.Manager!;
        }
        else
        {
            game = new GameFixture(before: before);
            Run = game.Run;
            Manager = game.Manager;
        }
        library = new SceneObject("TestLibrary");
        library.SetActive(false);
        var assets = MeshAssets.Instance!;
        assets.bowls.Insert(0, Part<IngredientBowl>(BowlA));
        assets.bowls.Insert(1, Part<IngredientBowl>(BowlB));
        assets.containers.Insert(0, new MeshAssets.MakeUpContainerData { name = Jar, templateObject = Part<IngredientContainer>(Jar) });
        assets.applyTools.Insert(0, new MeshAssets.ApplyToolData { templateObject = Part<Transform>(Tool).SceneObject });
        assets.ingredients.Insert(0, Data(IngredientPart(Drop1, BowlAction.DropIn)));
        assets.ingredients.Insert(1, Data(IngredientPart(Drop2, BowlAction.DropIn)));
        CutTemplate = IngredientPart(Cut, BowlAction.Cutting);
        var box = new SceneObject("Box");
        box.Transform.SetParent(CutTemplate.Transform, false);
        box.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        box.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(new Vector3(1f, 1f, 1f));
        box.AddComponent<MeshRenderer>();
        assets.ingredients.Insert(2, Data(CutTemplate));
        assets.ingredients.Insert(3, Data(IngredientPart(Shake, BowlAction.Shake)));
        assets.ingredients.Insert(4, Data(IngredientPart(Hold, BowlAction.Hold)));
        assets.ingredients.Insert(5, Data(IngredientPart(Crush, BowlAction.Crush)));

        Avatar = Face("Avatar");
        Avatar.Transform.SetParent(library.Transform, false);
        assets.influencers.Insert(0, Avatar);
    }

    private T Part<T>(string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(library.Transform, false);
        return o.GetComponent<T>() ?? o.AddComponent<T>();
    }

    /// <summary>A box of an ingredient, with its collider on the layer the table's rays look for.</summary>
    private Ingredient IngredientPart(string name, BowlAction action)
    {
        var i = Part<Ingredient>(name);
        i.bowlAction = action;
        i.SceneObject.Layer = Layers.NameToLayer("Ingredient");
        i.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2f, 1.5f);
        return i;
    }

    private static MeshAssets.IngredientData Data(Ingredient template) => new() { name = template.Name, templateObject = template };

    /// <summary>A face with its tool and container markers and one renderer.</summary>
    private static SceneObject Face(string name)
    {
        var o = new SceneObject(name);
        var face = o.AddComponent<MakeupApplication>();
        face.toolPosition = Marker("ToolPosition", o.Transform, new Vector3(1f, 0f, 0f));
        face.containerPosition = Marker("ContainerPosition", o.Transform, new Vector3(0f, 0f, -1f));
        var skin = new SceneObject("Skin");
        skin.Transform.SetParent(o.Transform, false);
        skin.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(Vector3.One);
        var r = skin.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name: "TestFace");
        face.faceRenderers.Add(r);
        face.faceRenderer = r;
        return o;
    }

    private static Transform Marker(string name, Transform parent, Vector3 local)
    {
        var m = new SceneObject(name).Transform;
        m.SetParent(parent, false);
        m.LocalPosition = local;
        return m;
    }

    /// <summary>
    /// An uncreated level (its object waits inactive) with markers for groups of one to three, a bowl home at
    /// the origin, the container slot, the ingredient parent and a placeholder face at (18, 1.3, 20).
    /// </summary>
    public Level NewLevel(string name = "TestLevel")
    {
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var o = new SceneObject(name);
        o.Transform.SetParent(holder.Transform, false);
        var level = o.AddComponent<Level>();
        level.saveName = name;
        level.bowlName = BowlA;
        level.containerName = Jar;
        level.applyToolName = Tool;
        level.ingredientBowlPosition = Marker("BowlPosition", o.Transform, Vector3.Zero);
        level.ingredientContainerPosition = Marker("ContainerPosition", o.Transform, new Vector3(11f, 0f, -4f));
        level.ingredientPosition = Marker("Ingredients", o.Transform, Vector3.Zero);
        level.bowlShadow = Marker("BowlShadow", o.Transform, Vector3.Zero);
        var spots = Marker("Spots", o.Transform, Vector3.Zero);
        for (int n = 1; n <= 3; n++)
        {
            var list = new Level.TransformList();
            for (int i = 0; i < n; i++) list.transforms.Add(Marker($"Spot{n}_{i}", spots, new Vector3(-4f + 4f * i, 0f, -1f)));
            level.ingredientPositions.Add(list);
        }
        var face = Face("PlaceholderFace");
        face.Transform.SetParent(o.Transform, false);
        face.Transform.Position = new Vector3(18f, 1.3f, 20f);
        face.Transform.Rotation = QuaternionUtil.Euler(0f, 180f, 0f);
        level.face = level.makeupApplication = face.GetComponent<MakeupApplication>();
        return level;
    }

    /// <summary>One setup per name; true in <paramref name="groupWithNext"/> joins a setup with the next.</summary>
    public static void SetGroups(Level level, string[] names, bool[] groupWithNext, params Level.IngredientGroupSetting[] settings)
    {
        level.ingredientSetups.Clear();
        for (int i = 0; i < names.Length; i++)
            level.ingredientSetups.Add(new Level.IngredientSetup { ingredientType = names[i], groupWithNextIngredient = groupWithNext[i] });
        level.ingredientGroupSettings.Clear();
        level.ingredientGroupSettings.AddRange(settings);
    }

    /// <summary>Loads the level as the game manager loads any level: it is created under a new level holder.</summary>
    public Level Load(Level level)
    {
        Manager.LoadLevel(level);
        Run.Step();
        return level;
    }

    public List<string> WarningsAbout(string text) =>
        Run.LogsAtLeast(LogLevel.Warning).Select(l => l.Message).Where(m => m.Contains(text, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        if (game != null) game.Dispose();
        else Run.Dispose();
    }
}
