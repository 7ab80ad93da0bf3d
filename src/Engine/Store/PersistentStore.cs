using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Engine;

/// <summary>
/// The player's key-value store: ints, floats and strings in one JSON file, written through on every change.
/// Writes go to a temporary file that is flushed and renamed over the old one, so a crash never leaves a
/// half-written store. A file that does not parse is moved aside and the store starts empty.
/// </summary>
public sealed class PersistentStore
{
    public const string FileName = "store.json";

    private enum Kind { Int, Float, String }

    private readonly Dictionary<string, (Kind kind, object value)> values = new(StringComparer.Ordinal);

    public PersistentStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Raised after every successful write; tests count writes with it.</summary>
    public event Action? Written;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Int ? (int)v.value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.kind == Kind.Float ? (float)v.value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.String ? (string)v.value : defaultValue;

    public void SetInt(string key, int value) => Set(key, Kind.Int, value);
    public void SetFloat(string key, float value) => Set(key, Kind.Float, value);
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    public IEnumerable<string> Keys => values.Keys;

    private void Set(string key, Kind kind, object value)
    {
        values[key] = (kind, value);
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e)
        {
            Log.Error($"{FilePath}: cannot read the store ({e.Message}); starting empty");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject entry || entry["t"] is not JsonValue t || entry["v"] is not JsonValue v)
                    throw new JsonException($"entry '{key}' is not {{\"t\":..., \"v\":...}}");
                values[key] = t.GetValue<string>() switch
                {
                    "i" => (Kind.Int, v.GetValue<int>()),
                    "f" => (Kind.Float, v.TryGetValue<string>(out var fs)
                        ? float.Parse(fs, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : v.GetValue<float>()),
                    "s" => (Kind.String, v.GetValue<string>()),
                    var other => throw new JsonException($"entry '{key}' has unknown type '{other}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
                Log.Error($"{FilePath}: the store does not parse ({e.Message}); moved it to {aside} and started empty");
            }
            catch (Exception moveError)
            {
                Log.Error($"{FilePath}: the store does not parse ({e.Message}) and could not be moved aside ({moveError.Message}); starting empty");
            }
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                Kind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                // JSON has no NaN or infinity: those go as invariant text.
                Kind.Float => new JsonObject
                {
                    ["t"] = "f",
                    ["v"] = float.IsFinite((float)value)
                        ? JsonValue.Create((float)value)
                        : JsonValue.Create(((float)value).ToString("R", CultureInfo.InvariantCulture)),
                },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(json);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            Written?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"{FilePath}: could not write the store ({e.Message}); the value stays in memory");
        }
    }
}
