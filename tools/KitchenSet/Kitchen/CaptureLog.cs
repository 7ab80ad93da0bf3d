using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.KitchenSet;

/// <summary>What every capture does first: make sure there is a display, make the output folder, count and print warnings.</summary>
public sealed class CaptureLog
{
    public int Problems { get; private set; }

    /// <summary>Null (with a message) when there is no display to open the window on.</summary>
    public static CaptureLog? Start(string outDir)
    {
        if (!GameWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a");
            return null;
        }
        Directory.CreateDirectory(outDir);
        var log = new CaptureLog();
        Log.MessageLogged += e =>
        {
            if (e.Level < LogLevel.Warning) return;
            log.Problems++;
            Console.WriteLine($"  log {e.Level}: {e.Message}");
        };
        return log;
    }
}
