using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Engine;

/// <summary>
/// The player's key-value store: ints, floats and strings in one JSON file, written through on every change.
/// Writes go to a temporary file that is flushed and renamed over the old one, so a crash never leaves a
/// half-written store; a temporary file found at opening is such a crash's leftover and is removed. A file that
/// does not parse is moved aside and the store starts empty; a damaged entry is logged and dropped alone.
/// </summary>
public sealed class PersistentStore
{
    public const string FileName = "store.json";

    private readonly Dictionary<string, (StoreValueKind kind, object value)> values = new(StringComparer.Ordinal);

    // A value read as the wrong type is logged once per key, not on every frame a label reads it.
    private readonly HashSet<(string key, StoreValueKind asked)> reportedMismatches = new();

    public PersistentStore(string path)
    {
        FilePath = path;
        RemoveLeftoverTemporary();
        Load();
    }

    public string FilePath { get; }

    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>Raised after every successful write; tests count writes with it.</summary>
    public event Action? Written;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoreValueKind.Int, out var v) ? (int)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, StoreValueKind.Float, out var v) ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, StoreValueKind.String, out var v) ? (string)v : defaultValue;

    public void SetInt(string key, int value) => Set(key, StoreValueKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, StoreValueKind.Float, value);
    public void SetString(string key, string value) => Set(key, StoreValueKind.String, value ?? "");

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

    private bool TryGet(string key, StoreValueKind asked, out object value)
    {
        if (!values.TryGetValue(key, out var entry))
        {
            value = null!;
            return false;
        }
        value = entry.value;
        if (entry.kind == asked) return true;
        if (reportedMismatches.Add((key, asked)))
            Log.Error($"{FilePath}: '{key}' holds {KindName(entry.kind)} but was read as {KindName(asked)}; using the default");
        return false;
    }

    private static string KindName(StoreValueKind kind) => kind switch
    {
        StoreValueKind.Int => "a whole number",
        StoreValueKind.Float => "a float",
        _ => "a text",
    };

    private void Set(string key, StoreValueKind kind, object value)
    {
        values[key] = (kind, value);
        Save();
    }

    private void RemoveLeftoverTemporary()
    {
        if (!File.Exists(TemporaryPath)) return;
        try
        {
            File.Delete(TemporaryPath);
            Log.Warning($"{TemporaryPath}: removed the leftover of an interrupted write; {FileName} is kept as it was");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{TemporaryPath}: the leftover of an interrupted write cannot be removed ({e.Message})");
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            Log.Error($"{FilePath}: cannot read the store ({e.Message}); starting empty");
            return;
        }
        var read = StoreEntryReader.Read(bytes, out var error);
        if (read == null)
        {
            MoveAside(error!);
            return;
        }
        foreach (var (key, entry) in read.Entries) values[key] = entry;
        foreach (var problem in read.Problems) Log.Error($"{FilePath}: {problem}");
        if (read.DroppedCount > 0) KeepCopyOfDamagedFile(read.DroppedCount);
    }

    private void MoveAside(string error)
    {
        var aside = FilePath + ".corrupt-" + Stamp();
        try
        {
            File.Move(FilePath, aside);
            Log.Error($"{FilePath}: the store does not parse ({error}); moved it to {aside} and started empty");
        }
        catch (Exception moveError)
        {
            Log.Error($"{FilePath}: the store does not parse ({error}) and could not be moved aside ({moveError.Message}); starting empty");
        }
    }

    // The next write leaves the dropped entries out; a copy keeps them for whoever mends the file by hand.
    private void KeepCopyOfDamagedFile(int dropped)
    {
        var copy = FilePath + ".damaged-" + Stamp();
        try
        {
            File.Copy(FilePath, copy);
            Log.Error($"{FilePath}: {dropped} damaged entr{(dropped == 1 ? "y" : "ies")} dropped, every other key loaded; the file as found is kept as {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FilePath}: {dropped} damaged entr{(dropped == 1 ? "y" : "ies")} dropped; no copy of the file could be kept ({e.Message})");
        }
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);

    private void Save()
    {
        try
        {
            var json = Serialize();
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                writer.Write(json);
                writer.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(TemporaryPath, FilePath, overwrite: true);
            Written?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"{FilePath}: could not write the store ({e.Message}); the value stays in memory");
        }
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, (kind, value)) in values)
        {
            root[key] = kind switch
            {
                StoreValueKind.Int => new JsonObject { ["t"] = "i", ["v"] = (int)value },
                // JSON has no NaN or infinity: those go as invariant text.
                StoreValueKind.Float => new JsonObject
                {
                    ["t"] = "f",
                    ["v"] = float.IsFinite((float)value)
                        ? JsonValue.Create((float)value)
                        : JsonValue.Create(((float)value).ToString("R", CultureInfo.InvariantCulture)),
                },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)value },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }
}
