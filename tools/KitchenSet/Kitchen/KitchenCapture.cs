using System.Diagnostics;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Opens the real window on the kitchen and camera-marker templates, puts the main camera on each marker in
/// turn and saves what it sees, with the draw calls, triangles and frame time of each view. Plain stand-ins
/// (a bowl, a container, a blender, two figures) show where the game's own objects will be.
/// </summary>
public static class KitchenCapture
{
    public static int Run(string[] args)
    {
        string outDir = Arg(args, "--out") ?? ToolRun.CaptureFolder;
        var only = Arg(args, "--markers")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
        bool standIns = !args.Contains("--no-stand-ins");
        string? action = Arg(args, "--action"); // e.g. PutIn@1.2: plays the microwave state and waits that long
        if (!ToolRun.PrepareCapture(outDir, out var problems)) return 3;
        using var world = new World();
        using var window = GameWindow.Open(new WindowOptions { Title = "Kitchen capture", Resizable = false, Antialiasing = true });
        window.Attach(world);
        if (Arg(args, "--game") is { } gameSeconds) return CaptureGame(world, window, float.Parse(gameSeconds, System.Globalization.CultureInfo.InvariantCulture), outDir, problems);

        var kitchen = SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/Kitchen")!);
        var markers = SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/CameraMarkers")!);
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = KitchenLayout.FieldOfView;
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 600f;
        cam.BackgroundColor = Color.FromHex("#fde3ea");
        if (standIns) StandIns.Build();

        if (action != null)
        {
            var parts = action.Split('@');
            var animator = kitchen.Transform.Find("Microwave")!.GetComponent<Animator>()!;
            animator.Play(parts[0]);
            float wait = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < wait) window.RunFrame();
        }

        if (args.Contains("--backdrop")) kitchen.Transform.Find("MakeOverStage/Backdrop")!.SceneObject.SetActive(true);
        var shots = new List<Texture2D>();
        foreach (var marker in markers.Transform.Children.ToList())
        {
            var name = marker.SceneObject.Name;
            if (only != null && !only.Contains(name)) continue;
            camObject.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
            for (int i = 0; i < 3; i++) window.RunFrame();
            var sw = Stopwatch.StartNew();
            const int timed = 10;
            for (int i = 0; i < timed; i++) window.RunFrame();
            double ms = sw.Elapsed.TotalMilliseconds / timed;
            var list = cam.CollectDrawList();
            int triangles = 0;
            foreach (ref readonly var item in list.Items) triangles += item.Mesh.GetTriangles(item.SubMesh).Length / 3;
            var shot = window.CaptureFrame();
            var file = Path.Combine(outDir, $"{name}{(action != null ? "-" + action.Replace('@', '-') : "")}.png");
            PngCodec.TryWriteFile(shot, file);
            shots.Add(shot);
            Console.WriteLine($"{name,-20} {window.LastFrameDrawCalls,4} draws {triangles,7:N0} triangles {ms,6:0.0} ms a frame -> {file}");
        }
        for (int sheet = 0; sheet * 8 < shots.Count; sheet++)
            PngCodec.TryWriteFile(Sheet(shots.Skip(sheet * 8).Take(8).ToList()), Path.Combine(outDir, $"sheet{sheet + 1}.png"));
        Console.WriteLine(problems() == 0 ? "no warnings or errors logged" : $"{problems()} warnings or errors logged");
        return problems() == 0 ? 0 : 1;
    }

    /// <summary>Runs the game's own scenes from the first for that many seconds and saves what the window shows.</summary>
    private static int CaptureGame(World world, GameWindow window, float seconds, string outDir, Func<int> problems)
    {
        GC.KeepAlive(typeof(Glossworks.GameManager)); // the game's components must be known to the content
        world.SceneManager.LoadScene(0);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) window.RunFrame();
        var file = Path.Combine(outDir, "game.png");
        PngCodec.TryWriteFile(window.CaptureFrame(), file);
        Console.WriteLine($"{world.SceneManager.Active.Name}: {window.LastFrameDrawCalls} draws -> {file}");
        Console.WriteLine($"{problems()} warnings or errors logged");
        return 0;
    }

    /// <summary>Up to eight pictures at half size, four to a row, for looking at many views at once.</summary>
    private static Texture2D Sheet(List<Texture2D> shots)
    {
        int w = shots[0].Width / 2, h = shots[0].Height / 2, cols = Math.Min(4, shots.Count), rows = (shots.Count + 3) / 4;
        var sheet = new Texture2D(w * cols, h * rows);
        var px = new Color32[sheet.Width * sheet.Height];
        for (int i = 0; i < shots.Count; i++)
        {
            var src = shots[i].Pixels32;
            int ox = (i % 4) * w, oy = (rows - 1 - i / 4) * h;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    px[(oy + y) * sheet.Width + ox + x] = src[(y * 2) * shots[i].Width + x * 2];
        }
        sheet.SetPixels32(px);
        return sheet;
    }

    private static string? Arg(string[] args, string name) => ToolRun.Arg(args, name);
}
