using System.Collections;

namespace Glossworks.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal double until;           // for timed waits
    internal int yieldedFrame;       // frame on which the current wait began
    internal long yieldedPhysicsStep;
    internal bool yieldedDuringEndOfFrame;
    internal Func<bool>? condition;
    internal bool conditionValue;    // true: wait until condition; false: wait while
    internal Routine? awaited;

    internal Routine(Component host) { Host = host; }

    public Component Host { get; }

    /// <summary>True until the routine finishes, is stopped, or its host goes away.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        stack.Clear();
        Host.routines?.Remove(this);
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    RealSeconds,
    Condition,
    Routine,
    EndOfFrame,
    PhysicsStep,
}
