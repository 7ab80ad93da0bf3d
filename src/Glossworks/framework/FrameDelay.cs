using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A call due after a delay of scaled time, checked by its owner each frame: due in the same frame a routine
/// waiting those seconds would resume, never in the frame it was started.
/// </summary>
public struct FrameDelay
{
    private float until;
    private int startFrame;

    public bool IsRunning { get; private set; }

    public void Start(float seconds)
    {
        until = Time.TimeSinceStart + seconds;
        startFrame = Time.FrameCount;
        IsRunning = true;
    }

    public void Stop() => IsRunning = false;

    /// <summary>True once, in the frame the delay ends; it stops then.</summary>
    public bool Due()
    {
        if (!IsRunning || Time.FrameCount <= startFrame || Time.TimeSinceStart < until - 1e-6f) return false;
        IsRunning = false;
        return true;
    }
}
