using System.Text;

namespace Glossworks.Engine;

/// <summary>A part of one line: glyphs of one style, or one inline sprite, with where it sits.</summary>
public struct TextRun
{
    public TextSpanKind Kind;
    public int Line;

    /// <summary>Left edge and width, local units.</summary>
    public float X, Width;

    public float Baseline;

    /// <summary>Em size in local units.</summary>
    public float Size;

    public bool Bold;
    public Color? Color;
    public int SpriteIndex;
    public int FirstGlyph, GlyphCount;

    private string? text;

    // A run whose characters stand in its span's string as written keeps where, and cuts them out only when asked.
    internal string? source;
    internal int sourceStart, sourceLength;

    /// <summary>The characters of a text run, spaces included (a new string each time for a run cut from its span).</summary>
    public string Text
    {
        readonly get => text ?? (source == null ? "" : source.Substring(sourceStart, sourceLength));
        set => text = value;
    }

    /// <summary>The run's characters without making a string.</summary>
    public readonly ReadOnlySpan<char> Characters => text != null ? text.AsSpan() : source == null ? default : source.AsSpan(sourceStart, sourceLength);

    /// <summary>The box an inline sprite fills: one em high, standing a little below the baseline.</summary>
    public readonly Rect SpriteBox => new(X, Baseline - TextLayout.SpriteDrop * Size, Width - TextLayout.SpriteGap * Size, Size);
}

/// <summary>A glyph's pen position on its baseline, local units.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X, Baseline;
    public FontFace Face;
}

public struct TextLine
{
    public float Width, Height, Baseline, Ascent, Descent;
}

/// <summary>
/// Text broken into lines and placed in a rectangle: wrapping at spaces (inside a word only when the word is
/// wider than the line), alignment, line spacing, mixed sizes and inline sprites. Measured with the fonts'
/// own advances; the window draws the glyphs where this puts them.
/// </summary>
public sealed class TextLayout
{
    /// <summary>How far an inline sprite hangs below the baseline, in ems.</summary>
    public const float SpriteDrop = 0.15f;

    /// <summary>Room left after an inline sprite, in ems, so it does not touch the text that follows.</summary>
    public const float SpriteGap = 0.08f;

    private struct Atom
    {
        public int Codepoint;
        public int Span;
        // Where its character starts in the span's text.
        public int Index;
        public float Advance;
        public float Size;
        public bool Space, Newline, Sprite;
        public FontFace? Face;
    }

    private readonly List<Atom> atoms = new();
    private readonly List<TextLine> lines = new();
    private readonly List<TextRun> runs = new();
    private readonly List<LaidGlyph> glyphs = new();
    private readonly StringBuilder sb = new();
    // Kept across builds: a label laid out again (a new text, a size tried while fitting) makes nothing new.
    private readonly List<(int start, int end)> ranges = new();
    private bool boldAll;

    public IReadOnlyList<TextLine> Lines => lines;
    public IReadOnlyList<TextRun> Runs => runs;
    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;

    /// <summary>The widest line, local units.</summary>
    public float Width { get; private set; }

    /// <summary>All lines together, local units.</summary>
    public float Height { get; private set; }

    /// <summary>The label size the layout was made at.</summary>
    public float FontSize { get; private set; }

    /// <summary>Whether lines had to break inside a word (the text does not fit the width even wrapped).</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Makes room to lay out a text of that many characters on a few lines without growing.</summary>
    public void Reserve(int characters)
    {
        atoms.EnsureCapacity(characters);
        glyphs.EnsureCapacity(characters);
        sb.EnsureCapacity(characters);
        lines.EnsureCapacity(4);
        runs.EnsureCapacity(4);
        ranges.EnsureCapacity(4);
    }

    /// <summary>Lays out spans at a size; maxWidth is the wrapping width (infinite: no wrapping).</summary>
    public void Build(IReadOnlyList<TextSpan> spans, Font? font, float fontSize, float maxWidth, float lineSpacing,
        SpriteSheet? sheet, Rect rect, UiAlignment alignment, bool bold = false)
    {
        atoms.Clear();
        lines.Clear();
        runs.Clear();
        glyphs.Clear();
        Width = Height = 0;
        BrokeWord = false;
        FontSize = fontSize;
        boldAll = bold;
        var regular = font?.Face(false);
        if (regular == null) return;
        MakeAtoms(spans, font!, fontSize, sheet, bold);
        if (lineSpacing <= 0) lineSpacing = 1f;

        // Break into lines: [start, end) ranges of atoms, stored as runs later.
        ranges.Clear();
        bool wrap = !float.IsInfinity(maxWidth);
        int lineStart = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < atoms.Count; i++)
        {
            var a = atoms[i];
            if (a.Newline)
            {
                ranges.Add((lineStart, i));
                lineStart = i + 1;
                lastSpace = -1;
                x = 0;
                continue;
            }
            if (!wrap || a.Space || i == lineStart || x + a.Advance <= maxWidth + 1e-3f)
            {
                x += a.Advance;
                if (a.Space) lastSpace = i;
                continue;
            }
            if (lastSpace >= lineStart)
            {
                ranges.Add((lineStart, lastSpace + 1));
                lineStart = lastSpace + 1;
            }
            else
            {
                ranges.Add((lineStart, i));
                lineStart = i;
                BrokeWord = true;
            }
            lastSpace = -1;
            x = 0;
            i = lineStart - 1; // measure the carried-over part again
        }
        ranges.Add((lineStart, atoms.Count));

