/*
 * Builds JSON text recursively into one shared StringBuilder. The ToJsonString overloads start
 * WriteDictionary or WriteArray, which send each element to WriteValue; that calls them again for
 * nested containers and passes other non-null values to WriteText as text. A null container at the
 * top gives NULL, while a null inside one gives null.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Glossworks;

/// <summary>
/// Writes dictionaries of string keys and arrays as JSON text. Values that read as an integer, a number or a
/// boolean are written as such, so a text "5" comes out as 5; other texts are quoted and escaped.
/// </summary>
public static class JsonUtils
{
    public static string ToJsonString(IDictionary<string, object?>? dict)
    {
        if (dict == null) return "NULL";
        var sb = new StringBuilder();
        WriteDictionary(sb, dict);
        return sb.ToString();
    }

    public static string ToJsonString(IList? array)
    {
        if (array == null) return "NULL";
        var sb = new StringBuilder();
        WriteArray(sb, array);
        return sb.ToString();
    }

    private static void WriteDictionary(StringBuilder sb, IDictionary<string, object?> dict)
    {
        sb.Append("{ ");
        bool first = true;
        foreach (var pair in dict)
        {
            if (!first) sb.Append(", ");
            first = false;
            // Keys skip WriteText, so a key "5" stays quoted, as JSON requires of names.
            WriteQuoted(sb, pair.Key ?? "");
            sb.Append(": ");
            WriteValue(sb, pair.Value);
        }
        sb.Append(" }");
    }

    private static void WriteArray(StringBuilder sb, IList array)
    {
        sb.Append("[ ");
        for (int i = 0; i < array.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            WriteValue(sb, array[i]);
        }
        sb.Append(" ]");
    }

    private static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case IDictionary<string, object?> nested:
                WriteDictionary(sb, nested);
                return;
            case string s:
                WriteText(sb, s);
                return;
            case IList list:
                WriteArray(sb, list);
                return;
            // Numbers and booleans become invariant text first and are recognised again in
            // WriteText: true turns into "True" and is written as true.
            default:
                WriteText(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return;
        }
    }

    private static void WriteText(StringBuilder sb, string s)
    {
        var inv = CultureInfo.InvariantCulture;
        // Integers are tried first, and the parsed value is written rather than the text, so "007"
        // comes out as 7. Whole numbers beyond the int range fall through to double, so
        // "3000000000" is still written as a number.
        if (int.TryParse(s, NumberStyles.Integer, inv, out int i))
        {
            sb.Append(i.ToString(inv));
            return;
        }
        // "NaN" and "Infinity" parse as numbers but are no JSON numbers: they stay texts.
        if (double.TryParse(s, NumberStyles.Float, inv, out double f) && double.IsFinite(f))
        {
            sb.Append(f.ToString("R", inv));
            return;
        }
        if (bool.TryParse(s, out bool b))
        {
            sb.Append(b ? "true" : "false");
            return;
        }
        WriteQuoted(sb, s);
    }

    private static void WriteQuoted(StringBuilder sb, string s) => sb.Append(JsonSerializer.Serialize(s));
}
