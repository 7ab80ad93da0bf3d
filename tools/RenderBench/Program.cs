/*
 * Measures how fast the real window draws a generated scene. Main reads the options, opens the
 * world and window, builds the spheres and fountains and runs the warm-up frames. With --photo it
 * then hands over to PhotoBench; otherwise it times each frame, saves the capture if one is asked
 * for and prints the figures. The chosen shader travels to BuildScene through a static field, so
 * it must be set before the scene is built.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.RenderBench;

/// <summary>
/// Draws a field of lit, turning spheres in the real window and reports frames per second and frame-time
/// percentiles. Run under Xvfb on a machine without a screen:
/// xvfb-run -a dotnet run -c Release --project tools/RenderBench
/// Options: --meshes 200, --segments 40 --rings 26 (2,000 triangles a sphere), --frames 600, --warmup 60,
/// --shader Standard, --antialiasing, --capture out.png (the last frame; the world then steps 1/60 s a frame), --particles 10 (fountains of about 150 particles each),
/// --photo 9 (the makeover photo's render, read-back, filters and icon write instead, median of 9 runs).
/// </summary>
public static class Program
{
    private static string Shader = "Standard";

    public static int Main(string[] args)
    {
        int meshes = IntArg(args, "--meshes", 200);
        int frames = IntArg(args, "--frames", 600);
        int warmup = IntArg(args, "--warmup", 60);
        int rings = IntArg(args, "--rings", 26);
        int segments = IntArg(args, "--segments", 40);
        // Without the option there are no fountains; with it but no positive number after it there
        // are 10.
        int fountains = args.Contains("--particles") ? IntArg(args, "--particles", 10) : 0;
        bool msaa = args.Contains("--antialiasing");
        Shader = StringArg(args, "--shader") ?? "Standard";
        string? capture = StringArg(args, "--capture");

        // Leaves before a world or window is made, with an exit code of its own for a missing
        // display.
        if (!GameWindow.DisplayAvailable)
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage.Replace("src/Glossworks", "tools/RenderBench"));
            return GameWindow.NoDisplayExitCode;
        }
        Log.ConsoleLevel = LogLevel.Warning;
        using var world = new World();
        world.App.TargetFrameRate = 0; // as fast as it goes
        using var window = GameWindow.Open(new WindowOptions { Title = "Glossworks render benchmark", Resizable = false, Antialiasing = msaa });
        window.Attach(world);
        // A capture shows a fixed moment (every frame steps 1/60 s), so two builds' captures compare pixel for pixel.
        if (capture != null) window.FrameSeconds = 1f / 60f;
        var spinners = BuildScene(meshes, segments, rings, out int triangles);
        BuildFountains(fountains);
        if (args.Contains("--photo"))
        {
            // The photo run has its own warm-up, as it returns before the one below.
            for (int i = 0; i < warmup; i++) window.RunFrame();
            return PhotoBench.Run(window, world, IntArg(args, "--photo", 9));
        }

        for (int i = 0; i < warmup; i++) window.RunFrame();

        // Allocated before the first allocation reading, so the array does not count towards the
        // bytes per frame.
        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        double processorStart = ProcessorClock.Milliseconds();
        var watch = Stopwatch.StartNew();
        double last = 0;
        var parts = new WindowFrameTotals();
        for (int i = 0; i < frames; i++)
        {
            window.RunFrame();
            parts.Add(window.LastFrame);
            // One watch runs through the whole loop and each time is the difference from the last
            // reading, so no time between frames is lost.
            double now = watch.Elapsed.TotalMilliseconds;
            times[i] = now - last;
            last = now;
        }
        // The closing readings come before the capture, the sort and the printing, which would
        // otherwise count as frame cost.
        double total = watch.Elapsed.TotalSeconds;
        double processorPerFrame = (ProcessorClock.Milliseconds() - processorStart) / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;

        if (capture != null) PngCodec.TryWriteFile(window.CaptureFrame(), capture);

        // Percentile and the maximum, times[^1], both need ascending order.
        Array.Sort(times);
        var inv = CultureInfo.InvariantCulture;
        // The division is exact, since BuildScene returns one sphere's triangles times the number
        // of meshes.
        Console.WriteLine(string.Create(inv, $"Render benchmark: {meshes} lit meshes, {triangles / meshes} triangles each ({triangles:N0} in all), {window.Width} x {window.Height}{(msaa ? ", 4x antialiasing" : "")}"));
        if (fountains > 0)
            Console.WriteLine(string.Create(inv, $"  with {fountains} particle fountains, {world.FindAll<ParticleSystem>().Sum(p => p.ParticleCount)} particles at the end"));
        // The rate is an average over the run, but the draw calls are those of the last frame
        // alone.
        Console.WriteLine(string.Create(inv, $"  {frames} frames in {total:0.00} s: {frames / total:0.0} frames per second, {window.LastFrameDrawCalls} draw calls per frame"));
        Console.WriteLine(string.Create(inv, $"  frame time ms: p50 {Percentile(times, 0.50):0.00}, p90 {Percentile(times, 0.90):0.00}, p99 {Percentile(times, 0.99):0.00}, max {times[^1]:0.00}"));
        Console.WriteLine(parts.Line("render"));
        // Every thread's time, the software renderer's included: it holds where a shared machine's wall time does not.
        Console.WriteLine(string.Create(inv, $"  processor time: {processorPerFrame:0.00} ms a frame"));
        // CollectionCount(0) also rises when an older generation is collected, so those
        // collections are included.
        Console.WriteLine(string.Create(inv, $"  managed allocation: {allocated / (double)frames:0} bytes per frame, {collections} gen-0 collections"));
        GC.KeepAlive(spinners);
        return 0;
    }

    private static List<Spinner> BuildScene(int count, int segments, int rings, out int triangles)
    {
        var camObject = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(0, 0, -24);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.BackgroundColor = new Color(0.97f, 0.91f, 0.93f, 1f);
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40, 30, 0);
        sun.AddComponent<DirectionalLight>().Intensity = 0.8f;

        // 40 segments x 26 rings: 2,000 triangles.
        var mesh = MeshGenerators.Sphere(0.55f, segments, rings);
        // All the balls share one mesh, so the total is a plain product.
        triangles = mesh.TriangleCount * count;
        // Makes the grid taller than wide: 200 balls give the root of 110, rounded up to 11
        // columns, and then 19 rows.
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 0.55f));
        int rows = (int)MathF.Ceiling(count / (float)columns);
        // The fixed seed gives the same field on every run. Each ball draws depth, hue and speed
        // in that order, so an extra draw would change all the values after it.
        var random = new Random(7);
        var list = new List<Spinner>();
        for (int i = 0; i < count; i++)
        {
            int cx = i % columns, cy = i / columns;
            var go = new SceneObject($"Ball {i}");
            // Centres the grid on the origin: with 11 columns x runs from -6.25 to 6.25. The depth
            // is from 0 up to 4, away from the camera at z = -24.
            go.Transform.Position = new Vector3((cx - (columns - 1) * 0.5f) * 1.25f, (cy - (rows - 1) * 0.5f) * 1.25f, random.NextSingle() * 4f);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            // Each ball has a material of its own, because the colour differs from ball to ball.
            var m = new Material(Shader);
            m.SetColor("_BaseColor", Color.FromHsv(random.NextSingle(), 0.35f, 0.95f));
            m.SetFloat("_BaseGlossiness", 0.6f);
            // Every fifth ball takes the glitter setting, 40 out of 200.
            if (i % 5 == 0) m.SetFloat("_UseGlitterBase", 1f);
            r.SharedMaterial = m;
            var s = go.AddComponent<Spinner>();
            s.Speed = 20f + random.NextSingle() * 60f;
            list.Add(s);
        }
        return list;
    }

    /// <summary>Fountains of soft particles across the front of the field, drawn in the default particle material.</summary>
    private static void BuildFountains(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var ps = new SceneObject($"Fountain {i}").AddComponent<ParticleSystem>();
            // Spreads the fountains evenly about x = 0: ten of them stand from -6.75 to 6.75.
            ps.Transform.Position = new Vector3((i - (count - 1) * 0.5f) * 1.5f, -4f, -3f);
            ps.Transform.EulerAngles = new Vector3(-90, 0, 0);
            // At 100 a second and lifetimes of 1 to 2 seconds, about 150 particles are alive once
            // the first ones start to die off.
            ps.rateOverTime = 100f;
            ps.startLifetime = new FloatRange(1f, 2f);
            ps.startSpeed = new FloatRange(4f, 7f);
            ps.startSize = new FloatRange(0.15f, 0.4f);
            ps.startColor = new ColorRange(Color.FromHex("#F49AC1"), Color.FromHex("#A98BEA"));
            ps.gravityScale = 0.6f;
            ps.simulationSpace = ParticleSpace.World;
            ps.SceneObject.AddComponent<ParticleRenderer>();
        }
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: for 600 times p50 is index 299. The array must
    /// be sorted and not empty, and IntArg sees to the latter by refusing a frame count of 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static int IntArg(string[] args, string name, int fallback)
    {
        var s = StringArg(args, name);
        // A missing, unreadable, zero or negative number gives the fallback, so --frames 0 runs
        // 600 frames.
        return s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        // Takes whatever follows the first occurrence, even another option: --photo --antialiasing
        // yields a text that IntArg cannot parse, and so the fallback 9. An option at the very end
        // has no value and gives null.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
