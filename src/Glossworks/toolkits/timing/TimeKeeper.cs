using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Lets several requests slow time at once without fighting over the time scale: every frame the scale is set
/// to the slowest that the weighted commands ask for. Once it exists it owns <see cref="Time.TimeScale"/>.
/// A command on game time whose target is 0 stops its own clock and never ends: give it real time or stop it by number.
/// </summary>
public sealed class TimeKeeper : SingletonCreate<TimeKeeper>
{
    public readonly List<TimeCommand> timeStack = new();
    public readonly List<TimeCommand> toRemove = new();

    public static int SetTimeScale(float timeScale, float duration, float fadeInDuration, float fadeOutDuration, bool unscaledTime)
    {
        var command = new TimeCommand(timeScale, duration, fadeInDuration, fadeOutDuration, unscaledTime);
        Instance.timeStack.Add(command);
        return command.timeIdx;
    }

    public static int SetTimeScale(float timeScale, float duration, bool unscaledTime) =>
        SetTimeScale(timeScale, duration, -1f, -1f, unscaledTime);

    public static int SetTimeScale(float timeScale, bool unscaledTime, float seconds) =>
        SetTimeScale(timeScale, seconds, unscaledTime);

    public static void StopTimeIdx(int timeIdx) => Instance.timeStack.RemoveAll(c => c.timeIdx == timeIdx);

    public static void StopTimeIdx(int timeIdx, float fadeOutDuration)
    {
        foreach (var c in Instance.timeStack)
        {
            if (c.timeIdx != timeIdx) continue;
            c.FadeOut(fadeOutDuration);
            return;
        }
    }

    public static void ResetTimeScaling()
    {
        Instance.timeStack.Clear();
        Time.TimeScale = 1f;
    }

    /// <summary>1 for an empty stack; otherwise the slowest weighted request, never above 1.</summary>
    public float currentTimeScale
    {
        get
        {
            float scale = 1f;
            foreach (var c in timeStack) scale = MathF.Min(scale, MathUtil.Lerp(1f, c.targetTimeScale, c.weight));
            return scale;
        }
    }

    protected override void OnFrame()
    {
        foreach (var c in timeStack)
            if (c.Update()) toRemove.Add(c);
        if (toRemove.Count > 0)
        {
            foreach (var c in toRemove) timeStack.Remove(c);
            toRemove.Clear();
        }
        Time.TimeScale = currentTimeScale;
    }

    /// <summary>One request: a target scale, a duration (0 or less: until stopped) and optional fades.</summary>
    public sealed class TimeCommand
    {
        private static int _nextTimeIdx;

        static TimeCommand() => RunReset.Register(() => _nextTimeIdx = 0);

        public int timeIdx;
        public float startTime;
        public float fadeInDuration;
        public float fadeOutDuration;
        public float totalDuration;
        public bool useUnscaledTime;

        public TimeCommand(float timeScale, float duration, float fadeIn, float fadeOut, bool unscaledTime)
        {
            timeIdx = nextTimeIdx;
            useUnscaledTime = unscaledTime;
            startTime = currentTime;
            targetTimeScale = timeScale;
            totalDuration = duration;
            fadeInDuration = fadeIn;
            fadeOutDuration = fadeOut;
        }

        public static int nextTimeIdx => _nextTimeIdx++;

        public float targetTimeScale { get; set; }

        public float weight { get; set; }

        public float currentTime => useUnscaledTime ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart;

        public void FadeOut(float duration)
        {
            fadeOutDuration = duration;
            totalDuration = currentTime - startTime + duration;
        }

        /// <summary>Sets the weight for now; true when the command has run its course.</summary>
        public bool Update()
        {
            float t = currentTime - startTime;
            float fadeIn = fadeInDuration > 0f ? MathUtil.Clamp01(t / fadeInDuration) : 1f;
            if (totalDuration <= 0f)
            {
                weight = fadeIn;
                return false;
            }
            float fadeOut = fadeOutDuration > 0f ? MathUtil.Clamp01((totalDuration - t) / fadeOutDuration) : 1f;
            weight = MathF.Min(fadeIn, fadeOut);
            if (t <= totalDuration) return false;
            weight = 0f;
            return true;
        }
    }
}
