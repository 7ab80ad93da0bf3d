namespace Glossworks.Engine;

/// <summary>The world's clocks. Read through <see cref="Time"/>.</summary>
public sealed class Clock
{
    public const float DefaultPhysicsStep = 0.02f;

    internal double time, unscaledTime, physicsTime, unscaledPhysicsTime;
    internal float deltaTime, unscaledDeltaTime;
    internal float timeScale = 1f;
    internal bool inPhysicsStep;

    public float PhysicsStep { get; set; } = DefaultPhysicsStep;

    /// <summary>Most physics steps run in one frame; a longer frame drops the rest of its physics time.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 10;

    public int FrameCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        FrameCount++;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * timeScale;
        unscaledTime += realDelta;
        time += deltaTime;
    }
}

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
