using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Hides the level's face (the avatar standing behind the table) while the camera is asked for one of
/// <see cref="views"/>: from the blender's low views the figure towers over the counter. It is hidden as the
/// camera sets off for such a view and shown again once the camera has arrived on a view it belongs in. Only the
/// renderers it switched off are switched on again. Stands on the level's root beside <see cref="Level"/>.
/// </summary>
public sealed class FaceOutOfViews : Component
{
    /// <summary>The camera positions the face is left out of.</summary>
    public List<CameraPositions> views = new();

    private readonly List<Renderer> hidden = new();
    private readonly List<Renderer> found = new();
    private Level? level;

    protected override void OnCreate() => level = GetComponent<Level>();

    protected override void OnLateFrame()
    {
        var controller = CameraPositionController.Instance;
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
        var face = level.OrNull()?.face.OrNull();
        if (face == null) return;
        found.Clear();
        face.SceneObject.GetComponentsInChildren(found);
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
