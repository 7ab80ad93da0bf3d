namespace Glossworks;

/// <summary>How the hint's hand moves between the gesture's two points.</summary>
public enum HintPath
{
    /// <summary>Press at From, move quickly to To, release.</summary>
    Swipe,

    /// <summary>Press at From, move at a steady pace to To, release.</summary>
    Drag,

    /// <summary>Press at From and keep still.</summary>
    Hold,

    /// <summary>Move from From to To and keep pressing at To.</summary>
    DragAndHold,

    /// <summary>Press and release at From, again and again.</summary>
    Tap,

    /// <summary>Back and forth between From and To.</summary>
    Rub,

    /// <summary>Circles around From with the radius |To - From|.</summary>
    Circle,
}
