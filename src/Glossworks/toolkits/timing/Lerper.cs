using Glossworks.Engine;
using Timer = Glossworks.Timing.Timer;

namespace Glossworks;

/// <summary>
/// A value animated from a start to a target over 1 / speed seconds along a curve. The owner calls
/// <see cref="Update"/> every frame and reads <see cref="GetValue"/>; nothing runs until the first <see cref="Restart"/>.
/// </summary>
public abstract class Lerper<T>
{
    public T startValue;
    public T targetValue;
    public AnimationCurve? animationCurve;
    public Timer timer;
    public bool shouldUpdate;

    protected Lerper(T sv, T tv, AnimationCurve? ac, float speed, Action? onDone, Action? onUpdate)
    {
        startValue = sv;
        targetValue = tv;
        animationCurve = ac;
        shouldUpdate = false;
        timer = new Timer(1f, Timer.TimerSetting.Once, onDone, onUpdate);
        timer.SetMultiplier(speed);
        timer.Pause();
    }

    public void Restart()
    {
        timer.Restart();
        shouldUpdate = true;
    }

    public virtual void Update()
    {
        if (shouldUpdate) timer.Update();
    }

    public bool IsPlaying() => timer.IsPlaying();

    public void SetStartValue(T value) => startValue = value;

    public void SetTargetValue(T value) => targetValue = value;

    public abstract T GetValue();

    /// <summary>The curve at the elapsed fraction (which passes 1 after the end), clamped to [0, 1].</summary>
    protected float Factor()
    {
        float t = timer.GetNormalizedTime();
        if (animationCurve != null) t = animationCurve.Evaluate(t);
        return MathUtil.Clamp01(t);
    }
}
