using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.RenderBench;

/// <summary>
/// The makeover photo's costs in the real window: the 1024² render and its read-back, each filter's refresh (the
/// photo blitted over the picture the filter page shows, in a frame of its own as a tap makes it; as issued, and
/// finished: the GPU's work waited for), the picture the page hands over as it closes (a new texture, the one
/// before freed), and the icon's PNG write. Each figure is the median of several runs.
/// </summary>
internal static class PhotoBench
{
    private const int Size = 1024;

    public static int Run(GameWindow window, World world, int repeats)
    {
        var inv = CultureInfo.InvariantCulture;
        var cam = Camera.Main!;
        var render = new List<double>();
        var readBack = new List<double>();
        RenderTexture? photo = null;
        int readsBefore = window.Resources.ReadBacks;
        for (int i = 0; i < repeats; i++)
        {
            PhotoTextures.Free(photo);
            window.RunFrame();
            var rt = new RenderTexture(Size, Size, 24, TextureFormat.Rgba32, "BenchPhoto");
            var watch = Stopwatch.StartNew();
            cam.TargetTexture = rt;
            cam.Render();
            cam.TargetTexture = null;
            render.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            _ = rt.Pixels32;
            readBack.Add(watch.Elapsed.TotalMilliseconds);
            photo = rt;
        }
        int reads = window.Resources.ReadBacks - readsBefore;
        Console.WriteLine(string.Create(inv, $"Photo benchmark: {Size} x {Size}, median of {repeats} runs"));
        Console.WriteLine(string.Create(inv, $"  photo render: {Median(render):0.00} ms"));
        Console.WriteLine(string.Create(inv, $"  photo read-back: {Median(readBack):0.00} ms ({reads} read-backs for {repeats} photos)"));

        PhotoFilterKernels.EnsureRegistered();
        int readsBeforeFilters = window.Resources.ReadBacks;
        int gpuBlitsBefore = window.GpuBlits;
        var types = Enum.GetValues<PhotoFilterType>();
        var materials = types.Select(t => world.Content.Load<Material>($"Screens/Materials/PhotoFilter{t}")).ToArray();
        var times = types.Select(_ => new List<double>()).ToArray();
        var done = types.Select(_ => new List<double>()).ToArray();
        var cpu = types.Select(_ => new List<double>()).ToArray();
        var handed = types.Select(_ => new List<double>()).ToArray();
        // The page's picture, which every refresh draws over, and the last picture each filter handed over.
        var shown = RenderTexture.CreateLike(photo!, "BenchShown");
        var last = new RenderTexture?[types.Length];
        // Round by round, every filter in turn: a machine whose load drifts weighs on each filter alike.
        for (int i = 0; i < repeats; i++)
            for (int f = 0; f < types.Length; f++)
            {
                // A refresh in a frame of its own, as a tap makes it.
                window.RunFrame();
                GlFinish();
                double cpuStart = ProcessorClock.Milliseconds();
                var watch = Stopwatch.StartNew();
                Graphics.Blit(photo!, shown, materials[f]);
                times[f].Add(watch.Elapsed.TotalMilliseconds);
                GlFinish();
                done[f].Add(watch.Elapsed.TotalMilliseconds);
                cpu[f].Add(ProcessorClock.Milliseconds() - cpuStart);

                // The closing page's picture, in a frame of its own: the last one handed over goes in between.
                window.RunFrame();
                GlFinish();
                watch.Restart();
                PhotoTextures.Free(last[f]);
                last[f] = RenderTexture.CreateLike(photo!, "BenchHanded");
                Graphics.Blit(photo!, last[f]!, materials[f]);
                GlFinish();
                handed[f].Add(watch.Elapsed.TotalMilliseconds);
            }
        PhotoTextures.Free(shown);
        for (int f = 0; f < types.Length; f++)
        {
            PhotoTextures.Free(last[f]);
            Console.WriteLine(string.Create(inv, $"  filter {types[f]}: {Median(times[f]):0.00} ms"));
            // Processor time over every thread (the software renderer's included) holds on a loaded machine, where wall time does not.
            Console.WriteLine(string.Create(inv, $"  filter {types[f]} finished: {Median(done[f]):0.00} ms, {Median(cpu[f]):0.00} ms of processor time"));
            Console.WriteLine(string.Create(inv, $"  filter {types[f]} handed over: {Median(handed[f]):0.00} ms"));
        }
        Console.WriteLine(string.Create(inv, $"  read-backs during the filters: {window.Resources.ReadBacks - readsBeforeFilters}"));
        Console.WriteLine(string.Create(inv, $"  filters on the GPU: {window.GpuBlits - gpuBlitsBefore}"));

        var png = new List<double>();
        for (int i = 0; i < repeats; i++)
        {
            var watch = Stopwatch.StartNew();
            PlayerData.avatarIconRT = photo!;
            png.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine(string.Create(inv, $"  icon png write: {Median(png):0.00} ms"));
        return 0;
    }

    // Waits until the GPU has done everything issued so far.
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
