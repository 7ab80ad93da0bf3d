/*
 * Read parses the document and walks its two lists through Entries, which pairs each object with
 * its JSON path for the log. Text and Buttons then take the typed members out of an entry and log
 * what does not fit. The strings are copied into a SaveData, so the result outlives the document.
 */
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Reads the text table's JSON. A document that does not parse, or is not an object, gives null (logged once with
/// the file); a bad entry is logged with its place and left out, so the rest of the table still loads.
/// </summary>
internal static class TextTableReader
{
    public static Localization.SaveData? Read(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Error($"{file}: the text table is not JSON ({e.Message}); every text shows its identifier");
            return null;
        }
        // Entries is lazy and its elements read from the document, so both loops must finish
        // before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{file}: $: the text table is not an object; every text shows its identifier");
                return null;
            }
            var data = new Localization.SaveData();
            foreach (var (entry, path) in Entries(root, "textData", file))
            {
                // Text has already logged the reason when it gives null. The test stops at the
                // first failure, so an entry lacking both members logs only its name; an empty
                // string passes.
                if (Text(entry, "name", path, file) is not { } name || Text(entry, "text", path, file) is not { } text) continue;
                data.textData.Add(new Localization.LocalizedData { name = name, text = text });
            }
            foreach (var (entry, path) in Entries(root, "alertData", file))
            {
                if (Text(entry, "name", path, file) is not { } name) continue;
                var alert = new Localization.LocalizedAlert
                {
                    name = name,
                    header = Text(entry, "header", path, file, optional: true) ?? "",
                    body = Text(entry, "body", path, file, optional: true) ?? "",
                    buttons = Buttons(entry, path, file),
                };
                data.alertData.Add(alert);
            }
            return data;
        }
    }

    private static IEnumerable<(JsonElement entry, string path)> Entries(JsonElement root, string member, string file)
    {
        // An absent member yields nothing and logs nothing, unlike one of the wrong kind.
        if (!root.TryGetProperty(member, out var list)) yield break;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{file}: $.{member}: expected a list; it is left empty");
            yield break;
        }
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // The index also advances past rejected entries, so the path matches the place in the
            // file: in [{}, 5, {}] the 5 is reported as [1] and the last object is [2].
            string path = $"$.{member}[{i++}]";
            if (entry.ValueKind == JsonValueKind.Object) yield return (entry, path);
            else Log.Error($"{file}: {path}: expected an object; the entry is left out");
        }
    }

    /// <summary>
    /// With optional set, an absent member is silent; a wrong kind, JSON null included, is logged
    /// either way.
    /// </summary>
    private static string? Text(JsonElement entry, string member, string path, string file, bool optional = false)
    {
        if (!entry.TryGetProperty(member, out var v))
        {
            if (!optional) Log.Error($"{file}: {path}: no \"{member}\"; the entry is left out");
            return null;
        }
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Log.Error($"{file}: {path}.{member}: expected a text{(optional ? "; it is left empty" : "; the entry is left out")}");
        return null;
    }

    private static string[] Buttons(JsonElement entry, string path, string file)
    {
        if (!entry.TryGetProperty("buttons", out var list)) return Array.Empty<string>();
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"{file}: {path}.buttons: expected a list of texts; the alert has no buttons");
            return Array.Empty<string>();
        }
        var texts = new List<string>();
        int i = 0;
        foreach (var b in list.EnumerateArray())
        {
            if (b.ValueKind == JsonValueKind.String) texts.Add(b.GetString()!);
            else Log.Error($"{file}: {path}.buttons[{i}]: expected a text; the button is left out");
            // Counts rejected buttons too: ["OK", 3, "No"] logs buttons[1] and returns two texts.
            i++;
        }
        return texts.ToArray();
    }
}
