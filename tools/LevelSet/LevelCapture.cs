/*
 * Takes pictures of one level for a command line and returns an exit code: 3 if the capture could
 * not be prepared, 1 if no level came up in time, 0 at the end. Run loads the scene, shoots the
 * Start marker, starts the level, applies the optional fill, pour and pose, then shoots the other
 * markers. The game only advances while RunUntil, Wait or Shoot run window frames, so each change
 * is followed by a wait before its picture.
 */
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// Runs the real game in the window on one funnel level, starts it, and saves what the camera markers see; it
/// can raise the liquid, stand the bowl pouring at the container, or pose the face first, to look at each prop in
/// its place. The player's data goes to a throw-away folder.
/// </summary>
public static class LevelCapture
{
    public static int Run(string[] args)
    {
        string outDir = Arg(args, "--out") ?? Path.Combine(ToolRun.CaptureFolder, "levels");
        int index = int.Parse(Arg(args, "--level") ?? "0", CultureInfo.InvariantCulture);
        var markers = (Arg(args, "--markers") ?? "Start,AddIngredients,Container,ApplyMakeup").Split(',', StringSplitOptions.RemoveEmptyEntries);
        float? fill = Number(args, "--fill"), pour = Number(args, "--pour");
        bool pose = args.Contains("--pose");
        if (!ToolRun.PrepareCapture(outDir, out var problems)) return 3;
        var data = Path.Combine(Path.GetTempPath(), "levelset-capture-" + Guid.NewGuid().ToString("N"));
        using var world = new World(new WorldOptions { DataFolder = data });
        using var window = GameWindow.Open(new WindowOptions { Title = "Level capture", Resizable = false, Antialiasing = true });
        window.Attach(world);
        GC.KeepAlive(typeof(GameManager));
        PlayerData.SelectedLevelIdx = index;
        world.SceneManager.LoadScene(0);
        // The scene's name alone is not enough: the level may appear some frames later, and
        // everything below needs it.
        if (!RunUntil(window, () => world.SceneManager.Active.Name == "MainScene" && Current() != null, 20))
        {
            Console.Error.WriteLine("the main scene did not load a level");
            return 1;
        }
        var level = Current()!;
        string name = level.SceneObject.Name;
        Wait(window, 1);
        if (markers.Contains("Start")) Shoot(window, "Start", name, outDir);

        GameManager.Instance.StartLevel();
        Wait(window, 3);
        if (fill is { } f && level.bowl.IsLive()) level.bowl!.LerpLiquidLevelBasedOnT(0, f, 1);
        // Only a missing option is null, so a pour of 0 still stands the bowl at the container.
        if (pour is { } p && level.bowl.IsLive() && level.container.IsLive())
        {
            // The flag stays set through the shots below, while Wait and Shoot go on running
            // window frames.
            Level.IsGamePaused = true;
            level.container!.RemoveLid();
            level.bowl!.Transform.Position = level.container.Transform.Position;
            level.bowl.SetFillContainerProgress(p);
            level.container.FillOverMaterial(level.bowl.pourRenderer?.SharedMaterial, p);
        }
        if (pose && level.face.IsLive()) level.face!.PoseForCamera();
        Wait(window, pose ? 3.5f : 1);
        // Start is left out because its picture had to be taken before StartLevel.
        foreach (var m in markers.Where(m => m != "Start")) Shoot(window, m, name, outDir);
        Console.WriteLine(problems() == 0 ? "no warnings or errors logged" : $"{problems()} warnings or errors logged");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    private static Level? Current() => GameManager.Instance.IsLive() ? GameManager.Instance.gameController?.currentLevel.OrNull() : null;

    private static void Shoot(GameWindow window, string marker, string level, string outDir)
    {
        var markers = SceneObject.Find("CameraMarkers") ?? SceneObject.Find("CameraPositions");
        var at = markers?.Transform.Find(marker);
        var cam = Camera.Main;
        // A missing marker costs only its own picture; the run goes on to the next.
        if (at == null || cam == null)
        {
            Console.WriteLine($"{marker}: no such camera marker");
            return;
        }
        // The camera is put back before each frame, so a move made by the game during one frame
        // does not carry over into the next.
        for (int i = 0; i < 4; i++)
        {
            cam.Transform.SetPositionAndRotation(at.Position, at.Rotation);
            window.RunFrame();
        }
        var file = Path.Combine(outDir, $"{level}-{marker}.png");
        PngCodec.TryWriteFile(window.CaptureFrame(), file);
        Console.WriteLine($"{level} {marker,-16} {window.LastFrameDrawCalls,4} draws -> {file}");
    }

    /// <summary>
    /// Counts real seconds, not game time. The condition is tested before the clock, so one already
    /// met runs no frame, and the limit can be overrun by the length of a frame.
    /// </summary>
    private static bool RunUntil(GameWindow window, Func<bool> done, float seconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            window.RunFrame();
        }
        return true;
    }

    /// <summary>
    /// The condition is never met, so this runs frames until the time is up; the false it gets back
    /// means nothing here.
    /// </summary>
    private static void Wait(GameWindow window, float seconds) => RunUntil(window, () => false, seconds);

    private static float? Number(string[] args, string name) =>
        Arg(args, name) is { } s ? float.Parse(s, CultureInfo.InvariantCulture) : null;

    private static string? Arg(string[] args, string name) => ToolRun.Arg(args, name);
}
