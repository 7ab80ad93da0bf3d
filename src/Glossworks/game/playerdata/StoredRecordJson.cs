using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glossworks;

/// <summary>
/// How the stored records are written: plain objects of their public fields, in declaration order. Numbers
/// must survive the trip back: JSON has no NaN or infinity, so reading refuses numbers past a float's range
/// and writing clamps non-finite ones (NaN to 0, infinities to the largest value) instead of throwing.
/// </summary>
internal static class StoredRecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Converters = { new FiniteSingle(), new FiniteDouble() },
    };

    [ThreadStatic] private static int clampedOnWrite;

    /// <summary>The record's JSON; <paramref name="clamped"/> counts the non-finite numbers written as finite.</summary>
    public static string Write<T>(T record, out int clamped)
    {
        clampedOnWrite = 0;
        var json = JsonSerializer.Serialize(record, Options);
        clamped = clampedOnWrite;
        return json;
    }

    public static string Write<T>(T record) => Write(record, out _);

    /// <summary>False with an error text when the JSON does not describe a T.</summary>
    public static bool TryRead<T>(string text, out T? record, out string? error) where T : class
    {
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            record = null;
            error = e.Message;
            return false;
        }
    }

    private static double Clamp(double value, double max)
    {
        if (double.IsFinite(value)) return value;
        clampedOnWrite++;
        return double.IsNaN(value) ? 0 : double.IsPositiveInfinity(value) ? max : -max;
    }

    private sealed class FiniteSingle : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The reader turns a number past the range into an infinity rather than failing.
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var v) && float.IsFinite(v)) return v;
            throw new JsonException($"expected a number within a float's range, found {Token(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteNumberValue((float)Clamp(value, float.MaxValue));
    }

    private sealed class FiniteDouble : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var v) && double.IsFinite(v)) return v;
            throw new JsonException($"expected a number within a double's range, found {Token(ref reader)}");
        }

        public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(Clamp(value, double.MaxValue));
    }

    private static string Token(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.Number or JsonTokenType.String => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        var other => other.ToString().ToLowerInvariant(),
    };
}
