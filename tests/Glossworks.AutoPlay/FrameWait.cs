namespace Glossworks.AutoPlay;

/// <summary>Waits on the game's own clock: frames are stepped until something holds, never wall time.</summary>
public static class FrameWait
{
    /// <summary>Steps frames until the condition holds; false once the seconds ran out.</summary>
    public static bool Until<TClock>(TClock clock, Func<bool> condition, float seconds) where TClock : IFrameClock
    {
        float end = clock.Now + seconds;
        while (!condition())
        {
            if (clock.Now >= end) return false;
            clock.Frame();
        }
        return true;
    }
}
