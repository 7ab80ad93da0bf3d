using System.Diagnostics;
using System.Globalization;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tools.PhotoFilterBench;

/// <summary>
/// Times the photo filter's refresh headless: each filter material of the overlay copies a 1024² photo into a
/// new render texture, as a refresh does. Run in Release:
///   dotnet run -c Release --project tools/PhotoFilterBench [-- --repeats N]
/// Prints "photo filter &lt;type&gt;: &lt;figure&gt; &lt;unit&gt;" lines: median and p95 ms per refresh, bytes per refresh in
/// the blit itself and with the new texture, and a checksum of the filtered pixels.
/// </summary>
internal static class Program
{
    private const int Size = 1024;

    private static int Main(string[] args)
    {
        int repeats = 30;
        if (args.Length == 2 && args[0] == "--repeats" && int.TryParse(args[1], out int n) && n >= 1) repeats = n;
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: PhotoFilterBench [--repeats N]");
            return 2;
        }
        Log.ConsoleLevel = LogLevel.Warning;
        using var run = new HeadlessRunner();
        PhotoFilterKernels.EnsureRegistered();
        var photo = Photo();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"photo filter: {Size} x {Size}, {Environment.ProcessorCount} cores, median of {repeats}"));
        foreach (var type in Enum.GetValues<PhotoFilterType>())
        {
            var material = run.World.Content.Load<Material>($"Screens/Materials/PhotoFilter{type}");
            var target = RenderTexture.CreateLike(photo, "BenchFiltered");
            for (int i = 0; i < 3; i++) Graphics.Blit(photo, target, material);

            var times = new double[repeats];
            long blitBytes = 0, refreshBytes = 0;
            for (int i = 0; i < repeats; i++)
            {
                long before = GC.GetTotalAllocatedBytes(precise: true);
                long t0 = Stopwatch.GetTimestamp();
                Graphics.Blit(photo, target, material);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                blitBytes += GC.GetTotalAllocatedBytes(precise: true) - before;

                // The refresh as the overlay makes it: a new texture of the photo's size, then the blit.
                before = GC.GetTotalAllocatedBytes(precise: true);
                var fresh = RenderTexture.CreateLike(photo, "BenchRefresh");
                Graphics.Blit(photo, fresh, material);
                refreshBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
                fresh.Release();
                EngineObject.DestroyNow(fresh);
            }
            Array.Sort(times);
            string name = $"photo filter {type}";
            Console.WriteLine(string.Create(inv, $"{name}: {times[repeats / 2]:0.00} ms median"));
            Console.WriteLine(string.Create(inv, $"{name}: {times[Math.Min(repeats - 1, (int)(repeats * 0.95))]:0.00} ms p95"));
            Console.WriteLine(string.Create(inv, $"{name}: {(double)blitBytes / repeats:0} bytes/blit"));
            Console.WriteLine(string.Create(inv, $"{name}: {(double)refreshBytes / repeats:0} bytes/refresh with its new texture"));
            Console.WriteLine(string.Create(inv, $"{name}: {Checksum(target):x16} checksum"));
            target.Release();
            EngineObject.DestroyNow(target);
        }
        return 0;
    }

    /// <summary>FNV-1a over the filtered pixels: two runs or two builds that agree print the same.</summary>
    private static ulong Checksum(RenderTexture t)
    {
        ulong hash = 14695981039346656037UL;
        foreach (var c in t.Pixels32)
        {
            hash = (hash ^ (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24)) * 1099511628211UL;
        }
        return hash;
    }

    /// <summary>A photo with colour everywhere (a gradient and rings), so no filter meets only one value.</summary>
    private static RenderTexture Photo()
    {
        var photo = new RenderTexture(Size, Size, 24, TextureFormat.Rgba32, "BenchPhoto");
        var px = photo.RawPixels32;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float ring = 0.5f + 0.5f * MathF.Sin(40f * MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.4f) * (v - 0.4f)));
                px[y * Size + x] = new Color(u, v * ring, 1f - u * v, 1f).ToColor32();
            }
        photo.Apply();
        return photo;
    }
}
