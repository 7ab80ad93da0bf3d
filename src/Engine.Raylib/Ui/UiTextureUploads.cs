using Raylib_cs;
using EngineTexture = Glossworks.Engine.Texture2D;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// GPU copies of the textures the UI draws, uploaded on first use and again when a texture's version moves,
/// freed when the texture is destroyed. Engine pixels are stored bottom row first, so texture coordinates
/// (y up) address them as they are.
/// </summary>
internal sealed class UiTextureUploads : IDisposable
{
    private sealed class Entry
    {
        public uint Id;
        public int Version, Width, Height;
        public FilterMode Filter;
    }

    private readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> released = new();

    public UiTextureUploads() => EngineTexture.Released += OnReleased;

    public int Count => entries.Count;

    /// <summary>The GPU texture for an engine texture; the plain white one for none.</summary>
    public unsafe uint Get(EngineTexture? texture)
    {
        FreeReleased();
        if (texture == null || !texture.IsLive()) return Rlgl.GetTextureIdDefault();
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Width == texture.Width &&
            e.Height == texture.Height && e.Filter == texture.Filter)
            return e.Id;
        var pixels = texture.Pixels32;
        fixed (Color32* p = pixels)
        {
            if (e != null && e.Width == texture.Width && e.Height == texture.Height)
            {
                Rlgl.UpdateTexture(e.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                if (e != null) Rlgl.UnloadTexture(e.Id);
                e ??= new Entry();
                e.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                entries[texture] = e;
            }
        }
        e.Version = texture.Version;
        e.Width = texture.Width;
        e.Height = texture.Height;
        e.Filter = texture.Filter;
        var gpu = new Raylib_cs.Texture2D { Id = e.Id, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.Wrap == WrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return e.Id;
    }

    private void OnReleased(EngineTexture t)
    {
        lock (released) released.Add(t);
    }

    private void FreeReleased()
    {
        lock (released)
        {
            if (released.Count == 0) return;
            foreach (var t in released)
                if (entries.Remove(t, out var e)) Rlgl.UnloadTexture(e.Id);
            released.Clear();
        }
    }

    public void Dispose()
    {
        EngineTexture.Released -= OnReleased;
        foreach (var e in entries.Values) Rlgl.UnloadTexture(e.Id);
        entries.Clear();
    }
}
