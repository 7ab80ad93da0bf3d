using System.Numerics;

namespace Glossworks.Engine;

/// <summary>The pointer as a UI event sees it; one instance is reused for every event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, lower left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the present press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel motion this frame (positive: away from the user).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that took the present press (it gets the release, and the click).</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object being dragged, once a drag began.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The topmost graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>Whether a release now would still count as a click.</summary>
    public bool EligibleForClick { get; internal set; }
}
