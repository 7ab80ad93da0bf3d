namespace Glossworks;

/// <summary>
/// The device's clock as the real-time features read it: UTC, so a time-zone or daylight-saving change moves
/// nothing. Tests and tools may set another source (a clock set forward by a day).
/// </summary>
public static class DeviceClock
{
    private static Func<DateTime>? source;

    public static DateTime UtcNow => source?.Invoke() ?? DateTime.UtcNow;

    /// <summary>Replaces the clock; null returns to the system clock.</summary>
    public static void SetSource(Func<DateTime>? clock) => source = clock;
}
