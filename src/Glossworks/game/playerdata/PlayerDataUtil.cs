using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Typed access to the engine's store under "PlayerData:" plus a key. Switches are stored as 0/1 and read as
/// true only for exactly 1. Records are stored as JSON text.
/// </summary>
public static class PlayerDataUtil
{
    public const string Prefix = "PlayerData:";

    // Full keys are built once: labels read some values every frame.
    private static readonly Dictionary<string, string> FullKeys = new(StringComparer.Ordinal);

    public static string FullKey(string key)
    {
        if (!FullKeys.TryGetValue(key, out var full)) FullKeys[key] = full = Prefix + key;
        return full;
    }

    // Logged once per run: labels may read a value every frame.
    private static readonly HashSet<string> ReportedNonFinite = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedOutOfRange = new(StringComparer.Ordinal);

    static PlayerDataUtil() => RunReset.Register(() =>
    {
        ReportedNonFinite.Clear();
        ReportedOutOfRange.Clear();
    });

    private static PersistentStore Store => Application.Store;

    public static int GetInt(string key, int defaultValue) => Store.GetInt(FullKey(key), defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(FullKey(key), value);

    /// <summary>
    /// The stored number held to the range the game can act on. Below the range reads as its low end; above it
    /// reads as its high end, or as <paramref name="defaultValue"/> when <paramref name="refuseAbove"/> (a value
    /// so large that acting on it would hand out what no play earned). Logged once per key; the stored value is
    /// left for the next write to replace.
    /// </summary>
    public static int GetIntInRange(string key, int defaultValue, int min, int max, bool refuseAbove = false)
    {
        int value = GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        int read = value < min ? min : refuseAbove ? defaultValue : max;
        if (ReportedOutOfRange.Add(key))
            Log.Error($"{Store.FilePath}: {FullKey(key)}: the stored number {value} lies outside {min}..{max}; reading {read} instead");
        return read;
    }

    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    /// <summary>The stored float; a non-finite one is bad data (nothing in the game means it) and reads as the default.</summary>
    public static float GetFloat(string key, float defaultValue)
    {
        float value = Store.GetFloat(FullKey(key), defaultValue);
        if (float.IsFinite(value)) return value;
        if (ReportedNonFinite.Add(key))
            Log.Error($"{Store.FilePath}: {FullKey(key)}: the stored float is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; reading {defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} instead");
        return defaultValue;
    }

    /// <summary>Stores the float; a non-finite one is refused (logged) and the stored value kept, so bad data never reaches the file.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"{Store.FilePath}: {FullKey(key)}: refused to store {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the stored value is kept");
            return;
        }
        Store.SetFloat(FullKey(key), value);
    }

    public static string GetString(string key, string defaultValue) => Store.GetString(FullKey(key), defaultValue);

    public static void SetString(string key, string value) => Store.SetString(FullKey(key), value);

    public static bool HasKey(string key) => Store.HasKey(FullKey(key));

    /// <summary>
    /// The stored record, or a copy of the default when nothing is stored. A stored text that does not parse is
    /// logged with its key and treated as absent (the stored text is left for the next write to replace).
    /// </summary>
    public static T GetObject<T>(string key, T defaultRecord) where T : class
    {
        var text = GetString(key, "");
        if (text.Length > 0)
        {
            if (StoredRecordJson.TryRead<T>(text, out var record, out var error))
            {
                if (record != null) return record;
            }
            else LogUnreadable(key, text, error);
        }
        StoredRecordJson.TryRead<T>(StoredRecordJson.Write(defaultRecord), out var copy, out _);
        return copy ?? defaultRecord;
    }

    /// <summary>Stores the record's JSON; numbers JSON cannot hold are clamped (and logged) rather than thrown on.</summary>
    public static void SetObject<T>(string key, T record)
    {
        var json = StoredRecordJson.Write(record, out int clamped);
        if (clamped > 0)
            Log.Error($"{Store.FilePath}: {FullKey(key)}: {clamped} non-finite number(s) in the record written as finite (NaN as 0, infinities as the largest value)");
        SetString(key, json);
    }

    internal static void LogUnreadable(string key, string text, string? error)
    {
        var shown = text.Length > 200 ? text[..200] + "…" : text;
        Log.Error($"{Application.Store.FilePath}: {FullKey(key)}: the stored record does not parse ({error}); treating it as absent. It was: {shown}");
    }
}
