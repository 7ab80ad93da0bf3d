/*
 * Turns the bytes of a store file into typed entries for PersistentStore. Read parses the whole
 * document, then walks the top-level properties and hands each value to TryReadEntry, which checks
 * the tag and value and passes floats on to TryReadFloat. Failure has two levels: a null result
 * means the file as a whole is unusable and the store moves it aside, while a bad entry only adds
 * a problem line and raises the dropped count. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>The kind of value a store entry holds; the file's "t" tag.</summary>
internal enum StoreValueKind { Int, Float, String }

/// <summary>
/// Reads the entries of a store file one by one, so a damaged entry costs only itself. An entry is
/// {"t": "i" | "f" | "s", "v": value}; floats that JSON cannot spell (NaN, infinities) are written as text.
/// </summary>
internal static class StoreEntryReader
{
    /// <summary>What a file held: the entries that read, and one line per entry that did not.</summary>
    internal sealed record Result(
        Dictionary<string, (StoreValueKind kind, object value)> Entries,
        List<string> Problems,
        int DroppedCount);

    /// <summary>Null with <paramref name="error"/> set when the file as a whole is not a store.</summary>
    public static Result? Read(byte[] bytes, out string? error)
    {
        JsonDocument doc;
        try
        {
            // Malformed JSON, including a file of zero bytes, throws here and becomes the error
            // text.
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        // The entries hold plain numbers and strings of their own, so the result stays usable
        // after the document is disposed.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the top level is {BindContext.Describe(doc.RootElement)}, not an object of entries";
                return null;
            }
            error = null;
            var entries = new Dictionary<string, (StoreValueKind, object)>(StringComparer.Ordinal);
            var problems = new List<string>();
            // Kept apart from entries so that a repeated key is noticed even when its first
            // occurrence was dropped.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int dropped = 0;
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Counts from 1 and identifies an entry in the message when its key cannot be
                // read.
                index++;
                string key;
                try
                {
                    key = p.Name;
                }
                catch (InvalidOperationException)
                {
                    problems.Add($"entry {index}: the key holds half a surrogate pair; the entry is dropped");
                    dropped++;
                    continue;
                }
                // A repeat adds a problem but does not count as dropped, so alone it does not make
                // PersistentStore copy the file.
                if (!seen.Add(key)) problems.Add($"'{key}': the key is given more than once; the last readable one is kept");
                // Only a readable value overwrites: with 1, then 2, then a damaged value under one
                // key, 2 stays.
                if (TryReadEntry(p.Value, out var entry, out var problem)) entries[key] = entry;
                else
                {
                    problems.Add($"'{key}': {problem}; the entry is dropped");
                    dropped++;
                }
            }
            return new Result(entries, problems, dropped);
        }
    }

    private static bool TryReadEntry(JsonElement entry, out (StoreValueKind, object) value, out string problem)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            problem = $"expected {{\"t\": ..., \"v\": ...}}, found {BindContext.Describe(entry)}";
            return false;
        }
        // TryGetProperty needs an object, which the check above guarantees.
        if (!entry.TryGetProperty("t", out var tag) || tag.ValueKind != JsonValueKind.String)
        {
            problem = "the type tag \"t\" is missing or not a text";
            return false;
        }
        if (!entry.TryGetProperty("v", out var v) || v.ValueKind == JsonValueKind.Null)
        {
            problem = "the value \"v\" is missing or null";
            return false;
        }
        switch (tag.GetString())
        {
            case "i":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    // Boxed as int to match the kind, because PersistentStore.GetInt unboxes with
                    // an exact cast; the float and string cases follow the same rule.
                    value = (StoreValueKind.Int, i);
                    break;
                }
                // Picks the message only: 3000000000 is whole but too large for an int, while 1.5
                // is reported as not whole.
                problem = v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && d == Math.Floor(d)
                    ? $"{v.GetRawText()} is out of the range of a whole number ({int.MinValue} to {int.MaxValue})"
                    : $"\"i\" holds whole numbers, found {BindContext.Describe(v)}";
                return false;
            case "f":
                if (!TryReadFloat(v, out var f, out problem)) return false;
                value = (StoreValueKind.Float, f);
                break;
            case "s":
                if (v.ValueKind != JsonValueKind.String)
                {
                    problem = $"\"s\" holds texts, found {BindContext.Describe(v)}";
                    return false;
                }
                // GetString decodes escapes and throws on an unpaired surrogate, which costs just
                // this entry.
                try
                {
                    value = (StoreValueKind.String, v.GetString()!);
                }
                catch (InvalidOperationException)
                {
                    problem = "the text holds half a surrogate pair";
                    return false;
                }
                break;
            default:
                problem = $"unknown type tag '{tag.GetString()}' (expected \"i\", \"f\" or \"s\")";
                return false;
        }
        problem = "";
        return true;
    }

    private static bool TryReadFloat(JsonElement v, out float f, out string problem)
    {
        problem = "";
        if (v.ValueKind == JsonValueKind.Number)
        {
            // TryGetSingle makes numbers past the float range infinite, which the writer would spell as text.
            if (v.TryGetSingle(out f) && float.IsFinite(f)) return true;
            problem = $"{v.GetRawText()} is out of the range of a float";
            return false;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            // Parsing alone is too lenient: "1e50" yields infinity and "nan" yields NaN, so a
            // non-finite result passes only with one of the three exact spellings. A finite number
            // written as text, such as "1.5", is accepted too.
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f)
                && (float.IsFinite(f) || text is "NaN" or "Infinity" or "-Infinity"))
                return true;
            // "1e50" leaves f infinite and gets the range message; "abc" leaves it 0 and gets the
            // other.
            problem = float.IsInfinity(f)
                ? $"\"{text}\" is out of the range of a float"
                : $"\"{text}\" is not a float (only NaN, Infinity and -Infinity are written as text)";
            return false;
        }
        f = 0f;
        problem = $"\"f\" holds numbers, found {BindContext.Describe(v)}";
        return false;
    }
}
