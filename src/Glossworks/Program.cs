using Glossworks.Engine;

namespace Glossworks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Until the window exists the game runs headless for a few frames, to prove the engine starts.
        using var world = new World();
        Log.Info($"{Application.GameName}: content at {world.Content.Root}, data at {world.App.DataFolder}");
        Log.Info("No window yet: running 60 frames headless.");
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Log.Info($"Ran {Time.FrameCount} frames.");
        return 0;
    }
}
