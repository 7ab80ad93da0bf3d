namespace Glossworks.Engine;

/// <summary>
/// Render textures their owners gave back, kept for the next owner asking for the same size and format: a
/// level's float maps are megabytes, and every level start would make them again. A texture taken off the
/// shelf comes as a new one would (cleared, default filter and wrap, the name asked for). Holds a few of
/// each kind at most and releases them with the world.
/// </summary>
public sealed class RenderTextureShelf : WorldSystem
{
    /// <summary>Textures kept of one size and format; past this the oldest goes.</summary>
    public const int CapacityPerKind = 8;

    private readonly List<RenderTexture> held = new();
    private bool closed;

    /// <summary>How many textures the shelf holds now.</summary>
    public int Count => held.Count;

    public bool Holds(RenderTexture texture) => held.Contains(texture);

    /// <summary>A cleared texture of that kind: one from the world's shelf when it holds one, otherwise a new one.</summary>
    public static RenderTexture Take(int width, int height, int depthBits, TextureFormat format, string name)
    {
        var shelf = World.Current?.GetSystem<RenderTextureShelf>();
        return shelf?.TryTake(width, height, depthBits, format, name) ?? new RenderTexture(width, height, depthBits, format, name);
    }

    /// <summary>
    /// Gives a texture to the world's shelf (freed as before when no world runs). The giver lets go of it:
    /// whoever still shows it would see the next owner's pixels.
    /// </summary>
    public static void Give(RenderTexture? texture)
    {
        if (!texture.IsLive()) return;
        var shelf = World.Current?.GetSystem<RenderTextureShelf>();
        if (shelf != null) shelf.Put(texture!);
        else Free(texture!);
    }

    /// <summary>The oldest texture held of that kind, cleared and renamed; null when none is held.</summary>
    public RenderTexture? TryTake(int width, int height, int depthBits, TextureFormat format, string name)
    {
        for (int i = 0; i < held.Count; i++)
        {
            var t = held[i];
            if (!t.IsLive())
            {
                held.RemoveAt(i--);
                continue;
            }
            if (t.Width != width || t.Height != height || t.DepthBits != depthBits || t.Format != format) continue;
            held.RemoveAt(i);
            t.Name = name;
            t.Filter = FilterMode.Bilinear;
            t.Wrap = WrapMode.Clamp;
            if (format == TextureFormat.RgbaFloat) Array.Clear(t.WritableFloatPixels());
            else Array.Clear(t.WritablePixels32());
            t.Apply();
            return t;
        }
        return null;
    }

    public void Put(RenderTexture texture)
    {
        if (!texture.IsLive() || held.Contains(texture)) return;
        if (closed)
        {
            Free(texture);
            return;
        }
        if (RenderTexture.Active == texture) RenderTexture.Active = null;
        int oldest = -1, same = 0;
        for (int i = 0; i < held.Count; i++)
        {
            var t = held[i];
            if (t.Width != texture.Width || t.Height != texture.Height || t.DepthBits != texture.DepthBits || t.Format != texture.Format) continue;
            if (oldest < 0) oldest = i;
            same++;
        }
        if (same >= CapacityPerKind)
        {
            Free(held[oldest]);
            held.RemoveAt(oldest);
        }
        held.Add(texture);
    }

    public override void Dispose()
    {
        closed = true;
        foreach (var t in held) Free(t);
        held.Clear();
    }

    private static void Free(RenderTexture texture)
    {
        if (!texture.IsLive()) return;
        texture.Release();
        EngineObject.DestroyNow(texture);
    }
}
