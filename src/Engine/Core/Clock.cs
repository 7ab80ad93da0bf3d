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
