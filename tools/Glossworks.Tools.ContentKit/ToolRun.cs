using Glossworks.Engine;
using Glossworks.Engine.Raylib;

namespace Glossworks.Tools.ContentKit;

/// <summary>What the content tools share: where the content and the captures go, options, and the capture window's checks.</summary>
public static class ToolRun
{
    /// <summary>The content folder: GLOSSWORKS_CONTENT, else the repository's.</summary>
    public static string ContentRoot => ContentLibrary.FindDefaultRoot();

    /// <summary>Pictures for a person to look at go beside the content folder, in "captures".</summary>
    public static string CaptureFolder => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(ContentRoot))!, "captures");

    public static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Checks for a display and makes the output folder; then prints every warning or error logged from now on
    /// and counts them. False (with a message) without a display.
    /// </summary>
    public static bool PrepareCapture(string outDir, out Func<int> problems)
    {
        int count = 0;
        problems = () => count;
        if (!GameWindow.DisplayAvailable)
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a");
            return false;
        }
        Directory.CreateDirectory(outDir);
        Log.MessageLogged += e =>
        {
            if (e.Level < LogLevel.Warning) return;
            count++;
            Console.WriteLine($"  log {e.Level}: {e.Message}");
        };
        return true;
    }
}
