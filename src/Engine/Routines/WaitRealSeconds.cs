namespace Glossworks.Engine;

/// <summary>Real seconds, regardless of the time scale.</summary>
public sealed class WaitRealSeconds : Wait
{
    public WaitRealSeconds(float seconds) { Duration = seconds; }
    public float Duration { get; }
}
