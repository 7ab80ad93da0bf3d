using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One analytics record as the stand-in services received it.</summary>
public readonly record struct AnalyticsRecord(string Kind, string Name, AnalyticsParameters Parameters);

/// <summary>
/// The stand-in's analytics: every event goes, one JSON object a line with its parameters in order, to
/// "analytics.jsonl" in the data folder, and to the console at debug level. An event allocates nothing: the
/// records and their parameters sit in lists made with room for many levels, the line is written from a kept
/// buffer to a file kept open until the world ends.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Room made up front; well beyond a session of levels, and the lists grow past it if need be.</summary>
    private const int RecordsMadeAhead = 512, ParametersMadeAhead = 2048;

    private readonly List<AnalyticsRecord> records = new(RecordsMadeAhead);
    private readonly List<KeyValuePair<string, object?>> parameters = new(ParametersMadeAhead);

    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter json;

    private FileStream? file;
    private string? fileFolder;

    public AnalyticsLog()
    {
        json = new Utf8JsonWriter(line);
    }

    /// <summary>What was sent this run, in order (tests read it).</summary>
    public IReadOnlyList<AnalyticsRecord> Records => records;

    /// <summary>The parameters are copied: the caller may reuse its dictionary for the next event.</summary>
    public void Write(string kind, string name, Dictionary<string, object>? eventParameters)
    {
        int first = parameters.Count;
        if (eventParameters != null)
            foreach (var p in eventParameters)
                parameters.Add(new KeyValuePair<string, object?>(p.Key, p.Value));
        var record = new AnalyticsRecord(kind, name, new AnalyticsParameters(parameters, first, parameters.Count - first));
        records.Add(record);
        WriteLine(record);
        if (Log.ConsoleLevel <= LogLevel.Debug) Log.Debug($"analytics {Encoding.UTF8.GetString(line.WrittenSpan)}");
        Append();
    }

    private void WriteLine(in AnalyticsRecord r)
    {
        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        Span<byte> time = stackalloc byte[40];
        DateTime.UtcNow.TryFormat(time, out int timeLength, "o", CultureInfo.InvariantCulture);
        json.WriteString("time"u8, time[..timeLength]);
        json.WriteString("kind"u8, r.Kind);
        json.WriteString("name"u8, r.Name);
        json.WriteStartObject("parameters"u8);
        foreach (var (key, value) in r.Parameters)
        {
            switch (value)
            {
                case null: json.WriteNull(key); break;
                case bool b: json.WriteBoolean(key, b); break;
                case int i: json.WriteNumber(key, i); break;
                case long l: json.WriteNumber(key, l); break;
                case float f when float.IsFinite(f): json.WriteNumber(key, f); break;
                case double d when double.IsFinite(d): json.WriteNumber(key, d); break;
                case string s: json.WriteString(key, s); break;
                default: json.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
    }

    private void Append()
    {
        try
        {
            var folder = Application.DataFolder;
            if (file == null || !string.Equals(folder, fileFolder, StringComparison.Ordinal)) Open(folder);
            file!.Write(line.WrittenSpan);
        }
        catch (Exception e)
        {
            Log.Warning($"{FileName}: could not append an analytics line ({e.Message})");
            Close();
        }
    }

    // Unbuffered: each line is on disk once written, as a reader of the file expects.
    private void Open(string folder)
    {
        Close();
        Directory.CreateDirectory(folder);
        file = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write,
            FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        fileFolder = folder;
    }

    private void Close()
    {
        file?.Dispose();
        file = null;
        fileFolder = null;
    }

    /// <summary>Lets the file go; a later event opens it again.</summary>
    public void Dispose() => Close();
}
