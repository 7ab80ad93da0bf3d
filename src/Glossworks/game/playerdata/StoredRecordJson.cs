using System.Text.Json;

namespace Glossworks;

/// <summary>How the stored records are written: plain objects of their public fields, in declaration order.</summary>
internal static class StoredRecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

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
}
