namespace Glossworks.Engine;

/// <summary>
/// Clips everything below this node to its rectangle (its screen box): drawing and pointer hits alike.
/// Nested masks intersect. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask : Component
{
    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    /// <summary>The clip rectangle in screen pixels.</summary>
    public Rect ScreenRect => RectTransform.Of(SceneObject).GetScreenBounds();
}
