/*
 * Reads a TrueType file into memory and turns text into a signed distance Shape, negative inside
 * the letters. The constructor indexes the tables and the character map; Text then looks up each
 * character's glyph, has its contours decoded and flattened, and places them as line segments in
 * picture pixels. Field samples those segments on a pixel grid, using two distance transforms to
 * correct values away from the edge. Glyph data stays in ems with y up until Text scales and flips
 * it. The font's fields are filled during construction and only read afterwards.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Glossworks.Tools.ContentArt.Pictures.Studio;

using Glossworks.Tools.ContentArt.Drawing;

/// <summary>
/// Glyph outlines read from a TrueType file (glyf and loca, quadratic curves flattened to lines), turned into
/// a signed distance field for a line of text so titles can be filled, outlined, shaded and bevelled.
/// </summary>
public sealed class OutlineFont
{
    private readonly byte[] data;
    /// <summary>
    /// Maps a table's tag to its position, counted from the start of the file, and its length in
    /// bytes.
    /// </summary>
    private readonly Dictionary<string, (int offset, int length)> tables = new();
    /// <summary>
    /// hMetrics counts the full records in hmtx, which can be fewer than numGlyphs.
    /// </summary>
    private readonly int unitsPerEm, locFormat, numGlyphs, hMetrics;
    private readonly Dictionary<int, int> cmap = new();

    /// <summary>
    /// Throws when head, maxp, hhea or cmap is absent; loca, glyf and hmtx are first looked up when
    /// a glyph is used.
    /// </summary>
    public OutlineFont(string path)
    {
        data = File.ReadAllBytes(path);
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header in 16-byte records: tag, checksum, offset,
            // length.
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            tables[tag] = ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        int head = tables["head"].offset;
        unitsPerEm = U16(head + 18);
        locFormat = S16(head + 50);
        numGlyphs = U16(tables["maxp"].offset + 4);
        hMetrics = U16(tables["hhea"].offset + 34);
        Ascent = S16(tables["hhea"].offset + 4) / (float)unitsPerEm;
        ReadCmap();
    }

    /// <summary>Ascent in ems.</summary>
    public float Ascent { get; }

    /// <summary>
    /// TrueType numbers are big-endian. These readers take offsets into the whole file and throw if
    /// the read would pass its end.
    /// </summary>
    private int U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(o));
    private int S16(int o) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(o));
    private uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(o));

    /// <summary>
    /// Uses the first format 4 subtable that is Windows Unicode (3, 1) or platform 0, then stops.
    /// If none matches, the map stays empty and GlyphOf answers 0 throughout.
    /// </summary>
    private void ReadCmap()
    {
        int cm = tables["cmap"].offset;
        int n = U16(cm + 2);
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cm + 4 + i * 8), encoding = U16(cm + 6 + i * 8);
            int sub = cm + (int)U32(cm + 8 + i * 8);
            if (U16(sub) != 4 || !(platform == 3 && encoding == 1 || platform == 0)) continue;
            int segX2 = U16(sub + 6);
            // segX2 is twice the segment count, hence the byte length of each parallel array. The
            // extra 2 skips a padding word after the end codes.
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = S16(deltas + s * 2), ro = U16(offsets + s * 2);
                // Codes from 0x2FFF upwards are not entered, so GlyphOf returns 0 for them.
                for (int c = start; c <= end && c < 0x2FFF; c++)
                {
                    // With ro zero the glyph is the code plus delta, modulo 65536: code 65 with
                    // delta -29 gives glyph 36. Otherwise ro is a byte distance counted from its
                    // own position in the offsets array.
                    int g = ro == 0 ? (c + delta) & 0xFFFF : U16(offsets + s * 2 + ro + (c - start) * 2);
                    // Zero means no glyph, so delta must not be added to it.
                    if (ro != 0 && g != 0) g = (g + delta) & 0xFFFF;
                    cmap.TryAdd(c, g);
                }
            }
            return;
        }
    }

    public int GlyphOf(char c) => cmap.TryGetValue(c, out var g) ? g : 0;

    /// <summary>Advance width in ems.</summary>
    public float Advance(int glyph)
    {
        int hm = tables["hmtx"].offset;
        // Glyphs past the last full record share its advance: with hMetrics 100, glyph 250 reads
        // record 99.
        int i = Math.Min(glyph, hMetrics - 1);
        return U16(hm + i * 4) / (float)unitsPerEm;
    }

    /// <summary>The glyph's closed contours in ems, y up, flattened.</summary>
    public List<List<Vector2>> Contours(int glyph)
    {
        var result = new List<List<Vector2>>();
        AddContours(glyph, Matrix3x2.Identity, result, 0);
        return result;
    }

    /// <summary>
    /// The length is the gap to the next loca entry; loca has one entry more than there are glyphs,
    /// so the last glyph works too. Unknown glyphs get an empty range, and the short format stores
    /// offsets halved.
    /// </summary>
    private (int offset, int length) GlyphRange(int glyph)
    {
        int loca = tables["loca"].offset, glyf = tables["glyf"].offset;
        if (glyph < 0 || glyph >= numGlyphs) return (0, 0);
        int a, b;
        if (locFormat == 0) { a = U16(loca + glyph * 2) * 2; b = U16(loca + glyph * 2 + 2) * 2; }
        else { a = (int)U32(loca + glyph * 4); b = (int)U32(loca + glyph * 4 + 4); }
        return (glyf + a, b - a);
    }

    private void AddContours(int glyph, Matrix3x2 transform, List<List<Vector2>> into, int depth)
    {
        var (o, len) = GlyphRange(glyph);
        // A zero length is a glyph without an outline, such as a space. The depth limit ends
        // composites that nest too deeply or refer to themselves.
        if (len == 0 || depth > 4) return;
        int contours = S16(o);
        // A negative count marks a glyph assembled from others; its components start after the
        // 10-byte header.
        if (contours < 0)
        {
            AddComposite(o + 10, transform, into, depth);
            return;
        }
        var endPts = new int[contours];
        for (int i = 0; i < contours; i++) endPts[i] = U16(o + 10 + i * 2);
        int points = contours == 0 ? 0 : endPts[^1] + 1;
        int p = o + 10 + contours * 2;
        // Hinting instructions sit between the end points and the flags and are skipped.
        int instr = U16(p);
        p += 2 + instr;
        var flags = new byte[points];
        for (int i = 0; i < points;)
        {
            byte f = data[p++];
            flags[i++] = f;
            // Bit 8 means the next byte says how many more times this flag applies: a count of 3
            // fills four entries in all.
            if ((f & 8) != 0)
            {
                int repeat = data[p++];
                for (int r = 0; r < repeat && i < points; r++) flags[i++] = f;
            }
        }
        var xs = new int[points];
        var ys = new int[points];
        int v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            // Coordinates are stored as steps from the previous point. Bit 2 means a one-byte step
            // with bit 16 as its sign; without bit 2, a set bit 16 means no change and a clear one
            // a signed 16-bit step.
            if ((f & 2) != 0) { int d = data[p++]; v += (f & 16) != 0 ? d : -d; }
            else if ((f & 16) == 0) { v += S16(p); p += 2; }
            xs[i] = v;
        }
        // The y steps follow directly after the x steps, so p carries on while the running value
        // restarts. Bits 4 and 32 play the same parts here.
        v = 0;
        for (int i = 0; i < points; i++)
        {
            byte f = flags[i];
            if ((f & 4) != 0) { int d = data[p++]; v += (f & 32) != 0 ? d : -d; }
            else if ((f & 32) == 0) { v += S16(p); p += 2; }
            ys[i] = v;
        }
        int start = 0;
        foreach (int end in endPts)
        {
            var pts = new List<(Vector2 p, bool on)>();
            for (int i = start; i <= end; i++)
                pts.Add((Vector2.Transform(new Vector2(xs[i], ys[i]) / unitsPerEm, transform), (flags[i] & 1) != 0));
            start = end + 1;
            // A single point encloses nothing, and Flatten reads a second point when none is on
            // the curve.
            if (pts.Count > 1) into.Add(Flatten(pts));
        }
    }

    private void AddComposite(int p, Matrix3x2 transform, List<List<Vector2>> into, int depth)
    {
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0) { dx = S16(p); dy = S16(p + 2); p += 4; }
            else { dx = (sbyte)data[p]; dy = (sbyte)data[p + 1]; p += 2; }
            float a = 1, b = 0, c = 0, d = 1;
            // Scales are fixed point with 14 fractional bits, so 8192 means 0.5.
            if ((flags & 8) != 0) { a = d = S16(p) / 16384f; p += 2; }
            else if ((flags & 0x40) != 0) { a = S16(p) / 16384f; d = S16(p + 2) / 16384f; p += 4; }
            else if ((flags & 0x80) != 0) { a = S16(p) / 16384f; b = S16(p + 2) / 16384f; c = S16(p + 4) / 16384f; d = S16(p + 6) / 16384f; p += 8; }
            var local = new Matrix3x2(a, b, c, d, dx / unitsPerEm, dy / unitsPerEm);
            // Vectors multiply from the left in Matrix3x2, so the component's own placement
            // applies first and its parent's after.
            AddContours(glyph, local * transform, into, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private static List<Vector2> Flatten(List<(Vector2 p, bool on)> pts)
    {
        // Start on an on-curve point (or the midpoint of two off-curve ones).
        int first = pts.FindIndex(q => q.on);
        Vector2 startPoint;
        if (first < 0)
        {
            // With no on-curve point, the midpoint of points 0 and 1 is on the curve. The loop
            // then begins at point 1 and ends with point 0 as the pending control.
            startPoint = (pts[0].p + pts[1].p) * 0.5f;
            first = 0;
        }
        else startPoint = pts[first].p;
        var outPts = new List<Vector2> { startPoint };
        Vector2 current = startPoint;
        Vector2? control = null;
        int n = pts.Count;
        // Running to n inclusive comes back to the first point, which closes the contour.
        for (int k = 1; k <= n; k++)
        {
            var (p, on) = pts[(first + k) % n];
            if (on)
            {
                if (control is { } ctl) Quadratic(outPts, current, ctl, p);
                else outPts.Add(p);
                current = p;
                control = null;
            }
            else
            {
                if (control is { } ctl)
                {
                    // Two off-curve points in a row imply an on-curve point halfway between them.
                    var mid = (ctl + p) * 0.5f;
                    Quadratic(outPts, current, ctl, mid);
                    current = mid;
                }
                control = p;
            }
        }
        // A control is left over only when the contour started at a midpoint; this curve closes
        // it.
        if (control is { } last) Quadratic(outPts, current, last, startPoint);
        return outPts;
    }

    private static void Quadratic(List<Vector2> into, Vector2 a, Vector2 c, Vector2 b)
    {
        const int steps = 8;
        // Starts at 1 because the caller's list already ends with a.
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps, u = 1 - t;
            into.Add(a * u * u + c * 2 * u * t + b * t * t);
        }
    }

    /// <summary>
    /// The signed distance field of a line of text drawn <paramref name="emPixels"/> high per em with its
    /// baseline starting at <paramref name="origin"/> (picture pixels, y down); <paramref name="tracking"/>
    /// adds space between letters in ems, <paramref name="wave"/> lifts each letter along a gentle arc.
    /// </summary>
    public Shape Text(string text, Vector2 origin, float emPixels, float tracking = 0f, Func<int, Vector2>? letterOffset = null)
    {
        var segments = new List<(Vector2 a, Vector2 b)>();
        float pen = 0;
        int index = 0;
        foreach (char ch in text)
        {
            int g = GlyphOf(ch);
            var offset = letterOffset?.Invoke(index) ?? Vector2.Zero;
            foreach (var contour in Contours(g))
            {
                for (int i = 0; i < contour.Count; i++)
                {
                    var a = contour[i];
                    // Wraps to the first point so that the contour is closed, as the winding count
                    // needs.
                    var b = contour[(i + 1) % contour.Count];
                    segments.Add((ToPicture(a), ToPicture(b)));
                }
            }
            pen += Advance(g) + tracking;
            index++;

            // Reads pen as it stands at the call, so a letter's segments must be added before pen
            // advances. The letter offset is in pixels, and y is negated because font y points up.
            Vector2 ToPicture(Vector2 em) => origin + offset + new Vector2((pen + em.X) * emPixels, -em.Y * emPixels);
        }
        // Empty text or only spaces gives a shape that is far outside everywhere; Aggregate below
        // would throw on an empty list.
        if (segments.Count == 0) return new Shape(_ => 1e6f, origin, origin);
        var min = segments.Select(s => Vector2.Min(s.a, s.b)).Aggregate(Vector2.Min) - new Vector2(4);
        var max = segments.Select(s => Vector2.Max(s.a, s.b)).Aggregate(Vector2.Max) + new Vector2(4);
        return Field(segments, min, max, margin: emPixels * 0.35f);
    }

    /// <summary>Samples the outline's distance once per pixel (nonzero winding inside) over the box and a margin.</summary>
    private static Shape Field(List<(Vector2 a, Vector2 b)> segments, Vector2 min, Vector2 max, float margin)
    {
        min -= new Vector2(margin);
        max += new Vector2(margin);
        // A whole-pixel origin puts the samples at pixel centres.
        var origin = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y));
        int w = (int)MathF.Ceiling(max.X - origin.X), h = (int)MathF.Ceiling(max.Y - origin.Y);
        var values = new float[w * h];
        var inside = new bool[w * h];
        var segs = segments.ToArray();
        // Rows can run in parallel because each writes only its own stretch of the arrays and the
        // segments are only read.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                var p = origin + new Vector2(x + 0.5f, y + 0.5f);
                float best = float.MaxValue;
                int winding = 0;
                foreach (var (a, b) in segs)
                {
                    var e = b - a;
                    var wv = p - a;
                    // The floor on the divisor avoids 0/0 for zero-length segments, which arise
                    // where a contour repeats its start point.
                    float t = Math.Clamp(Vector2.Dot(wv, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
                    best = MathF.Min(best, Vector2.DistanceSquared(wv, e * t));
                    // Counts crossings to the right of the pixel, plus one for increasing y and
                    // minus one for decreasing. Including only one end of each segment keeps a
                    // shared vertex from counting twice.
                    if (a.Y <= p.Y)
                    {
                        if (b.Y > p.Y && e.X * wv.Y - e.Y * wv.X > 0) winding++;
                    }
                    else if (b.Y <= p.Y && e.X * wv.Y - e.Y * wv.X < 0) winding--;
                }
                // Overlapping contours may add up to 2 and stay inside, while a hole running the
                // other way cancels to 0.
                inside[y * w + x] = winding != 0;
                values[y * w + x] = MathF.Sqrt(best);
            }
        });
        // Letters may be drawn as overlapping contours: the distance to the nearest outline segment is then
        // wrong inside a letter, near a contour that lies within another. The distance to the nearest pixel
        // across the edge is right everywhere; the segment distance is kept only right at the edge, where it
        // is exact and the pixel distance is coarse.
        var toOutside = DistanceTransform(inside, w, h, want: false);
        var toInside = DistanceTransform(inside, w, h, want: true);
        for (int i = 0; i < values.Length; i++)
        {
            // The edge lies about halfway between neighbouring pixel centres, hence the half
            // pixel. A neighbour across the edge at distance 1 gives 0.5 and keeps the segment
            // distance; one at distance 2 gives 1.5 and uses the coarse value.
            float coarse = inside[i] ? toOutside[i] - 0.5f : toInside[i] - 0.5f;
            float d = coarse < 1.5f ? values[i] : coarse;
            values[i] = inside[i] ? -d : d;
        }
        return Shapes.Field(values, w, h, origin);
    }

    /// <summary>
    /// For each pixel, the Euclidean distance to the nearest pixel whose mask equals <paramref name="want"/>
    /// (exact squared-distance transform, rows then columns).
    /// </summary>
    private static float[] DistanceTransform(bool[] mask, int w, int h, bool want)
    {
        // Stands for no matching pixel. OneDimension tests against 1e19, so the two values must
        // stay in step.
        const double Far = 1e20;
        var f = new double[w * h];
        for (int i = 0; i < f.Length; i++) f[i] = mask[i] == want ? 0 : Far;
        Parallel.For(0, h, y =>
        {
            var row = new double[w];
            for (int x = 0; x < w; x++) row[x] = f[y * w + x];
            var d = OneDimension(row);
            for (int x = 0; x < w; x++) f[y * w + x] = d[x];
        });
        // The column pass starts from the squared row distances, so the rows must be finished
        // first and the root taken only at the end.
        var result = new float[w * h];
        Parallel.For(0, w, x =>
        {
            var col = new double[h];
            for (int y = 0; y < h; y++) col[y] = f[y * w + x];
            var d = OneDimension(col);
            for (int y = 0; y < h; y++) result[y * w + x] = (float)Math.Sqrt(d[y]);
        });
        return result;
    }

    // The lower envelope of parabolas rooted at each sample (Felzenszwalb and Huttenlocher).
    private static double[] OneDimension(double[] f)
    {
        int n = f.Length;
        var d = new double[n];
        // v holds the roots of the parabolas in the envelope, z the positions where each takes
        // over, and k the last one in use.
        var v = new int[n];
        var z = new double[n + 1];
        int k = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            if (f[q] >= 1e19) continue; // no parabola: an empty sample
            // Only the initial entry, sample 0, can be empty here; the first real sample replaces
            // it.
            if (f[v[k]] >= 1e19) { v[k] = q; continue; }
            double s;
            while (true)
            {
                int p = v[k];
                // Where the two parabolas meet: for roots 2 and 6 with value 0 this is (36 - 4) /
                // (12 - 4) = 4, halfway.
                s = ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
                // Meeting at or before the point where the last parabola takes over means it is
                // hidden entirely, so it is dropped and the one before is tried.
                if (s <= z[k] && k > 0) k--;
                else break;
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        if (f[v[0]] >= 1e19)
        {
            for (int q = 0; q < n; q++) d[q] = 1e20;
            return d;
        }
        k = 0;
        // Positions only increase, so k never has to move back and the whole pass takes linear
        // time.
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            double dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
        return d;
    }

    /// <summary>The width of the text in ems.</summary>
    public float Measure(string text, float tracking = 0f) => text.Sum(c => Advance(GlyphOf(c)) + tracking) - tracking;
}
