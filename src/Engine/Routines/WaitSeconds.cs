namespace Glossworks.Engine;

/// <summary>Scaled seconds: frozen while the time scale is 0; zero still waits one frame.</summary>
public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}
