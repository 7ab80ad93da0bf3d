using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A vibration at <see cref="Start"/> and at every interval after until <see cref="Stop"/>, driven by its owner
/// calling <see cref="Tick"/> each frame: started and stopped at every stroke, it allocates nothing, where a
/// routine would be made anew at each start. Due times count from the start, so frames of any length keep the
/// beat on average.
/// </summary>
public sealed class HapticPulse
{
    private readonly UIFeedbackType type;
    private readonly float interval;
    private float due;

    public HapticPulse(UIFeedbackType type, float interval)
    {
        this.type = type;
        this.interval = interval > 0f ? interval : 0.25f;
    }

    public bool IsRunning { get; private set; }

    public void Start()
    {
        if (IsRunning) return;
        IsRunning = true;
        due = Time.TimeSinceStart;
        Tick();
    }

    public void Stop() => IsRunning = false;

    /// <summary>Vibrates for every interval that came due since the last vibration (more than one after a long frame).</summary>
    public void Tick()
    {
        while (IsRunning && Time.TimeSinceStart >= due)
        {
            HapticFeedback.Generate(type);
            due += interval;
        }
    }
}
