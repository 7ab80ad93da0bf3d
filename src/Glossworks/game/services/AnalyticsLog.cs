using System.Text;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One analytics record as the stand-in services received it.</summary>
public sealed record AnalyticsRecord(string Kind, string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters);

/// <summary>
/// The stand-in's analytics: every event goes to the log at debug level and, one JSON object a line with its
/// parameters in order, to "analytics.jsonl" in the data folder.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private readonly List<AnalyticsRecord> records = new();

    /// <summary>What was sent this run, in order (tests read it).</summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    public void Write(string kind, string name, IDictionary<string, object>? parameters)
    {
        var list = parameters == null
            ? new List<KeyValuePair<string, object?>>()
            : parameters.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
        var record = new AnalyticsRecord(kind, name, list);
        records.Add(record);
        var line = ToJson(record);
        Log.Debug($"analytics {line}");
        try
        {
            var path = Path.Combine(Application.DataFolder, FileName);
            Directory.CreateDirectory(Application.DataFolder);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e)
        {
            Log.Warning($"{FileName}: could not append an analytics line ({e.Message})");
        }
    }

    private static string ToJson(AnalyticsRecord r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", r.Kind);
            w.WriteString("name", r.Name);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in r.Parameters)
            {
                switch (value)
                {
                    case null: w.WriteNull(key); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    case int i: w.WriteNumber(key, i); break;
                    case long l: w.WriteNumber(key, l); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
