/*
 * Turns the JSON of a curve into an AnimationCurve for the content loader's value converters.
 * Register hooks Convert in at module load; Convert picks a branch by JSON kind and hands key
 * arrays to ReadKeys, which parses each key with ReadKey and each number with TryNumber, while
 * ReadEnum handles the tangent and wrap mode names. Failure travels upward as false with an error
 * text, and the half-built curve is dropped, since value is assigned only once the parsing has
 * succeeded.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// How content writes a curve:
/// <list type="bullet">
/// <item><c>"linear"</c> or <c>"easeInOut"</c>: from (0, 0) to (1, 1);</item>
/// <item>an array of keys, each <c>[time, value]</c> (smooth tangents), <c>[time, value, in, out]</c> or
/// <c>{"time", "value", "inTangent", "outTangent"}</c>;</item>
/// <item>an object <c>{"keys": [...], "tangents": "Smooth|Linear|Flat|Step", "preWrapMode": "Clamp|Loop|PingPong",
/// "postWrapMode": ...}</c>; "tangents" applies to keys written without their own.</item>
/// </list>
/// </summary>
public static class CurveContent
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this before other code of the module is used, so curves can be converted
    /// without any explicit set-up call.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ValueConverters.Register(typeof(AnimationCurve), Convert);

    /// <summary>
    /// Returns true with the curve in value, or false with the reason in error.
    /// </summary>
    private static bool Convert(JsonElement json, out object? value, out string? error)
    {
        value = null;
        error = null;
        switch (json.ValueKind)
        {
            // JSON null is accepted and yields a null curve, not an error.
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
                switch (json.GetString())
                {
                    case "linear":
                        value = AnimationCurve.Linear(0, 0, 1, 1);
                        return true;
                    case "easeInOut":
                        value = AnimationCurve.EaseInOut(0, 0, 1, 1);
                        return true;
                    default:
                        error = $"'{json.GetString()}' is not a curve name (linear, easeInOut)";
                        return false;
                }
            case JsonValueKind.Array:
            {
                var curve = new AnimationCurve();
                if (!ReadKeys(json, curve, CurveTangents.Smooth, out error)) return false;
                value = curve;
                return true;
            }
            case JsonValueKind.Object:
            {
                // The fields are optional: without "keys" the new curve is returned with no keys
                // read into it, and without "tangents" Smooth applies.
                var curve = new AnimationCurve();
                var tangents = CurveTangents.Smooth;
                if (json.TryGetProperty("tangents", out var t) && !ReadEnum(t, "tangents", out tangents, out error)) return false;
                // The parsed mode is written straight into the curve's field through the out
                // argument.
                if (json.TryGetProperty("preWrapMode", out var pre) && !ReadEnum(pre, "preWrapMode", out curve.preWrapMode, out error)) return false;
                if (json.TryGetProperty("postWrapMode", out var post) && !ReadEnum(post, "postWrapMode", out curve.postWrapMode, out error)) return false;
                // Unknown names are refused so that a misspelt field is reported instead of
                // silently ignored.
                foreach (var p in json.EnumerateObject())
                {
                    if (p.Name is "keys" or "tangents" or "preWrapMode" or "postWrapMode") continue;
                    error = $"a curve has no field '{p.Name}' (keys, tangents, preWrapMode, postWrapMode)";
                    return false;
                }
                // Keys are read last because they need the tangent mode, wherever "tangents"
                // stands in the JSON object.
                if (json.TryGetProperty("keys", out var keys) && !ReadKeys(keys, curve, tangents, out error)) return false;
                value = curve;
                return true;
            }
            default:
                error = "expected a curve: \"linear\", \"easeInOut\", an array of keys or {\"keys\": [...]}";
                return false;
        }
    }

    private static bool ReadEnum<T>(JsonElement json, string field, out T value, out string? error) where T : struct, Enum
    {
        error = null;
        // Names are case-sensitive. Enum.TryParse also accepts numeric text, so the int check
        // turns away a value such as "1".
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(json.GetString(), false, out value) && !int.TryParse(json.GetString(), out _))
            return true;
        value = default;
        error = $"{field}: expected one of {string.Join(", ", Enum.GetNames<T>())}";
        return false;
    }

    /// <summary>
    /// Fills the curve from a JSON array. An empty array is valid, and the curve's keys are
    /// replaced only after every key has parsed and the order is checked.
    /// </summary>
    private static bool ReadKeys(JsonElement json, AnimationCurve curve, CurveTangents tangents, out string? error)
    {
        error = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            error = "keys: expected an array";
            return false;
        }
        var keys = new List<Keyframe>();
        // Runs parallel to keys: own[k] tells whether key k wrote its own tangents.
        var own = new List<bool>();
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!ReadKey(item, out var key, out bool hasTangents))
            {
                error = $"key {i}: expected [time, value], [time, value, inTangent, outTangent] or {{\"time\", \"value\"}}";
                return false;
            }
            keys.Add(key);
            own.Add(hasTangents);
            i++;
        }
        // Times may repeat but not fall: 0, 1, 1 passes, while 0, 1, 0.5 fails at key 2.
        for (int k = 1; k < keys.Count; k++)
        {
            if (keys[k].time < keys[k - 1].time)
            {
                error = $"key {k}: time {keys[k].time} comes before the previous key's {keys[k - 1].time}";
                return false;
            }
        }
        curve.keys = keys;
        // Skipped when every key gave its tangents, or when there are no keys.
        if (own.Contains(false))
        {
            // Tangents are computed over the whole curve, then keys that gave their own keep them.
            var given = keys.ToArray();
            curve.SetTangents(tangents);
            // For [[0,0],[1,2,0,0],[2,0]] own is false, true, false, so only key 1 is put back
            // from the copy taken before SetTangents, with its tangents of 0.
            for (int k = 0; k < keys.Count; k++)
                if (own[k]) curve.keys[k] = given[k];
        }
        return true;
    }

    /// <summary>
    /// On false the key may be partly filled and must not be used.
    /// </summary>
    private static bool ReadKey(JsonElement item, out Keyframe key, out bool hasTangents)
    {
        key = default;
        hasTangents = false;
        if (item.ValueKind == JsonValueKind.Array)
        {
            int n = item.GetArrayLength();
            // Three numbers would leave the out tangent unknown, so that length is refused; the
            // check also keeps the index below within the four slots.
            if (n != 2 && n != 4) return false;
            Span<float> f = stackalloc float[4];
            int i = 0;
            foreach (var x in item.EnumerateArray())
            {
                if (!TryNumber(x, out f[i])) return false;
                i++;
            }
            key = new Keyframe(f[0], f[1], n == 4 ? f[2] : 0, n == 4 ? f[3] : 0);
            hasTangents = n == 4;
            return true;
        }
        if (item.ValueKind == JsonValueKind.Object)
        {
            if (!item.TryGetProperty("time", out var t) || !TryNumber(t, out key.time)) return false;
            if (!item.TryGetProperty("value", out var v) || !TryNumber(v, out key.value)) return false;
            bool hasIn = item.TryGetProperty("inTangent", out var a);
            bool hasOut = item.TryGetProperty("outTangent", out var b);
            if (hasIn && !TryNumber(a, out key.inTangent)) return false;
            if (hasOut && !TryNumber(b, out key.outTangent)) return false;
            // One tangent is enough to count as the key's own; the missing one stays 0. With only
            // "inTangent": 2, the key keeps in 2 and out 0.
            hasTangents = hasIn || hasOut;
            return true;
        }
        return false;
    }

    // "Infinity" marks a stepped tangent.
    private static bool TryNumber(JsonElement x, out float value)
    {
        if (x.ValueKind == JsonValueKind.Number)
        {
            value = x.GetSingle();
            return true;
        }
        // JSON has no literal for infinity, so it comes as a string; other strings, even "2", are
        // refused.
        if (x.ValueKind == JsonValueKind.String && x.GetString() is "Infinity" or "-Infinity")
        {
            value = x.GetString() == "Infinity" ? float.PositiveInfinity : float.NegativeInfinity;
            return true;
        }
        value = 0;
        return false;
    }
}
