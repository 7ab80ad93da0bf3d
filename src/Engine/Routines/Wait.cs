namespace Glossworks.Engine;

/// <summary>Something a routine yields to wait on. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Waits until the end of the current frame (after drawing).</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Waits until after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new WaitPhysicsStep();

    private static readonly DurationWaits<WaitSeconds> ScaledWaits = new(s => new WaitSeconds(s));
    private static readonly DurationWaits<WaitRealSeconds> RealWaits = new(s => new WaitRealSeconds(s));

    public static Wait Seconds(float seconds) => ScaledWaits.Get(seconds);
    public static Wait RealSeconds(float seconds) => RealWaits.Get(seconds);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitWhile(condition);
}
