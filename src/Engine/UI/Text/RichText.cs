/*
 * Turns a label's tagged string into a flat list of spans, each carrying the whole style it needs,
 * so a consumer need not know about nesting. Parse walks the string once, gathering characters in
 * a buffer and keeping the open styles in a bold counter and two stacks; a recognised tag first
 * flushes the buffer as a span, then changes the style. The Try methods decide whether a tag is
 * well formed before anything is flushed. The working buffers belong to the thread and are reused
 * by the next Parse on it, so results leave only through the caller's list.
 */
using System.Globalization;
using System.Text;

namespace Glossworks.Engine;

public enum TextSpanKind : byte { Text = 0, Sprite = 1 }

/// <summary>A stretch of text in one style, or one inline sprite.</summary>
public readonly record struct TextSpan(TextSpanKind Kind, string Text, int SpriteIndex, bool Bold, Color? Color, float SizeScale, float AbsoluteSize)
{
    /// <summary>The em size in the label's units, given the label's own size.</summary>
    public float SizeFor(float baseSize) => AbsoluteSize > 0 ? AbsoluteSize : baseSize * SizeScale;
}

/// <summary>
/// Splits a label's text into styled spans. Tags: &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name,
/// &lt;size=N&gt; (label units) or &lt;size=N%&gt;, each closed by its end tag, and &lt;sprite=N&gt; (also
/// &lt;sprite index=N&gt;). Anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Grey, ["gray"] = Color.Grey,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.63f, 0.13f, 0.94f),
    };

    // The parse's working lists, kept per thread (worlds in tests parse on several).
    [ThreadStatic] private static List<Color>? scratchColors;
    /// <summary>
    /// The top entry is the size in force: an absolute above 0 wins over the scale, and 0 means the
    /// scale applies to the label's own size.
    /// </summary>
    [ThreadStatic] private static List<(float scale, float absolute)>? scratchSizes;
    [ThreadStatic] private static StringBuilder? scratchText;

    public static void Parse(string? text, bool richText, List<TextSpan> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!richText)
        {
            into.Add(new TextSpan(TextSpanKind.Text, text, -1, false, null, 1f, 0f));
            return;
        }
        // Thread-static fields start out null on each thread, so the lists are made at first use
        // there.
        var colors = scratchColors ??= new List<Color>();
        var sizes = scratchSizes ??= new List<(float scale, float absolute)>();
        var sb = scratchText ??= new StringBuilder();
        // Tags left open by the previous text leave entries behind; without clearing, their style
        // would leak into this one.
        colors.Clear();
        sizes.Clear();
        sb.Clear();
        // A depth, not a flag: in "<b>a<b>b</b>c</b>" the c is still bold.
        int bold = 0;

        // Ends the pending text as a span in the style now in force, so it must run before a tag
        // alters that style. Adjacent tags leave the buffer empty and add no span.
        void Flush()
        {
            if (sb.Length == 0) return;
            var (scale, abs) = sizes.Count > 0 ? sizes[^1] : (1f, 0f);
            // Text without a tag the parser takes is one span: it keeps the label's own string.
            string spanText = sb.Equals(text.AsSpan()) ? text : sb.ToString();
            into.Add(new TextSpan(TextSpanKind.Text, spanText, -1, bold > 0, colors.Count > 0 ? colors[^1] : null, scale, abs));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(ch);
                i++;
                continue;
            }
            // A stray end tag is still consumed and splits the text, but the counter and stacks
            // never go below empty.
            var tag = text.AsSpan(i + 1, close - i - 1).Trim();
            bool handled = true;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold++; }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { Flush(); bold = Math.Max(0, bold - 1); }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { Flush(); if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { Flush(); if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1); }
            else if (TryValue(tag, "color", out var cv) && TryColor(cv, out var c)) { Flush(); colors.Add(c); }
            else if (TryValue(tag, "size", out var sv) && TrySize(sv, sizes, out var size)) { Flush(); sizes.Add(size); }
            else if (TrySprite(tag, out int index))
            {
                Flush();
                var (scale, abs) = sizes.Count > 0 ? sizes[^1] : (1f, 0f);
                into.Add(new TextSpan(TextSpanKind.Sprite, "", index, bold > 0, colors.Count > 0 ? colors[^1] : null, scale, abs));
            }
            else handled = false;
            if (handled) i = close + 1;
            else
            {
                // Only the '<' is taken as text and scanning resumes right after it, so a real tag
                // further in is still found: "<<b>" shows one '<' and then turns bold.
                sb.Append(ch);
                i++;
            }
        }
        Flush();
    }

    /// <summary>The text without any tag the parser understands (sprites dropped).</summary>
    public static string StripTags(string? text)
    {
        var spans = new List<TextSpan>();
        Parse(text, true, spans);
        var sb = new StringBuilder();
        foreach (var s in spans)
            if (s.Kind == TextSpanKind.Text) sb.Append(s.Text);
        return sb.ToString();
    }

    /// <summary>
    /// Matches name=value with no space before the '='. Success guarantees a non-empty value, which
    /// TryColor and TrySize rely on when they index its first or last character.
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..].Trim().Trim('"').Trim('\'');
        return value.Length > 0;
    }

    private static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v[0] == '#') return Color.TryParseHex(v.ToString(), out c);
        return Named.TryGetValue(v.ToString(), out c);
    }

    /// <summary>
    /// A percentage compounds with the enclosing size: 50% inside size=40 gives an absolute 20, and
    /// 50% inside 50% gives a scale of 0.25. A plain number replaces whatever encloses it.
    /// </summary>
    private static bool TrySize(ReadOnlySpan<char> v, List<(float, float)> stack, out (float scale, float absolute) size)
    {
        size = (1f, 0f);
        var inv = CultureInfo.InvariantCulture;
        if (v[^1] == '%')
        {
            if (!float.TryParse(v[..^1], NumberStyles.Float, inv, out var pct) || pct <= 0) return false;
            var (scale, abs) = stack.Count > 0 ? stack[^1] : (1f, 0f);
            size = abs > 0 ? (1f, abs * pct / 100f) : (scale * pct / 100f, 0f);
            return true;
        }
        if (!float.TryParse(v, NumberStyles.Float, inv, out var px) || px <= 0) return false;
        size = (1f, px);
        return true;
    }

    /// <summary>
    /// A negative or non-numeric index fails, so the tag is shown as written.
    /// </summary>
    private static bool TrySprite(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        if (TryValue(tag, "sprite", out var v))
            return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
        if (!tag.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[7..].Trim();
        return TryValue(rest, "index", out var iv) &&
            int.TryParse(iv, NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
    }
}
