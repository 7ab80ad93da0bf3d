using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>Runs a whole blit through one colour filter, for the kernels registered as filters.</summary>
internal abstract class ColorFilterBlit
{
    /// <summary>False when this blit is not one texel to one texel; the caller then runs it pixel by pixel.</summary>
    public abstract bool TryRun(Texture2D source, RenderTexture target, Material? material);

    /// <summary>The same filter as a per-pixel kernel, for stretched and rectangle blits.</summary>
    public abstract BlitKernel AsKernel { get; }
}

/// <summary>
/// One pixel array to another through the filter <typeparamref name="T"/>, shared by rows on
/// <see cref="RowWorkers.Shared"/>. A pixel reads the texel a sampled blit would: between textures of one size
/// each pixel's centre falls on its own texel exactly (checked once per size), so no sample is needed.
/// </summary>
internal sealed class ColorFilterBlit<T> : ColorFilterBlit, IRowJob where T : struct, IBlitColorFilter
{
    private const int ParallelPixels = 64 * 64;

    // The 8-bit channels as a sampled blit reads them (c / 255): looked up, not divided, for every pixel.
    private static readonly float[] Unit = Enumerable.Range(0, 256).Select(c => c / 255f).ToArray();

    private readonly Func<Material?, T> prepare;
    private int busy;
    private T filter;
    private Color32[]? in32, out32;
    private Color[]? inFloat, outFloat;
    private int width;
    private int exactW, exactH;

    public ColorFilterBlit(Func<Material?, T> prepare)
    {
        this.prepare = prepare;
        AsKernel = material =>
        {
            var f = prepare(material);
            return (src, _, _, u, v) => f.Apply(src.Sample(u, v));
        };
    }

    public override BlitKernel AsKernel { get; }

    public override bool TryRun(Texture2D source, RenderTexture target, Material? material)
    {
        int w = target.Width, h = target.Height;
        if (ReferenceEquals(source, target) || source.Width != w || source.Height != h) return false;
        if (!IsExact(ref exactW, w) || !IsExact(ref exactH, h)) return false;
        // A blit from inside a blit, or from a second thread, takes the pixel-by-pixel way.
        if (Interlocked.Exchange(ref busy, 1) == 1) return false;
        try
        {
            filter = prepare(material);
            if (source.Format == TextureFormat.Rgba32) in32 = source.Pixels32;
            else inFloat = source.FloatPixels;
            if (target.Format == TextureFormat.Rgba32) out32 = target.WritablePixels32();
            else outFloat = target.WritableFloatPixels();
            width = w;
            RowWorkers.Shared.Run(this, h, w * h >= ParallelPixels);
        }
        finally
        {
            in32 = out32 = null;
            inFloat = outFloat = null;
            Volatile.Write(ref busy, 0);
        }
        target.Apply();
        return true;
    }

    private static bool IsExact(ref int knownExact, int size)
    {
        if (knownExact == size) return true;
        if (!EveryCentreOnItsTexel(size)) return false;
        knownExact = size;
        return true;
    }

    /// <summary>Whether every pixel centre of a side of that size, sampled as a blit samples, lands on its own texel.</summary>
    private static bool EveryCentreOnItsTexel(int size)
    {
        float inv = 1f / size;
        for (int i = 0; i < size; i++)
        {
            float s = (i + 0.5f) * inv * size - 0.5f;
            if (MathF.Floor(s) != i || s != i) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color ToColor(float[] unit, Color32 c) => new(unit[c.R], unit[c.G], unit[c.B], unit[c.A]);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rows(int fromRow, int toRow)
    {
        int start = fromRow * width, end = toRow * width;
        var f = filter;
        var unit = Unit;
        if (in32 != null && out32 != null)
            for (int i = start; i < end; i++) out32[i] = f.Apply(ToColor(unit, in32[i])).ToColor32();
        else if (in32 != null)
            for (int i = start; i < end; i++) outFloat![i] = f.Apply(ToColor(unit, in32[i]));
        else if (out32 != null)
            for (int i = start; i < end; i++) out32[i] = f.Apply(inFloat![i]).ToColor32();
        else
            for (int i = start; i < end; i++) outFloat![i] = f.Apply(inFloat![i]);
    }
}
