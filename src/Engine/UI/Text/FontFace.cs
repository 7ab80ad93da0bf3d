using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// One font file (a TrueType or OpenType face): its bytes, for the window to rasterise, and the metrics text
/// layout measures with. Loaded from "*.ttf" and "*.otf" content files.
/// </summary>
public sealed class FontFace : Asset
{
    private const int DirectLimit = 0x3000;
    private readonly ushort[] direct = new ushort[DirectLimit];
    private readonly Dictionary<int, int> beyond = new();
    private readonly ushort[] advances;

    private FontFace(string name, byte[] data, TrueTypeReader.Metrics m)
    {
        Name = name;
        Data = data;
        UnitsPerEm = m.UnitsPerEm;
        Ascender = m.Ascender;
        Descender = m.Descender;
        LineGap = m.LineGap;
        advances = m.Advances;
        foreach (var (c, g) in m.CharToGlyph)
        {
            if (c < DirectLimit) direct[c] = (ushort)g;
            else beyond[c] = g;
        }
    }

    /// <summary>The file's bytes.</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public float AscentEm => Ascender / (float)UnitsPerEm;
    public float DescentEm => -Descender / (float)UnitsPerEm;
    public float LineGapEm => LineGap / (float)UnitsPerEm;

    /// <summary>Baseline to baseline at size 1.</summary>
    public float LineHeightEm => (Ascender - Descender + LineGap) / (float)UnitsPerEm;

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < DirectLimit) return direct[codepoint];
        return beyond.TryGetValue(codepoint, out var g) ? g : 0;
    }

    /// <summary>Horizontal advance at size 1 (0 for characters the face lacks: ask <see cref="HasGlyph"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float AdvanceEm(int codepoint)
    {
        int g = GlyphIndex(codepoint);
        return g < advances.Length ? advances[g] / (float)UnitsPerEm : 0f;
    }

    /// <summary>Reads a face from a file's bytes; a bad file is logged with its name and gives none.</summary>
    public static FontFace? FromBytes(byte[] data, string name, string sourceForMessages)
    {
        try
        {
            return new FontFace(name, data, TrueTypeReader.Read(data));
        }
        catch (FormatException e)
        {
            Log.Error($"{sourceForMessages}: not a usable font: {e.Message}");
            return null;
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader()
    {
        AssetLoaders.Register(new AssetLoader(typeof(FontFace), new[] { ".ttf", ".otf" },
            r => FromBytes(File.ReadAllBytes(r.FilePath), Path.GetFileName(r.ResourcePath), r.Library.Relative(r.FilePath))));
    }
}
