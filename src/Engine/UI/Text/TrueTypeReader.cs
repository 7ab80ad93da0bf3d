/*
 * Turns the big-endian bytes of a font file into a Metrics object. Read walks the table directory
 * to find five tables, checks their fields against each other, then fills the advances and hands
 * the character map to ReadCmap. ReadCmap picks one subtable and passes it to the reader for its
 * format, which fills the dictionary in place. Positions are absolute offsets into the one span,
 * and Need is called ahead of most reads so that a short file ends in a FormatException.
 */
using System.Buffers.Binary;

namespace Glossworks.Engine;

/// <summary>
/// Reads what text layout needs from a TrueType or OpenType file: the em size, the vertical metrics, the
/// character map and each glyph's advance. Outlines are left to the window, which rasterises them.
/// </summary>
internal static class TrueTypeReader
{
    internal sealed class Metrics
    {
        public int UnitsPerEm;
        public int Ascender, Descender, LineGap;
        public ushort[] Advances = Array.Empty<ushort>();
        public Dictionary<int, int> CharToGlyph = new();
    }

    /// <summary>The metrics of the file's first face; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Metrics Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) throw new FormatException("the file is too short to be a font");
        uint tag = U32(data, 0);
        // Tested before the list of accepted tags so that a collection gets its own message.
        if (tag == 0x74746366) throw new FormatException("font collections (.ttc) are not supported");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565)
            throw new FormatException("not a TrueType or OpenType font");
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, maxp = -1, hmtx = -1, cmap = -1;
        int hmtxLength = 0;
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at 12 + 2 * 16 = 44.
            int rec = 12 + i * 16;
            Need(data, rec + 16, "table directory");
            uint t = U32(data, rec);
            // A value of 0x80000000 or more turns negative in the cast, which the next line
            // refuses; the sum there is taken as a long so it can't wrap.
            int offset = (int)U32(data, rec + 8), length = (int)U32(data, rec + 12);
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new FormatException($"table {TagName(t)} lies outside the file");
            // Unlisted tags are passed over, though their range has been checked by now. If a tag
            // occurs twice, the later record wins.
            switch (t)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x6D617870: maxp = offset; break; // maxp
                case 0x686D7478: hmtx = offset; hmtxLength = length; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
            throw new FormatException("a required table (head, hhea, maxp, hmtx, cmap) is missing");

        var m = new Metrics();
        // The directory check proves only that the declared range lies in the file, not that the
        // table is long enough for the fields read here. Need measures against the end of the
        // file.
        Need(data, head + 54, "head");
        m.UnitsPerEm = U16(data, head + 18);
        if (m.UnitsPerEm is < 16 or > 16384) throw new FormatException($"unitsPerEm {m.UnitsPerEm} is out of range");
        Need(data, hhea + 36, "hhea");
        m.Ascender = S16(data, hhea + 4);
        m.Descender = S16(data, hhea + 6);
        m.LineGap = S16(data, hhea + 8);
        int numberOfHMetrics = U16(data, hhea + 34);
        Need(data, maxp + 6, "maxp");
        int numGlyphs = U16(data, maxp + 4);
        // Zero must be refused because the loop below reads entry numberOfHMetrics - 1.
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs) throw new FormatException("hhea and maxp disagree on glyph counts");
        if (numberOfHMetrics * 4 > hmtxLength) throw new FormatException("hmtx is shorter than hhea says");
        m.Advances = new ushort[numGlyphs];
        // Glyphs past the last full entry share its advance: with 3 entries and 5 glyphs, glyphs 3
        // and 4 both read entry 2. Each entry takes 4 bytes, the advance first.
        for (int g = 0; g < numGlyphs; g++)
            m.Advances[g] = (ushort)U16(data, hmtx + Math.Min(g, numberOfHMetrics - 1) * 4);
        ReadCmap(data, cmap, numGlyphs, m.CharToGlyph);
        // Also reached when a subtable was chosen but gave no usable glyph.
        if (m.CharToGlyph.Count == 0) throw new FormatException("the character map has no Unicode subtable this reader understands");
        return m;
    }

    /// <summary>
    /// Uses a single subtable, the best ranked, and never merges two. Format 12 ranks above format
    /// 4 because it can also hold characters past 0xFFFF.
    /// </summary>
    private static void ReadCmap(ReadOnlySpan<byte> data, int cmap, int numGlyphs, Dictionary<int, int> map)
    {
        Need(data, cmap + 4, "cmap");
        int n = U16(data, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            Need(data, rec + 8, "cmap");
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            int offset = cmap + (int)U32(data, rec + 4);
            // A subtable that starts past the end is skipped rather than fatal, since another one
            // may still serve.
            if (offset + 2 > data.Length) continue;
            int format = U16(data, offset);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            // The strict comparison keeps the first of two subtables with equal rank.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        // The map stays empty, which Read reports as an error.
        if (best < 0) return;
        if (U16(data, best) == 12) ReadFormat12(data, best, numGlyphs, map);
        else ReadFormat4(data, best, numGlyphs, map);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> data, int at, int numGlyphs, Dictionary<int, int> map)
    {
        Need(data, at + 14, "cmap format 4");
        int segCount = U16(data, at + 6) / 2;
        // Four parallel arrays with one 2-byte entry per segment; the extra 2 steps over a padding
        // word between the end codes and the start codes.
        int ends = at + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        Need(data, ranges + segCount * 2, "cmap format 4");
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            int delta = S16(data, deltas + s * 2), rangeOffset = U16(data, ranges + s * 2);
            if (start > end) continue;
            // 0xFFFF is left out, as it marks the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum is taken modulo 65536: character 65 with delta -29 gives glyph 36, and
                // 10 with delta -20 gives 65526.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array. With the slot
                    // at 200, an offset of 8 and the segment's fourth character, the address is
                    // 200 + 8 + 6 = 214.
                    int addr = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    if (addr + 2 > data.Length) continue;
                    glyph = U16(data, addr);
                    // Zero means no glyph, so the delta must not turn it into one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < numGlyphs) map[c] = glyph;
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> data, int at, int numGlyphs, Dictionary<int, int> map)
    {
        Need(data, at + 16, "cmap format 12");
        long groups = U32(data, at + 12);
        // The group count can be any 32-bit value, so the product is a long and is capped to keep
        // the end within int; a count too large for the file then fails in Need.
        Need(data, at + 16 + (int)Math.Min(groups * 12, int.MaxValue - at - 16), "cmap format 12");
        for (int g = 0; g < groups; g++)
        {
            int rec = at + 16 + g * 12;
            long start = U32(data, rec), end = U32(data, rec + 4), glyph = U32(data, rec + 8);
            // Skips reversed groups, those past the last Unicode code point and those spanning
            // more than 0x10000, which also bounds the loop below.
            if (end < start || end > 0x10FFFF || end - start > 0x10000) continue;
            // Glyph numbers rise in step with the characters: a group from 100 to 102 with first
            // glyph 7 gives 7, 8 and 9.
            for (long c = start; c <= end; c++, glyph++)
                if (glyph > 0 && glyph < numGlyphs) map[(int)c] = (int)glyph;
        }
    }

    /// <summary>
    /// The end is exclusive. A negative end, as left by an int overflow in the caller's sum, is
    /// refused too.
    /// </summary>
    private static void Need(ReadOnlySpan<byte> data, int end, string what)
    {
        if (end > data.Length || end < 0) throw new FormatException($"{what} is cut short");
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);

    private static string TagName(uint t) =>
        new(new[] { (char)(t >> 24), (char)((t >> 16) & 0xFF), (char)((t >> 8) & 0xFF), (char)(t & 0xFF) });
}
