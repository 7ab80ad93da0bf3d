using Glossworks.Engine;

namespace Glossworks;

/// <summary>Opens the game on the first scene of the build list.</summary>
public static class FirstScene
{
    /// <summary>
    /// Asks for the first scene and returns true. When it cannot load, the game says why in one line and shows
    /// an empty scene with a camera instead, so the window still opens.
    /// </summary>
    public static bool Load(World world)
    {
        PlayerData.RemoveLeftoverIconWrite();
        var build = world.SceneManager.BuildList;
        var problem = build.Count == 0
            ? "the build list names no scene that exists"
            : world.Content.SceneProblem(build[0]) is { } p ? $"its first scene '{build[0]}' cannot load ({p})" : null;
        if (problem == null)
        {
            world.SceneManager.LoadScene(0);
            return true;
        }
        Log.Error($"{Application.GameName} cannot start: {problem}; showing an empty scene");
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        return false;
    }
}
