using System.Globalization;
using System.Text.Json.Serialization;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A production countdown on the device's clock: it keeps running while the game is closed. The end moment is
/// stored as decimal text of its tick count (100 ns since the start of year 1) on the UTC clock.
/// </summary>
public sealed class AsyncCountdown
{
    /// <summary>The full production time in seconds.</summary>
    public float totalDuration;

    /// <summary>The end moment's ticks as decimal text; empty until set.</summary>
    public string endTimeTick = "";

    public AsyncCountdown() { }

    public AsyncCountdown(float duration) { SetCountdown(duration); }

    private static DateTime Now => DeviceClock.UtcNow;

    /// <summary>The end moment. An unset countdown ends now (and stores now as its end).</summary>
    [JsonIgnore]
    public DateTime endTime
    {
        get
        {
            if (string.IsNullOrEmpty(endTimeTick)) endTimeTick = Now.Ticks.ToString(CultureInfo.InvariantCulture);
            return TryParseTicks(endTimeTick, out var ticks) ? new DateTime(ticks, DateTimeKind.Utc) : Now;
        }
        set => endTimeTick = value.Ticks.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCountdown(float duration)
    {
        totalDuration = duration;
        var now = Now;
        var end = AddSecondsSafely(now, duration);
        endTime = end;
        Log.Info("Start: " + now.ToString("O", CultureInfo.InvariantCulture));
        Log.Info("End: " + end.ToString("O", CultureInfo.InvariantCulture));
        Log.Info("TS: " + (end - now).ToString("c", CultureInfo.InvariantCulture));
    }

    /// <summary>Seconds until the end; negative once past it.</summary>
    public float TimeLeft() => (float)(endTime - Now).TotalSeconds;

    /// <summary>1 at the start, 0 at the end, negative after.</summary>
    public float TimeLeftNormalized()
    {
        float left = TimeLeft();
        // A countdown without a duration has nothing to divide by: it is either at its end or past it.
        float value = totalDuration > 0f ? left / totalDuration : left < 0f ? -1f : 0f;
        if (Log.IsDebugEnabled) Log.Debug("TLN: " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    public TimeSpan TimeSpanLeft() => endTime - Now;

    public bool IsDone() => TimeLeft() < 0f;

    /// <summary>Moves the end by <paramref name="timeToAdd"/> seconds; negative values bring it closer.</summary>
    public void ChangeTime(float timeToAdd) => endTime = AddSecondsSafely(endTime, timeToAdd);

    /// <summary>
    /// A stored end that is not a tick count is bad data: it counts as due now. True when it was replaced (so the
    /// caller writes the record back).
    /// </summary>
    internal bool RepairEndTime(string where)
    {
        if (string.IsNullOrEmpty(endTimeTick) || TryParseTicks(endTimeTick, out _)) return false;
        Log.Error($"{where}.endTimeTick: '{endTimeTick}' is not a tick count; the production counts as done now");
        endTime = Now;
        return true;
    }

    private static bool TryParseTicks(string text, out long ticks) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ticks)
        && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks;

    private static DateTime AddSecondsSafely(DateTime t, double seconds)
    {
        if (double.IsNaN(seconds)) return t;
        double ticks = t.Ticks + seconds * TimeSpan.TicksPerSecond;
        if (ticks <= DateTime.MinValue.Ticks) return DateTime.MinValue;
        if (ticks >= DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        return new DateTime((long)ticks, DateTimeKind.Utc);
    }
}
