using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A ratio over a duration that its owner steps once a frame, as
/// <see cref="RoutineHelper.LerpSteps"/> steps one: for a lerp started again and again in play, where a routine
/// and its closures would be made at every start.
/// </summary>
public struct FrameLerp
{
    private float start, duration;

    public bool IsRunning { get; private set; }

    public void Start(float seconds)
    {
        start = Time.TimeSinceStart;
        duration = seconds;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>This frame's ratio, unclamped; ends the lerp once it reaches 1 (<paramref name="done"/>). False when it is not running.</summary>
    public bool Step(out float ratio, out bool done)
    {
        ratio = 0f;
        done = false;
        if (!IsRunning) return false;
        // A duration of zero or less is reached at once; dividing by it would give NaN.
        ratio = duration > 0f ? (Time.TimeSinceStart - start) / duration : 1f;
        if (ratio >= 1f)
        {
            done = true;
            IsRunning = false;
        }
        return true;
    }
}
