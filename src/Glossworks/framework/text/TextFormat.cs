using System.Text;

namespace Glossworks;

/// <summary>
/// Fills "{i}" placeholders of a format text. Content writes these texts by hand, so a placeholder past the values
/// given, a stray brace or a token that is not a number stays as written instead of throwing.
/// </summary>
public static class TextFormat
{
    /// <summary>The values written as the invariant culture writes them.</summary>
    public static string FillValues(string format, object?[]? values)
    {
        if (string.IsNullOrEmpty(format) || values == null || values.Length == 0 || format.IndexOf('{') < 0) return format ?? "";
        var texts = new string[values.Length];
        for (int i = 0; i < values.Length; i++) texts[i] = Convert.ToString(values[i], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return Fill(format, texts);
    }

    public static string Fill(string format, IReadOnlyList<string> values)
    {
        if (string.IsNullOrEmpty(format) || format.IndexOf('{') < 0) return format ?? "";
        var sb = new StringBuilder(format.Length + 16);
        int i = 0;
        while (i < format.Length)
        {
            char c = format[i];
            if (c == '{' && TryToken(format, i, out int index, out int end) && index < values.Count)
            {
                sb.Append(values[index]);
                i = end + 1;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    // "{digits}" starting at open; end is the closing brace's place.
    private static bool TryToken(string s, int open, out int index, out int end)
    {
        index = 0;
        end = open + 1;
        while (end < s.Length && char.IsAsciiDigit(s[end]))
        {
            if (index > 100_000) return false;
            index = index * 10 + (s[end] - '0');
            end++;
        }
        return end > open + 1 && end < s.Length && s[end] == '}';
    }
}
