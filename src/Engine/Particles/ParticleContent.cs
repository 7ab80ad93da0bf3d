/*
 * Teaches the content reader two value types by registering a converter for each. A converter
 * tries its accepted JSON forms in turn and returns true with a boxed range, or false with an
 * error text. Colours themselves are parsed by the converter registered for Color.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// Content forms: a range is a number or <c>[min, max]</c>; a colour range is a colour or two colours
/// (<c>["#FFC0CB", "#FFFFFF"]</c> or <c>{"min": c, "max": c}</c>).
/// </summary>
internal static class ParticleContent
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this when the module is initialised, so no code has to call it.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ValueConverters.Register(typeof(FloatRange), ReadFloatRange);
        ValueConverters.Register(typeof(ColorRange), ReadColorRange);
    }

    private static bool ReadFloatRange(JsonElement j, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (j.ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(j.GetSingle());
            return true;
        }
        // The bounds are kept in the order written; nothing here swaps or rejects a minimum above
        // the maximum.
        if (j.ValueKind == JsonValueKind.Array && j.GetArrayLength() == 2 && j[0].ValueKind == JsonValueKind.Number && j[1].ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(j[0].GetSingle(), j[1].GetSingle());
            return true;
        }
        // The object form needs both names with numeric values; extra properties are ignored.
        if (j.ValueKind == JsonValueKind.Object && j.TryGetProperty("min", out var a) && j.TryGetProperty("max", out var b)
            && a.ValueKind == JsonValueKind.Number && b.ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(a.GetSingle(), b.GetSingle());
            return true;
        }
        error = "expected a number or [min, max]";
        return false;
    }

    private static bool ReadColorRange(JsonElement j, out object? value, out string? error)
    {
        value = null;
        error = null;
        ValueConverters.TryGet(typeof(Color), out var color);
        // An array that starts with a number is left for the Color converter as one colour, so a
        // two-element array counts as a pair only when its first element is something else.
        bool twoColours = j.ValueKind == JsonValueKind.Array && j.GetArrayLength() == 2 && j[0].ValueKind != JsonValueKind.Number;
        if (twoColours && color(j[0], out var a, out error) && color(j[1], out var b, out error))
        {
            value = new ColorRange((Color)a!, (Color)b!);
            return true;
        }
        // An object lacking either name falls through and is tried as a single colour.
        if (j.ValueKind == JsonValueKind.Object && j.TryGetProperty("min", out var lo) && j.TryGetProperty("max", out var hi))
        {
            if (color(lo, out var c0, out error) && color(hi, out var c1, out error))
            {
                value = new ColorRange((Color)c0!, (Color)c1!);
                return true;
            }
            // The error is already set by whichever colour failed, the first one stopping the
            // second from being read.
            return false;
        }
        if (!twoColours && color(j, out var c, out error))
        {
            value = new ColorRange((Color)c!);
            return true;
        }
        // Keeps the more specific message of a failed colour, if there is one.
        error ??= "expected a colour or two colours";
        return false;
    }
}
