using System.Diagnostics;
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.RenderBench;

/// <summary>
/// The makeover photo's costs in the real window: the 1024² render and its read-back, each filter's blit into a
/// new texture (as issued, and finished: the GPU's work waited for through a read-back, less a read-back's own
/// time), and the icon's PNG write. Each figure is the median of several runs.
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
        var filterReadBacks = new List<double>();
        foreach (var type in Enum.GetValues<PhotoFilterType>())
        {
            var material = world.Content.Load<Material>($"Screens/Materials/PhotoFilter{type}");
            var times = new List<double>();
            var done = new List<double>();
            for (int i = 0; i < repeats; i++)
            {
                var watch = Stopwatch.StartNew();
                var result = RenderTexture.CreateLike(photo!, "BenchFiltered");
                Graphics.Blit(photo!, result, material);
                times.Add(watch.Elapsed.TotalMilliseconds);
                // Reading the pixels waits for the GPU to finish the blit; the read-back alone is timed next.
                _ = result.Pixels32;
                done.Add(watch.Elapsed.TotalMilliseconds);
                PhotoTextures.Free(result);
            }
            // A read-back of a texture the GPU has long finished: what the figure above includes beside the blit.
            for (int i = 0; i < repeats; i++)
            {
                var drawn = RenderTexture.CreateLike(photo!, "BenchReadBack");
                Graphics.Blit(photo!, drawn, material);
                // Two presents later the blit has long been drawn.
                window.RunFrame();
                window.RunFrame();
                var watch = Stopwatch.StartNew();
                _ = drawn.Pixels32;
                filterReadBacks.Add(watch.Elapsed.TotalMilliseconds);
                PhotoTextures.Free(drawn);
            }
            double readBackOnly = Median(filterReadBacks);
            Console.WriteLine(string.Create(inv, $"  filter {type}: {Median(times):0.00} ms"));
            Console.WriteLine(string.Create(inv, $"  filter {type} finished: {Math.Max(0, Median(done) - readBackOnly):0.00} ms ({Median(done):0.00} ms with its read-back, {readBackOnly:0.00} ms the read-back)"));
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

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
