using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Glyph bitmaps of a face rasterised at the pixel size the text is shown at, so text stays crisp at any
/// window size. Atlases are made on demand, grown when a character they lack is asked for, and the least
/// recently used are freed beyond a limit.
/// </summary>
internal sealed class GlyphAtlases : IDisposable
{
    private const int MaxAtlases = 32;

    internal sealed class Atlas
    {
        public RFont Font;
        public FontFace Face = null!;
        public int RasterSize;

        /// <summary>Pixels per font unit of the raster.</summary>
        public float Scale;

        public int AscentPx;
        public readonly Dictionary<int, int> Index = new();
        public readonly HashSet<int> Codepoints = new();
        public bool WantsMore;
        public long LastUsed;
    }

    private static readonly int[] BaseSet = MakeBaseSet();
    private readonly Dictionary<(FontFace, int), Atlas> atlases = new();
    private long clock;

    private static int[] MakeBaseSet()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2665, 0x2605, 0x2713 });
        return list.ToArray();
    }

    /// <summary>
    /// The atlas for a face at an em size in pixels. The raster size is what the rasteriser calls a pixel
    /// height (ascent to descent), rounded to whole pixels.
    /// </summary>
    public Atlas? Get(FontFace face, float emPixels)
    {
        if (emPixels < 1f) return null;
        float heightUnits = face.Ascender - face.Descender;
        int raster = Math.Clamp((int)MathF.Round(emPixels * heightUnits / face.UnitsPerEm), 4, 512);
        var key = (face, raster);
        if (atlases.TryGetValue(key, out var a) && !a.WantsMore)
        {
            a.LastUsed = ++clock;
            return a;
        }
        var set = a?.Codepoints ?? new HashSet<int>(BaseSet);
        if (a != null) Raylib_cs.Raylib.UnloadFont(a.Font);
        a = Load(face, raster, set);
        if (a == null)
        {
            atlases.Remove(key);
            return null;
        }
        a.LastUsed = ++clock;
        atlases[key] = a;
        Trim();
        return a;
    }

    /// <summary>The glyph's slot, or -1; a character the face has but the atlas lacks is added next time.</summary>
    public static int Slot(Atlas a, int codepoint)
    {
        if (a.Index.TryGetValue(codepoint, out var i)) return i;
        if (a.Face.HasGlyph(codepoint) && a.Codepoints.Add(codepoint)) a.WantsMore = true;
        return a.Index.TryGetValue('?', out var q) ? q : -1;
    }

    private static unsafe Atlas? Load(FontFace face, int raster, HashSet<int> codepoints)
    {
        var cps = codepoints.ToArray();
        RFont font;
        fixed (byte* data = face.Data)
        fixed (int* cp = cps)
        {
            sbyte* type = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib_cs.Raylib.LoadFontFromMemory(type, data, face.Data.Length, raster, cp, cps.Length);
        }
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            Log.Error($"Font '{face.Name}' could not be rasterised at {raster} px");
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        float scale = raster / (float)(face.Ascender - face.Descender);
        var a = new Atlas
        {
            Font = font,
            Face = face,
            RasterSize = raster,
            Scale = scale,
            AscentPx = (int)(face.Ascender * scale),
        };
        for (int i = 0; i < font.GlyphCount; i++) a.Index[font.Glyphs[i].Value] = i;
        foreach (var c in codepoints) a.Codepoints.Add(c);
        return a;
    }

    private void Trim()
    {
        while (atlases.Count > MaxAtlases)
        {
            var oldest = atlases.MinBy(kv => kv.Value.LastUsed);
            Raylib_cs.Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }
    }

    public int Count => atlases.Count;

    public void Dispose()
    {
        foreach (var a in atlases.Values) Raylib_cs.Raylib.UnloadFont(a.Font);
        atlases.Clear();
    }
}
