namespace Glossworks.AutoPlay;

/// <summary>Where the interfering hand aims a play's quit.</summary>
public enum QuitMoment
{
    /// <summary>While the bowl is away on the microwave's trip.</summary>
    Trip,
    /// <summary>While a station is being worked: the board, the grater, the blender, the spoon, the mortar, the steps.</summary>
    Station,
    /// <summary>While the container page offers its containers.</summary>
    ContainerPage,
    /// <summary>While the results count up what the win earned.</summary>
    CountUp,
    /// <summary>At any frame at all.</summary>
    Anywhere,
}
