using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// Computes one target pixel of a blit. x and y are the target pixel, u and v its centre in 0..1 across the
/// target (y up), which is also where the source is sampled for a straight copy.
/// </summary>
public delegate Color BlitPixel(BlitSource source, int x, int y, float u, float v);

/// <summary>
/// Prepares a blit: reads the material's properties once and returns the per-pixel function. The function
/// runs on several threads at once, so it must only read what it captured.
/// </summary>
public delegate BlitPixel BlitKernel(Material? material);

/// <summary>
/// Blit kernels by shader name. The part of the game that owns a shader registers its kernel (from a module
/// initializer or at start-up); a material whose shader has none is copied unchanged and logged once.
/// </summary>
public static class BlitKernels
{
    /// <summary>The kernel used without a material: the source as it is.</summary>
    public const string CopyShader = "Blit/Copy";

    private const int ParallelPixelThreshold = 64 * 64;

    private static readonly BlitKernel Copy = _ => static (src, _, _, u, v) => src.Sample(u, v);

    private static readonly Dictionary<string, BlitKernel> Kernels = new(StringComparer.Ordinal)
    {
        [CopyShader] = Copy,
    };

    private static readonly Dictionary<string, ColorFilterBlit> Filters = new(StringComparer.Ordinal);

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    public static void Register(string shaderName, BlitKernel kernel)
    {
        lock (Kernels)
        {
            Kernels[shaderName] = kernel;
            Filters.Remove(shaderName);
        }
    }

    /// <summary>
    /// Registers a shader whose look changes each colour on its own: <paramref name="prepare"/> reads the
    /// material once per blit into the filter. A whole blit between textures of one size then runs over the pixel
    /// arrays on every core without allocating; other blits run it pixel by pixel like any kernel.
    /// </summary>
    public static void RegisterFilter<T>(string shaderName, Func<Material?, T> prepare) where T : struct, IBlitColorFilter
    {
        var filter = new ColorFilterBlit<T>(prepare);
        lock (Kernels)
        {
            Kernels[shaderName] = filter.AsKernel;
            Filters[shaderName] = filter;
        }
    }

    /// <summary>
    /// Registers a shader that shows its source as it is: a plain copy on the CPU (as arrays between textures of
    /// one size), and in the window, like a filter, a draw through its shader when it has a file.
    /// </summary>
    public static void RegisterCopyFilter(string shaderName)
    {
        var filter = new ColorFilterBlit<Unchanged>(_ => default);
        lock (Kernels)
        {
            Kernels[shaderName] = Copy;
            Filters[shaderName] = filter;
        }
    }

    private readonly struct Unchanged : IBlitColorFilter
    {
        public Color Apply(Color c) => c;
    }

    public static bool Has(string shaderName)
    {
        lock (Kernels) return Kernels.ContainsKey(shaderName);
    }

    internal static void Run(Texture2D source, RenderTexture target, Material? material) =>
        Run(source, target, material, 0, 0, int.MaxValue, int.MaxValue, whole: true);

    /// <summary>
    /// Runs the kernel for the target pixels of one rectangle (from the lower left) and leaves the others as
    /// they are; u and v still run across the whole target, so the result inside matches a whole blit.
    /// </summary>
    internal static void Run(Texture2D source, RenderTexture target, Material? material, int x, int y, int width, int height) =>
        Run(source, target, material, x, y, width, height, whole: false);

    private static void Run(Texture2D source, RenderTexture target, Material? material, int rx, int ry, int rw, int rh, bool whole)
    {
        if (!source.IsLive() || !target.IsLive())
        {
            Log.Error($"Blit from {Describe(source)} to {Describe(target)}: both textures must exist");
            return;
        }
        int w = target.Width, h = target.Height;
        int x0 = Math.Max(0, rx), y0 = Math.Max(0, ry);
        int x1 = (int)Math.Min(w, (long)rx + rw), y1 = (int)Math.Min(h, (long)ry + rh);
        if (x1 <= x0 || y1 <= y0) return;
        var shader = material?.Shader ?? CopyShader;
        var kernel = Find(shader);
        var filter = whole ? FindFilter(shader) : null;
        if (filter != null && material != null && !ReferenceEquals(source, target) && Graphics.TryBlitFilter(source, target, material)) return;
        if (whole && kernel == Copy && TryCopyAsItIs(source, target)) return;
        if (filter != null)
        {
            try
            {
                if (filter.TryRun(source, target, material)) return;
            }
            catch (Exception e)
            {
                var inner = e is AggregateException { InnerExceptions.Count: > 0 } a ? a.InnerExceptions[0] : e;
                Log.Exception(inner, $"blit filter of '{material?.Shader}'");
                return;
            }
        }
        RunPixelByPixel(kernel, source, target, material, x0, y0, x1, y1, whole);
    }

