using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The game's shared timing primitive: lerps (a parameter from 0 to 1 over a duration, optionally through a
/// curve, reported every step, then a completion) and delayed calls, run on one host that survives scene
/// loads. A routine started here outlives whoever asked for it; keep the handle to stop it.
/// </summary>
public sealed class RoutineHelper : SingletonCreate<RoutineHelper>
{
    public delegate T LerpDelegate<T>(T start, T end, float t);

    public delegate void LerpDelegateNoReturn<T>(T start, T end, float t);

    // ---- float lerps ------------------------------------------------------------------------------

    /// <summary>Reports the ratio clamped to [0, 1] at every step, then calls the completion.</summary>
    public static Routine Lerp(float duration, Action<float>? update, Action? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Instance.StartRoutine(LerpSteps(duration, null, update, completion, unscaledTime, fixedUpdate));

    /// <summary>Reports the curve at the raw (unclamped) ratio at every step, then calls the completion.</summary>
    public static Routine Lerp(float duration, AnimationCurve? curve, Action<float>? update, Action? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Instance.StartRoutine(LerpSteps(duration, curve, update, completion, unscaledTime, fixedUpdate));

    // ---- typed lerps ------------------------------------------------------------------------------

    public static Routine Lerp<T>(T start, T end, float duration, LerpDelegate<T> lerp, Action<T>? update, Action? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, Report(start, end, lerp, update), completion, unscaledTime, fixedUpdate);

    /// <summary>The completion receives <paramref name="end"/> itself, not the last interpolated value.</summary>
    public static Routine Lerp<T>(T start, T end, float duration, LerpDelegate<T> lerp, Action<T>? update, Action<T>? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, Report(start, end, lerp, update), EndWith(end, completion), unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, AnimationCurve? curve, LerpDelegate<T> lerp, Action<T>? update,
        Action? completion, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, curve, Report(start, end, lerp, update), completion, unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, AnimationCurve? curve, LerpDelegate<T> lerp, Action<T>? update,
        Action<T>? completion, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, curve, Report(start, end, lerp, update), EndWith(end, completion), unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, LerpDelegateNoReturn<T> lerp, Action? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, t => lerp(start, end, t), completion, unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, LerpDelegateNoReturn<T> lerp, Action<T>? completion,
        bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, t => lerp(start, end, t), EndWith(end, completion), unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, AnimationCurve? curve, LerpDelegateNoReturn<T> lerp,
        Action? completion, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, curve, t => lerp(start, end, t), completion, unscaledTime, fixedUpdate);

    public static Routine Lerp<T>(T start, T end, float duration, AnimationCurve? curve, LerpDelegateNoReturn<T> lerp,
        Action<T>? completion, bool unscaledTime = false, bool fixedUpdate = false) =>
        Lerp(duration, curve, t => lerp(start, end, t), EndWith(end, completion), unscaledTime, fixedUpdate);

    private static Action<float>? Report<T>(T start, T end, LerpDelegate<T> lerp, Action<T>? update) =>
        update == null ? null : t => update(lerp(start, end, t));

    private static Action? EndWith<T>(T end, Action<T>? completion) => completion == null ? null : () => completion(end);

    // ---- delayed calls and stopping ---------------------------------------------------------------

    /// <summary>Invokes the action after <paramref name="delay"/> seconds of scaled (or, with unscaledTime, real) time.</summary>
    public static Routine DelayedCall(float delay, Action? delayedCall, bool unscaledTime = false) =>
        Instance.StartRoutine(Delayed(delay, delayedCall, unscaledTime));

    /// <summary>
    /// The same delayed call for a delegate its caller keeps, in the frame a <see cref="DelayedCall"/> would run it
    /// (the first after at least <paramref name="delay"/> scaled seconds, at the routines' turn): filed in a list
    /// that one routine of this host steps, so a call made over and over allocates nothing. It cannot be stopped.
    /// </summary>
    public static void DelayedCallKept(float delay, Action call)
    {
        var host = Instance;
        host.keptCalls.Add(new KeptCall(Time.FrameClock + delay, Time.FrameCount, call));
        host.StartKeptCalls();
    }

    private readonly record struct KeptCall(double Until, int Frame, Action Call);

    private readonly List<KeptCall> keptCalls = new(16);
    private Routine? keptCallSteps;

    // Started with the host, so the first kept call makes nothing either.
    protected override void OnEnable()
    {
        if (BecameInstance) StartKeptCalls();
    }

    private void StartKeptCalls()
    {
        if (keptCallSteps is not { IsRunning: true }) keptCallSteps = StartRoutine(StepKeptCalls());
    }

    private IEnumerator StepKeptCalls()
    {
        while (true)
        {
            yield return null;
            double now = Time.FrameClock;
            int frame = Time.FrameCount;
            // In the order filed; a call may file another, which waits for a later frame.
            for (int i = 0; i < keptCalls.Count; i++)
            {
                var c = keptCalls[i];
                if (frame <= c.Frame || now < c.Until - 1e-9) continue;
                keptCalls.RemoveAt(i--);
                try
                {
                    c.Call();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"a delayed call of {c.Call.Method.DeclaringType?.Name}");
                }
            }
        }
    }

    /// <summary>Stops a routine of this host: its remaining steps and its completion never run.</summary>
    public static new void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host is RoutineHelper) routine.Stop();
    }

    public static new void StopAllRoutines()
    {
        if (!SingletonSearch.IsUsable(instance)) return;
        ((Component)instance!).StopAllRoutines();
        instance.keptCalls.Clear();
        instance.StartKeptCalls();
    }

    /// <summary>The clock a routine reads: physics-step time with fixedUpdate, else frame time; scaled or not.</summary>
    public static float GetCurrentTime(bool unscaledTime, bool fixedUpdate)
    {
        if (fixedUpdate) return unscaledTime ? Time.UnscaledPhysicsTime : Time.PhysicsTime;
        return unscaledTime ? Time.UnscaledTimeSinceStart : Time.TimeSinceStart;
    }

    // ---- the routines -----------------------------------------------------------------------------
    // Public so that an object whose sequence must end with it can run the same steps on itself.

    public static IEnumerator LerpSteps(float duration, AnimationCurve? curve, Action<float>? update, Action? completion,
        bool unscaledTime, bool fixedUpdate)
    {
        float start = GetCurrentTime(unscaledTime, fixedUpdate);
        update?.Invoke(curve != null ? curve.Evaluate(0f) : 0f);
        var wait = fixedUpdate ? Wait.PhysicsStep : Wait.EndOfFrame;
        while (true)
        {
            yield return wait;
            // A duration of zero or less is reached at once; dividing by it would give NaN.
            float r = duration > 0f ? (GetCurrentTime(unscaledTime, fixedUpdate) - start) / duration : 1f;
            update?.Invoke(curve != null ? curve.Evaluate(r) : MathUtil.Clamp01(r));
            if (r >= 1f) break;
        }
        completion?.Invoke();
    }

    public static IEnumerator Delayed(float delay, Action? delayedCall, bool unscaledTime)
    {
        yield return unscaledTime ? Wait.RealSeconds(delay) : Wait.Seconds(delay);
        delayedCall?.Invoke();
    }
}
