namespace Glossworks.Window.Tests;

/// <summary>
/// The kitchen as the game shows it, for the checks that draw in it: the kitchen and its camera markers placed,
/// and a main camera with the game's lens.
/// </summary>
internal static class KitchenView
{
    /// <summary>The kitchen, its markers and the main camera, left where it was made.</summary>
    public static (Camera camera, SceneObject markers) Build(World world)
    {
        SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/Kitchen")!);
        var markers = SceneObject.Instantiate(world.Content.LoadTemplate("Kitchen/CameraMarkers")!);
        var go = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 600f;
        return (camera, markers);
    }

    /// <summary>The kitchen with the main camera standing at the named marker.</summary>
    public static Camera At(World world, string marker)
    {
        var (camera, markers) = Build(world);
        var at = markers.Transform.Find(marker)!;
        camera.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        return camera;
    }
}
