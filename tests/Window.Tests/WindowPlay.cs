using Glossworks.AutoPlay;

namespace Glossworks.Window.Tests;

/// <summary>The real game in the window, started on a funnel level and played by the auto-player on the window's own clock.</summary>
internal static class WindowPlay
{
    /// <summary>Starts the game on the funnel level <paramref name="pick"/> chooses (−1 when none: the test fails on it) and waits for the main scene.</summary>
    public static WindowHarness OpenOnLevel(Func<int> pick, out int levelIdx)
    {
        int chosen = -1;
        var h = WindowHarness.Start(world =>
        {
            chosen = pick();
            if (chosen >= 0) PlayerData.SelectedLevelIdx = chosen;
            // A returning player: the main panel sends a first-time one to the avatar choice.
            PlayerData.FirstPlaythrough = false;
            world.SceneManager.LoadScene(0);
        });
        levelIdx = chosen;
        if (!h.RunUntil(() => h.World.SceneManager.Active.Name == "MainScene", WindowHarness.MainSceneFrames))
        {
            h.Dispose();
            throw new TimeoutException("the game did not reach the main scene");
        }
        return h;
    }

    /// <summary>An auto-player whose frames are the window's, timed by the window's frame time.</summary>
    public static AutoPlayer Player(WindowHarness h, int seed = 1) => h.Run(() => new AutoPlayer(h.Runner, new PlayVariation(seed, vary: false))
    {
        StepFrame = _ =>
        {
            h.Window.RunFrame();
            return Time.UnscaledDeltaTime;
        },
    });
}