    // Apart from the ways above: its per-row closure is allocated where its captured values come into scope.
    private static void RunPixelByPixel(BlitKernel kernel, Texture2D source, RenderTexture target, Material? material,
        int x0, int y0, int x1, int y1, bool whole)
    {
        int w = target.Width, h = target.Height;
        BlitPixel pixel;
        try
        {
            pixel = kernel(material);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"preparing the blit kernel of '{material?.Shader}'");
            return;
        }

        // A blit into its own source reads a snapshot, so no pixel sees one already written.
        var readFrom = ReferenceEquals(source, target) ? Snapshot(source) : source;
        var src = new BlitSource(readFrom);
        // A partial blit keeps the pixels outside its rectangle, so they must be current first.
        var out32 = target.Format == TextureFormat.Rgba32 ? (whole ? target.WritablePixels32() : target.Pixels32) : null;
        var outFloat = target.Format == TextureFormat.RgbaFloat ? (whole ? target.WritableFloatPixels() : target.FloatPixels) : null;
        float iw = 1f / w, ih = 1f / h;

        // A blit is a million calls made a few times a session: left to tiering, the first ran unoptimised.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            float v = (y + 0.5f) * ih;
            int row = y * w;
            for (int x = x0; x < x1; x++)
            {
                var c = pixel(src, x, y, (x + 0.5f) * iw, v);
                if (out32 != null) out32[row + x] = c.ToColor32();
                else outFloat![row + x] = c;
            }
        }

        try
        {
            if ((x1 - x0) * (y1 - y0) >= ParallelPixelThreshold) Parallel.For(y0, y1, Row);
            else
                for (int y = y0; y < y1; y++) Row(y);
        }
        catch (Exception e)
        {
            var inner = e is AggregateException { InnerExceptions.Count: > 0 } a ? a.InnerExceptions[0] : e;
            Log.Exception(inner, $"blit kernel of '{material?.Shader}'");
        }
        if (whole) target.Apply();
        else target.Apply(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A copy between textures of one size and format samples every texel at its centre, so it is the source's
    /// pixels as they are: copied as arrays, a photo's copy takes a millisecond rather than tens.
    /// </summary>
    private static bool TryCopyAsItIs(Texture2D source, RenderTexture target)
    {
        if (ReferenceEquals(source, target) || source.Width != target.Width || source.Height != target.Height || source.Format != target.Format)
            return false;
        if (target.Format == TextureFormat.Rgba32) Array.Copy(source.Pixels32, target.WritablePixels32(), target.Width * target.Height);
        else Array.Copy(source.FloatPixels!, target.WritableFloatPixels(), target.Width * target.Height);
        target.Apply();
        return true;
    }

    private static BlitKernel Find(string shader)
    {
        lock (Kernels)
        {
            if (Kernels.TryGetValue(shader, out var k)) return k;
            if (Reported.Add(shader))
                Log.Warning($"No blit kernel for the shader '{shader}': the blit copies its source unchanged");
            return Kernels[CopyShader];
        }
    }

    private static ColorFilterBlit? FindFilter(string shader)
    {
        lock (Kernels) return Filters.GetValueOrDefault(shader);
    }

    private static Texture2D Snapshot(Texture2D t)
    {
        var copy = new Texture2D(t.Width, t.Height, t.Format, t.Name) { Wrap = t.Wrap, Filter = t.Filter };
        if (t.Format == TextureFormat.RgbaFloat) Array.Copy(t.FloatPixels!, copy.FloatPixels!, t.Width * t.Height);
        else copy.SetPixels32(t.Pixels32);
        return copy;
    }

    private static string Describe(Texture2D? t) => t == null ? "nothing" : t.IsAlive ? $"'{t.Name}'" : $"destroyed '{t.Name}'";
}
