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

    /// <summary>The bowl is away on a microwave trip (the level paused in the mixing state).</summary>
    Trip,

    /// <summary>Chopping on the cutting board.</summary>
    Chopping,

    /// <summary>Rubbing an ingredient over the grater.</summary>
    Grating,

    /// <summary>Holding the blender's blades on.</summary>
    Blending,

    /// <summary>Swiping a stepped ingredient's steps.</summary>
    Swiping,

    /// <summary>Moving the melting spoon over the flame and tipping it over the bowl.</summary>
    Melting,

    /// <summary>Tapping the mortar for the pestle's strokes.</summary>
    Crushing,
}
