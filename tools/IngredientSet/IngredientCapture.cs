/*
 * Renders ingredient templates in a real window and saves the pictures as PNG files. Run prepares
 * the output folder and log counting, then opens a world and a window, and follows one of two
 * paths. By default it shoots a lit lineup, removes it, and shoots a few ingredients in the
 * kitchen; with "--game" it plays the main scene and shoots the running level. Both paths advance
 * the scene only through RunFrame, and both save through Shoot.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// Opens the real window on the ingredient templates: all of them in rows on a plain floor, then a few on the
/// kitchen table in front of the bowl's place, seen from the level's "AddIngredients" marker.
/// </summary>
public static class IngredientCapture
{
    public static int Run(string[] args)
    {
        string outDir = ToolRun.Arg(args, "--out") ?? ToolRun.CaptureFolder;
        // Must come before any content is loaded, since only messages logged after this call are
        // counted; without a display the exit code is 3.
        if (!ToolRun.PrepareCapture(outDir, out var problems)) return 3;
        GC.KeepAlive(typeof(Ingredient)); // the game's components must be known to the content
        // Declared before the window, so it is disposed after it.
        using var world = new World();
        using var window = GameWindow.Open(new WindowOptions { Title = "Ingredient capture", Resizable = false, Antialiasing = true });
        window.Attach(world);
        if (args.Contains("--game")) return CaptureGame(world, window, outDir, problems);

        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 600f;
        cam.BackgroundColor = Color.FromHex("#fde3ea");

        var lineup = Lineup(world);
        // Pitched 51 degrees down from a height of 40, the view axis meets the floor about 32
        // units ahead, near z = 1.4.
        camObject.Transform.Position = new Vector3(0, 40, -31);
        camObject.Transform.Rotation = QuaternionUtil.Euler(51, 0, 0);
        Shoot(window, Path.Combine(outDir, "ingredients.png"));
        // The lineup goes before the kitchen is loaded, so its lights and ingredients stay out of
        // the second picture.
        EngineObject.DestroyNow(lineup);

        var kitchen = SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/Kitchen")!);
        var markers = SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/CameraMarkers")!);
        var marker = markers.Transform.Find("AddIngredients")!;
        camObject.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
        string[] onTable = { "Rosewater", "Mica", "RosePetals", "Strawberry", "CoconutOil" };
        // Spaces the five along x from -8 to 8 and staggers them in depth: n = 1 stands at x = -4,
        // z = -5.5.
        for (int n = 0; n < onTable.Length; n++)
            Place(world, onTable[n], new Vector3(-8 + n * 4, 0, -7 + (n % 2) * 1.5f));
        Shoot(window, Path.Combine(outDir, "ingredients-table.png"));
        GC.KeepAlive(kitchen);
        Console.WriteLine(problems() == 0 ? "no warnings or errors logged" : $"{problems()} warnings or errors logged");
        // A single logged warning is enough for exit code 1, though both pictures are already
        // saved by then.
        return problems() == 0 ? 0 : 1;
    }

    /// <summary>The real game: the main scene, the current level started, and the table once the group has spawned.</summary>
    private static int CaptureGame(World world, GameWindow window, string outDir, Func<int> problems)
    {
        world.SceneManager.LoadScene(0);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (GameManager.Instance.OrNull() == null && clock.Elapsed.TotalSeconds < 20) window.RunFrame();
        // Gives the scene 30 more frames after the manager appears before the level is started.
        for (int f = 0; f < 30; f++) window.RunFrame();
        GameManager.Instance!.StartLevel(true);
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 6) window.RunFrame();
        Shoot(window, Path.Combine(outDir, "ingredients-level.png"));
        Console.WriteLine($"level state {Level.levelState}; {problems()} warnings or errors logged");
        // The problem count is only printed here; unlike the default path, it does not change the
        // exit code.
        return 0;
    }

    private static SceneObject Lineup(World world)
    {
        var root = new SceneObject("Lineup");
        var light = new SceneObject("Light");
        light.Transform.SetParent(root.Transform, false);
        light.Transform.Rotation = QuaternionUtil.Euler(48, 22, 0);
        light.AddComponent<DirectionalLight>().Intensity = 0.45f;
        light.AddComponent<AmbientLight>().Color = Color.FromHex("#a8a1ad");
        var names = IngredientShelf.Entries.Select(e => e.Name).ToArray();
        for (int n = 0; n < names.Length; n++)
        {
            // Four to a row, later rows nearer the camera: n = 5 is row 1, column 1, at x = -2.5,
            // z = 6.5.
            int row = n / 4, col = n % 4;
            var go = Place(world, names[n], new Vector3(-7.5f + col * 5f, 0, 12 - row * 5.5f));
            go.Transform.SetParent(root.Transform, true);
        }
        return root;
    }

    private static SceneObject Place(World world, string name, Vector3 at)
    {
        var template = world.Content.LoadTemplate("Ingredients/" + name)!;
        var go = SceneObject.Instantiate(template);
        // Replaces only the position; rotation and scale stay as the template set them.
        go.Transform.Position = at;
        return go;
    }

    private static void Shoot(GameWindow window, string file)
    {
        // Several frames: the ingredients' blink is animated, so let it show.
        for (int f = 0; f < 20; f++) window.RunFrame();
        PngCodec.TryWriteFile(window.CaptureFrame(), file);
        Console.WriteLine($"{window.LastFrameDrawCalls,4} draws -> {file}");
    }
}
