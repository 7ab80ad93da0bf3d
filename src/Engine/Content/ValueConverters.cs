/*
 * Keeps a table from type to converter, each turning a JSON element into a boxed value or an error
 * text. Vectors, rotations, Rect and Bounds go through Floats, which reads a fixed count of
 * numbers and hands them to a small lambda that builds the value; both colour types go through
 * ColorFromJson. Register and TryGet share the table under one lock. A wrong JSON kind or array
 * length comes back as false with a message, so check the result before using the value.
 */
using System.Numerics;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// How content JSON spells values that are not plain records: vectors as arrays, rotations as Euler angles,
/// colours as "#RRGGBB[AA]" or [r, g, b, a]. Engine parts register more (curves, for instance).
/// </summary>
public static class ValueConverters
{
    /// <summary>
    /// The built-in converters set value and leave error null on true; on false, value is null and
    /// error says what was wrong.
    /// </summary>
    public delegate bool Converter(JsonElement json, out object? value, out string? error);

    private static readonly Dictionary<Type, Converter> Converters = new()
    {
        [typeof(Vector2)] = (JsonElement j, out object? v, out string? e) => Floats(j, 2, f => new Vector2(f[0], f[1]), out v, out e),
        [typeof(Vector3)] = (JsonElement j, out object? v, out string? e) => Floats(j, 3, f => new Vector3(f[0], f[1], f[2]), out v, out e),
        [typeof(Vector4)] = (JsonElement j, out object? v, out string? e) => Floats(j, 4, f => new Vector4(f[0], f[1], f[2], f[3]), out v, out e),
        [typeof(Quaternion)] = (JsonElement j, out object? v, out string? e) => Floats(j, 3, f => QuaternionUtil.Euler(f[0], f[1], f[2]), out v, out e),
        [typeof(Color)] = ColorFromJson,
        [typeof(Color32)] = (JsonElement j, out object? v, out string? e) =>
        {
            // Parsed as a Color first; the cast below runs only on success, because c is null
            // otherwise.
            bool ok = ColorFromJson(j, out var c, out e);
            v = ok ? ((Color)c!).ToColor32() : null;
            return ok;
        },
        [typeof(Rect)] = (JsonElement j, out object? v, out string? e) => Floats(j, 4, f => new Rect(f[0], f[1], f[2], f[3]), out v, out e),
        [typeof(Bounds)] = (JsonElement j, out object? v, out string? e) =>
            Floats(j, 6, f => new Bounds(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5])), out v, out e),
    };

    /// <summary>
    /// Registering a type again replaces its converter, the built-in ones included.
    /// </summary>
    public static void Register(Type type, Converter converter)
    {
        lock (Converters) Converters[type] = converter;
    }

    /// <summary>
    /// The lock covers only the look-up; the caller runs the converter outside it.
    /// </summary>
    internal static bool TryGet(Type type, out Converter converter)
    {
        lock (Converters) return Converters.TryGetValue(type, out converter!);
    }

    /// <summary>
    /// Indexed by component, so the order matters; having four names limits the object form to n
    /// &lt;= 4, which leaves Bounds (six numbers) to arrays.
    /// </summary>
    private static readonly string[] AxisNames = { "x", "y", "z", "w" };

    private static bool Floats(JsonElement j, int n, Func<float[], object> make, out object? value, out string? error)
    {
        value = null;
        // Starts as zeros, so an axis left out of the object form stays 0: {"x": 1, "z": 3} read
        // as a Vector3 gives (1, 0, 3).
        var f = new float[n];
        if (j.ValueKind == JsonValueKind.Array)
        {
            // The length must match exactly; nothing is padded or cut.
            if (j.GetArrayLength() != n)
            {
                error = $"expected {n} numbers, found {j.GetArrayLength()}";
                return false;
            }
            int i = 0;
            foreach (var item in j.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    error = $"expected {n} numbers";
                    return false;
                }
                f[i] = item.GetSingle();
                // A number too large for a float, such as 1e50, is read as infinity and refused
                // here. The index advances inside this test, after the element just stored is
                // checked.
                if (!float.IsFinite(f[i++]))
                {
                    error = $"{item.GetRawText()} does not fit in a float";
                    return false;
                }
            }
        }
        else if (j.ValueKind == JsonValueKind.Object && n <= 4)
        {
            for (int i = 0; i < n; i++)
                if (j.TryGetProperty(AxisNames[i], out var c) && c.ValueKind == JsonValueKind.Number) f[i] = c.GetSingle();
        }
        else if (j.ValueKind == JsonValueKind.Number && n <= 4)
        {
            // A single number fills every component ("scale": 2).
            float s = j.GetSingle();
            for (int i = 0; i < n; i++) f[i] = s;
        }
        else
        {
            error = $"expected an array of {n} numbers";
            return false;
        }
        value = make(f);
        error = null;
        return true;
    }

    private static bool ColorFromJson(JsonElement j, out object? value, out string? error)
    {
        value = null;
        if (j.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(j.GetString()!, out var c))
            {
                value = c;
                error = null;
                return true;
            }
            error = $"'{j.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)";
            return false;
        }
        if (j.ValueKind == JsonValueKind.Array && j.GetArrayLength() is 3 or 4)
        {
            var f = new float[4];
            // Alpha is opaque unless a fourth number overwrites it: [1, 0, 0] gives (1, 0, 0, 1).
            f[3] = 1f;
            int i = 0;
            foreach (var item in j.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    error = "colour channels must be numbers";
                    return false;
                }
                f[i++] = item.GetSingle();
            }
            value = new Color(f[0], f[1], f[2], f[3]);
            error = null;
            return true;
        }
        // Arrays of any length but 3 or 4 end up here too.
        error = "expected a colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]";
        return false;
    }
}
