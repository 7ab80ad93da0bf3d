namespace Glossworks.Engine;

/// <summary>Frame and physics time of the running world. Constant within a frame.</summary>
public static class Time
{
    private static Clock C => World.Current?.Clock ?? Fallback;
    private static readonly Clock Fallback = new();

    /// <summary>Scaled seconds of this frame; inside a physics step, the physics step.</summary>
    public static float DeltaTime => C.inPhysicsStep ? C.PhysicsStep * (C.timeScale > 0 ? 1 : 0) : C.deltaTime;

    public static float UnscaledDeltaTime => C.inPhysicsStep ? C.PhysicsStep : C.unscaledDeltaTime;

    /// <summary>Scaled seconds since start; inside a physics step, the physics clock.</summary>
    public static float TimeSinceStart => (float)(C.inPhysicsStep ? C.physicsTime : C.time);

    public static float UnscaledTimeSinceStart => (float)C.unscaledTime;

    /// <summary>Scaled seconds since start at full precision: the clock a routine's timed wait is due by.</summary>
    public static double FrameClock => C.time;

    public static float PhysicsTime => (float)C.physicsTime;

    public static float UnscaledPhysicsTime => (float)C.unscaledPhysicsTime;

    public static float PhysicsStep
    {
        get => C.PhysicsStep;
        set => C.PhysicsStep = value;
    }

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static int FrameCount => C.FrameCount;

    public static bool InPhysicsStep => C.inPhysicsStep;
}
