using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks;

public static class Program
{
    public static int Main(string[] args)
    {
        using var world = new World();
        return GameWindow.Run(world, new WindowOptions { Title = Application.GameName, Antialiasing = true }, Start);
    }

    /// <summary>Loads the first scene of the build list when it exists; otherwise shows an empty scene.</summary>
    private static void Start(World world)
    {
        var build = world.SceneManager.BuildList;
        if (build.Count > 0 && File.Exists(world.Content.FullPath($"scenes/{build[0]}.scene.json")))
        {
            world.SceneManager.LoadScene(0);
            return;
        }
        Log.Info(build.Count == 0
            ? "The build list names no scene; showing an empty scene"
            : $"The first scene of the build list, '{build[0]}', does not exist yet; showing an empty scene");
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }
}
