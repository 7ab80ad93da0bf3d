using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// The texture and frame buffer of blit targets that were destroyed, kept for the next target of their size and
/// format. A photo filter's refresh frees its last result and makes a new one: a new 1024² texture costs the
/// software renderer more than the filter's draw (its memory is found and touched afresh), and a blit covers the
/// whole target, so what the old one held never shows.
/// </summary>
internal sealed class SpareBlitTargets
{
    // The photo overlay's refresh needs one at a time; a second covers a refresh while the last is still queued.
    private const int MaxSpares = 2;

    private readonly List<(GpuTexture gpu, long keptFrame)> spares = new();

    public int Count => spares.Count;

    /// <summary>Spares handed to new targets so far.</summary>
    public int Taken { get; private set; }

    public long Bytes
    {
        get
        {
            long bytes = 0;
            foreach (var (gpu, _) in spares) bytes += gpu.Bytes;
            return bytes;
        }
    }

    /// <summary>Keeps a freed texture that only blits drew into (a frame buffer without depth); false for any other.</summary>
    public bool Keep(GpuTexture gpu, long frame)
    {
        if (gpu.Id == 0 || gpu.Framebuffer == 0 || gpu.DepthBuffer != 0 || spares.Count >= MaxSpares) return false;
        spares.Add((new GpuTexture { Id = gpu.Id, Framebuffer = gpu.Framebuffer, Width = gpu.Width, Height = gpu.Height, Format = gpu.Format }, frame));
        gpu.Framebuffer = gpu.DepthBuffer = gpu.Id = 0;
        return true;
    }

    /// <summary>
    /// Hands a spare of that size and format to <paramref name="gpu"/> (which holds none); false when there is none.
    /// Its sampling is the taker's to set.
    /// </summary>
    public bool TryTake(GpuTexture gpu, int width, int height, TextureFormat format)
    {
        for (int i = 0; i < spares.Count; i++)
        {
            var spare = spares[i].gpu;
            if (spare.Width != width || spare.Height != height || spare.Format != format) continue;
            spares.RemoveAt(i);
            Taken++;
            (gpu.Id, gpu.Framebuffer, gpu.DepthBuffer) = (spare.Id, spare.Framebuffer, 0);
            (gpu.Width, gpu.Height, gpu.Format) = (width, height, format);
            return true;
        }
        return false;
    }

    /// <summary>Frees the spares kept before <paramref name="olderThan"/> (all of them with <see cref="long.MaxValue"/>).</summary>
    public void Free(long olderThan)
    {
        for (int i = spares.Count - 1; i >= 0; i--)
        {
            if (spares[i].keptFrame >= olderThan) continue;
            var gpu = spares[i].gpu;
            Rlgl.UnloadFramebuffer(gpu.Framebuffer);
            Rlgl.UnloadTexture(gpu.Id);
            spares.RemoveAt(i);
        }
    }
}
