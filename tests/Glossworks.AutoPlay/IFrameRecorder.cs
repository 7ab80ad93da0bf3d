namespace Glossworks.AutoPlay;

/// <summary>Hears of every frame the auto-player steps: its phase, wall time and managed bytes allocated.</summary>
public interface IFrameRecorder
{
    void Record(PlayPhase phase, long elapsedTicks, long allocatedBytes);
}
