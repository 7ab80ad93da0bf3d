using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Hides a part of the set while the camera is asked for one of <see cref="views"/>, where it would stand cut by
/// the screen's edge or in the way. It is hidden as the camera sets off for such a view and shown again once the
/// camera has arrived on a view it belongs in. Only the renderers it switched off are switched on again. Hides its
/// own object unless a subclass names another.
/// </summary>
public class OutOfViews : Component
{
    /// <summary>The camera positions the part is left out of.</summary>
    public List<CameraPositions> views = new();

    // Room for a part's renderers made with the part, so the first hide inside a level does not grow them.
    private readonly List<Renderer> hidden = new(32);
    private readonly List<Renderer> found = new(32);

    /// <summary>What is hidden: the renderers under this object.</summary>
    protected virtual SceneObject? Target => SceneObject;

    protected override void OnLateFrame()
    {
        // A set shown without the camera's controller (a preview, a content test) has no views to leave.
        var controller = CameraPositionController.Current;
        if (controller == null) return;
        var asked = (CameraPositions)controller.cameraPositionIdx;
        if (views.Contains(asked))
        {
            if (hidden.Count == 0) Hide();
            return;
        }
        if (hidden.Count > 0 && controller.CameraTransform is { } camera && CameraPositionController.IsCameraOnPosition(camera.Position, asked)) Show();
    }

    protected override void OnDisable() => Show();

    private void Hide()
    {
        var target = Target;
        if (target == null) return;
        found.Clear();
        target.GetComponentsInChildren(found);
        foreach (var r in found)
        {
            if (!r.Enabled) continue;
            r.Enabled = false;
            hidden.Add(r);
        }
    }

    private void Show()
    {
        foreach (var r in hidden)
            if (r.IsLive()) r.Enabled = true;
        hidden.Clear();
    }
}
