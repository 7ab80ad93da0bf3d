namespace Glossworks.AutoPlay;

/// <summary>What the player's hand is doing during a frame; the benchmark groups its figures by it.</summary>
public enum PlayPhase
{
    Waiting,
    Tapping,
    Dragging,
    Holding,
    Shaking,
    Stirring,
    Pouring,
}
