/*
 * Runs the game window over one world, disposed on return; the run's result is the exit code.
 */
using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks;

public static class Program
{
    public static int Main(string[] args)
    {
        using var world = new World();
        return GameWindow.Run(world, new WindowOptions { Title = Application.GameName, Antialiasing = true }, w => FirstScene.Load(w));
    }
}