        float asc = regular.AscentEm, desc = regular.DescentEm, gap = regular.LineGapEm;
        foreach (var (s, e) in ranges)
        {
            float width = 0, trailing = 0, maxAsc = 0, maxDesc = 0, maxSize = 0;
            for (int i = s; i < e; i++)
            {
                var a = atoms[i];
                if (a.Space) trailing += a.Advance;
                else
                {
                    width += trailing + a.Advance;
                    trailing = 0;
                }
                maxSize = MathF.Max(maxSize, a.Size);
                maxAsc = MathF.Max(maxAsc, a.Sprite ? a.Size * (1f - SpriteDrop) : a.Size * (a.Face?.AscentEm ?? asc));
                maxDesc = MathF.Max(maxDesc, a.Sprite ? a.Size * SpriteDrop : a.Size * (a.Face?.DescentEm ?? desc));
            }
            if (maxSize == 0)
            {
                maxSize = fontSize;
                maxAsc = fontSize * asc;
                maxDesc = fontSize * desc;
            }
            float height = (maxAsc + maxDesc + gap * maxSize) * lineSpacing;
            lines.Add(new TextLine { Width = width, Height = height, Ascent = maxAsc, Descent = maxDesc });
            Width = MathF.Max(Width, width);
            Height += height;
        }

        // Place the block and each line by the alignment.
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + Height * 0.5f,
            _ => rect.Y + Height,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            line.Baseline = top - (line.Height - line.Ascent - line.Descent) * 0.5f - line.Ascent;
            lines[li] = line;
            top -= line.Height;
            float left = h switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - line.Width) * 0.5f,
                _ => rect.XMax - line.Width,
            };
            EmitRuns(spans, ranges[li].start, ranges[li].end, li, left, line.Baseline);
        }
    }

    private void MakeAtoms(IReadOnlyList<TextSpan> spans, Font font, float fontSize, SpriteSheet? sheet, bool bold)
    {
        var regular = font.Face(false)!;
        for (int si = 0; si < spans.Count; si++)
        {
            var span = spans[si];
            float size = span.SizeFor(fontSize);
            if (span.Kind == TextSpanKind.Sprite)
            {
                var sprite = sheet?.Get(span.SpriteIndex);
                float aspect = sprite != null && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
                atoms.Add(new Atom { Span = si, Advance = size * (aspect + SpriteGap), Size = size, Sprite = true });
                continue;
            }
            var face = font.Face(span.Bold || bold)!;
            var text = span.Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp == '\r') continue;
                int at = cp > 0xFFFF ? i - 1 : i;
                if (cp == '\n')
                {
                    atoms.Add(new Atom { Codepoint = cp, Span = si, Index = at, Newline = true, Size = size, Face = face });
                    continue;
                }
                bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
                if (cp < 32 && !space) continue;
                var useFace = face;
                if (!space && !useFace.HasGlyph(cp))
                {
                    if (regular.HasGlyph(cp)) useFace = regular;
                    else cp = '?';
                }
                float adv = cp == '\t' ? useFace.AdvanceEm(' ') * 4 : useFace.AdvanceEm(cp);
                atoms.Add(new Atom { Codepoint = cp, Span = si, Index = at, Advance = adv * size, Size = size, Space = space, Face = useFace });
            }
        }
    }

    private void EmitRuns(IReadOnlyList<TextSpan> spans, int start, int end, int line, float left, float baseline)
    {
        float x = left;
        int i = start;
        while (i < end)
        {
            var first = atoms[i];
            var span = spans[first.Span];
            if (first.Sprite)
            {
                runs.Add(new TextRun
                {
                    Kind = TextSpanKind.Sprite, Line = line, X = x, Width = first.Advance, Baseline = baseline, Size = first.Size,
                    Bold = span.Bold || boldAll, Color = span.Color, SpriteIndex = span.SpriteIndex, FirstGlyph = glyphs.Count, Text = "",
                });
                x += first.Advance;
                i++;
                continue;
            }
            float runX = x;
            int firstGlyph = glyphs.Count;
            int from = first.Index, to = from;
            sb.Clear();
            while (i < end && !atoms[i].Sprite && atoms[i].Span == first.Span)
            {
                var a = atoms[i];
                if (a.Codepoint < 0x10000) sb.Append((char)a.Codepoint);
                else sb.Append((char)(0xD800 + ((a.Codepoint - 0x10000) >> 10))).Append((char)(0xDC00 + ((a.Codepoint - 0x10000) & 0x3FF)));
                to = a.Index + (a.Codepoint > 0xFFFF ? 2 : 1);
                if (!a.Space) glyphs.Add(new LaidGlyph { Codepoint = a.Codepoint, X = x, Baseline = baseline, Face = a.Face! });
                x += a.Advance;
                i++;
            }
            var run = new TextRun
            {
                Kind = TextSpanKind.Text, Line = line, X = runX, Width = x - runX, Baseline = baseline, Size = first.Size,
                Bold = span.Bold || boldAll, Color = span.Color, SpriteIndex = -1, FirstGlyph = firstGlyph, GlyphCount = glyphs.Count - firstGlyph,
            };
            // Laid out again and again (a new text, each size tried while fitting), a run makes no string of its own
            // unless its characters differ from the span's (a missing glyph shown as '?', a dropped control character).
            if (sb.Equals(span.Text.AsSpan(from, to - from)))
            {
                run.source = span.Text;
                run.sourceStart = from;
                run.sourceLength = to - from;
            }
            else run.Text = sb.ToString();
            runs.Add(run);
        }
    }
}
