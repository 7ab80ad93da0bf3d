using System.Globalization;
using System.Text;

namespace Glossworks;

/// <summary>
/// Fills the {i} tokens of a text with values. Unlike composite formatting it never throws: a token without a
/// value, a stray brace or a token it cannot read stays as written.
/// </summary>
public static class TextTemplate
{
    public static string Fill(string text, object?[]? values)
    {
        if (string.IsNullOrEmpty(text) || values == null || values.Length == 0 || text.IndexOf('{') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '{' && TryToken(text, i, values.Length, out int idx, out int end))
            {
                sb.Append(Convert.ToString(values[idx], CultureInfo.InvariantCulture));
                i = end + 1;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    private static bool TryToken(string text, int open, int count, out int idx, out int close)
    {
        idx = 0;
        close = open + 1;
        while (close < text.Length && char.IsAsciiDigit(text[close]))
        {
            idx = idx * 10 + (text[close] - '0');
            if (idx > count) return false;
            close++;
        }
        return close > open + 1 && close < text.Length && text[close] == '}' && idx < count;
    }
}
