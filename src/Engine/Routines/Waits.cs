namespace Glossworks.Engine;

/// <summary>Something a routine yields to wait on. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits until the end of the current frame (after drawing).</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits until after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait RealSeconds(float seconds) => new WaitRealSeconds(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitWhile(condition);
}

/// <summary>Scaled seconds: frozen while the time scale is 0; zero still waits one frame.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}

/// <summary>Real seconds, regardless of the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}

public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

public sealed class WaitEndOfFrame : Wait
{
    internal WaitEndOfFrame() { }
}

public sealed class WaitPhysicsStep : Wait
{
    internal WaitPhysicsStep() { }
}
