using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Hides the level's face (the avatar standing behind the table) while the camera is asked for one of its views:
/// from the blender's low views the figure towers over the counter. Stands on the level's root beside
/// <see cref="Level"/>.
/// </summary>
public sealed class FaceOutOfViews : OutOfViews
{
    private Level? level;

    protected override void OnCreate() => level = GetComponent<Level>();

    protected override SceneObject? Target => level.OrNull()?.face.OrNull()?.SceneObject;
}
