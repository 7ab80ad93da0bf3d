using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The phone's vibrator. Desktops have none: a vibration is recorded and logged at debug level only, so the
/// game's feedback can still be followed and tested.
/// </summary>
public static class VynVibrator
{
    /// <summary>Raised with the length in milliseconds of every vibration asked for.</summary>
    public static event Action<long>? Vibrated;

    static VynVibrator() => RunReset.Register(() => Vibrated = null);

    public static bool HasVibrator => Application.Platform == Platform.Android;

    public static void Vibrate(long milliseconds)
    {
        Vibrated?.Invoke(milliseconds);
        if (!HasVibrator) Log.Debug(LineFor(milliseconds));
    }

    // The beats of a shake vibrate every quarter second: each of the few lengths is worded once.
    private static readonly Dictionary<long, string> Lines = new();

    /// <summary>Words a length's line ahead of its first vibration.</summary>
    public static void Prepare(long milliseconds)
    {
        if (!HasVibrator) LineFor(milliseconds);
    }

    private static string LineFor(long milliseconds)
    {
        if (!Lines.TryGetValue(milliseconds, out var line))
            Lines[milliseconds] = line = $"vibrate {milliseconds} ms (no vibrator on this platform)";
        return line;
    }

    public static void Vibrate(long[] pattern, int repeat)
    {
        long total = 0;
        foreach (var p in pattern) total += p;
        Vibrated?.Invoke(total);
        if (!HasVibrator) Log.Debug($"vibrate a pattern of {pattern.Length} steps, repeat from {repeat} (no vibrator on this platform)");
    }
}
