/*
 * Builds a small headless world in which tests spawn ingredients, steer the pointer and read back
 * what the level did. The constructor writes content, starts the runner, then assembles camera,
 * level and bowl, in that order, because each stage relies on the one before. Pointer helpers turn
 * table points into screen points through the camera, and the press, hold and release helpers also
 * advance frames so the world reacts. Completed ingredients collect in a list through a static
 * event, so the fixture must be disposed to detach its handler.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level;

/// <summary>
/// A level on a bare table: a camera straight above, the bowl at the origin with radius 1, and ingredients made
/// here (a box collider on "Ingredient", a mesh renderer) standing on their spots. The pointer aims at table points.
/// </summary>
public sealed class TableFixture : IDisposable
{
    public readonly TestContent Content = new();
    public readonly HeadlessRunner Run;
    public readonly Glossworks.Level Level;
    public readonly IngredientBowl Bowl;
    public readonly Camera Camera;
    public readonly List<Ingredient> Booked = new();
    private readonly Action<Ingredient> book;

    /// <param name="moreContent">writes further files (or other versions of these) before the world starts</param>
    public TableFixture(Action<TestContent>? moreContent = null)
    {
        Content.Write("Materials/Flasher.material.json", """{ "shader": "Unlit", "floats": { "_Wave": 0 } }""");
        Content.Write("ColorStyles.asset.json", "{}");
        Content.Write("LevelAssets.asset.json", """{ "flasher": "Materials/Flasher" }""");
        // Runs after the default writes, so a test can replace one of them by writing the same
        // path, and before the runner opens the content root.
        moreContent?.Invoke(Content);
        Run = new HeadlessRunner(Content.Root) { FrameTime = 1f / 60f };
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = camObject.AddComponent<Camera>();
        camObject.Transform.Position = new Vector3(0, 30, 0);
        camObject.Transform.Rotation = QuaternionUtil.Euler(90, 0, 0);

        var levelObject = new SceneObject("Level");
        // The level stays inactive until its bowl position and ingredient position are assigned,
        // so it does not wake with those references unset.
        levelObject.SetActive(false);
        Level = levelObject.AddComponent<Glossworks.Level>();
        var home = new SceneObject("BowlPosition").Transform;
        home.SetParent(levelObject.Transform, false);
        Level.ingredientBowlPosition = home;
        var spots = new SceneObject("Ingredients").Transform;
        spots.SetParent(levelObject.Transform, false);
        Level.ingredientPosition = spots;
        levelObject.SetActive(true);

        var bowlObject = new SceneObject("Bowl");
        bowlObject.Transform.SetParent(home, false);
        Bowl = bowlObject.AddComponent<IngredientBowl>();
        Bowl.bowlLiftCurve = AnimationCurve.Linear(0, 0, 1, 1);
        Level.bowl = Bowl;
        Level.cam = Camera;

        // The delegate is kept in a field because Dispose must remove the very instance that was
        // added to the static event.
        book = i => Booked.Add(i);
        Glossworks.Level.OnCompletedNewIngredient += book;
        Glossworks.Level.levelState = LevelState.AddIngredients;
    }

    /// <summary>An ingredient on the table at (x, 0, z), part of the current group.</summary>
    public Ingredient Spawn(string name, BowlAction action, float x, float z = 0f, Action<Ingredient>? author = null)
    {
        var go = new SceneObject(name);
        // Inactive while it is assembled, so the collider, renderer, bowl action and whatever the
        // author callback changes are in place when the ingredient wakes. Setup and the entry in
        // the current group follow only after waking.
        go.SetActive(false);
        go.Transform.SetParent(Level.ingredientPosition, false);
        go.Transform.Position = new Vector3(x, 0, z);
        go.Layer = Layers.NameToLayer("Ingredient");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        go.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", name + "Body");
        var ingredient = go.AddComponent<Ingredient>();
        ingredient.bowlAction = action;
        author?.Invoke(ingredient);
        go.SetActive(true);
        ingredient.Setup(new Glossworks.Level.IngredientSetup { ingredientType = name });
        Level.currentIngredients.Add(ingredient);
        return ingredient;
    }

    public Vector2 ScreenAt(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        // The depth in Z is dropped, since the pointer needs only the two screen coordinates.
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenAt(float x, float z) => ScreenAt(new Vector3(x, 0, z));

    public void Press(Ingredient ingredient)
    {
        // Aims at the ingredient's present position rather than its spawn point, so it also works
        // after the ingredient has moved. The step then runs one frame with the pointer down.
        Run.Pointer.Press(ScreenAt(ingredient.Transform.Position));
        Run.Step();
    }

    /// <summary>Holds the pointer on a table point for a number of frames.</summary>
    public void HoldAt(float x, float z, int frames)
    {
        Run.Pointer.MoveTo(ScreenAt(x, z));
        Run.Frames(frames);
    }

    public void Release()
    {
        Run.Pointer.Release();
        Run.Step();
    }

    public void Dispose()
    {
        Glossworks.Level.OnCompletedNewIngredient -= book;
        Run.Dispose();
        Content.Dispose();
    }
}
