using Glossworks.Engine;

// Kept out of the flat namespace so it never meets System.Threading.Timer or System.Timers.Timer.
namespace Glossworks.Timing;

/// <summary>
/// A countdown its owner advances once per frame (or physics step) by calling <see cref="Update"/>: a speed
/// multiplier, a done callback and a per-step callback, running once or repeating.
/// </summary>
public class Timer
{
    public enum TimerSetting { Once = 0, Repeat = 1 }

    public enum UpdateType { Update = 0, Physics = 1 }

    public bool shouldUpdate;
    public float startTime;
    /// <summary>Seconds left; the last step of a run may take it below 0.</summary>
    public float time;
    public float multiplier;
    public Action? onDone;
    public Action? onUpdate;
    public TimerSetting timerSetting;
    public UpdateType updateType;

    public Timer() { }

    public Timer(float aTime, TimerSetting aTimerSetting, Action? aDoneAction, Action? aOnUpdate) =>
        Init(aTime, aTimerSetting, aDoneAction, aOnUpdate);

    public void Init(float aTime, TimerSetting aTimerSetting, Action? aDoneAction, Action? aOnUpdate)
    {
        shouldUpdate = true;
        startTime = time = aTime;
        multiplier = 1f;
        onDone = aDoneAction;
        onUpdate = aOnUpdate;
        timerSetting = aTimerSetting;
    }

    public void Restart()
    {
        shouldUpdate = true;
        time = startTime;
    }

    public void Pause() => shouldUpdate = false;

    public void Resume() => shouldUpdate = true;

    /// <summary>One step: counts down by the frame time (or the physics step) times the multiplier.</summary>
    public virtual void Update()
    {
        if (!shouldUpdate) return;
        float dt = updateType == UpdateType.Physics ? Time.PhysicsStep : Time.DeltaTime;
        time -= dt * multiplier;
        if (time <= 0f)
        {
            onDone?.Invoke();
            if (timerSetting == TimerSetting.Repeat)
            {
                // The overshoot is dropped: each repeat starts from a full duration.
                shouldUpdate = true;
                time = startTime;
            }
            else
            {
                shouldUpdate = false;
            }
        }
        onUpdate?.Invoke();
    }

    public bool IsDone() => timerSetting == TimerSetting.Once && time <= 0f;

    public bool IsPlaying() => shouldUpdate;

    /// <summary>0 at the start, 1 at the end, above 1 after an overshoot; a timer with no duration is at its end.</summary>
    public float GetNormalizedTime() => startTime == 0f ? 1f : 1f - time / startTime;

    public void SetMultiplier(float aMultiplier) => multiplier = aMultiplier;

    public void SetUpdateType(UpdateType aUpdateType) => updateType = aUpdateType;

    public void SetTime(float aTime) => startTime = time = aTime;

    public void AddOnDoneAction(Action? action) => onDone += action;

    public void AddTime(float d)
    {
        startTime += d;
        time += d;
    }
}
