using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Writes numbered screen captures ("scrShot_001.png", ...) into "_Game" under the application's data folder.
/// A capture is taken at the end of the frame, once everything is drawn, and takes the lowest free number at
/// that moment, so captures asked for in one frame get numbers of their own.
/// </summary>
public sealed class ScreenShotTool : Component
{
    public const string DefaultName = "scrShot_";
    public const string Folder = "_Game";
    public const int MaxNumber = 998;

    public string sSName = DefaultName;

    public void DoTakeScreenShot() => TakeScreenShot(sSName, "");

    public static void TakeAScreenShot() => TakeScreenShot("", "");

    public static void TakeScreenShot(string? screenShotName, string? path)
    {
        if (World.Current == null) return;
        Host().StartRoutine(CaptureAtEndOfFrame(screenShotName, path));
    }

    private static IEnumerator CaptureAtEndOfFrame(string? screenShotName, string? path)
    {
        yield return Wait.EndOfFrame;
        string? file = NextFreeFile(Application.DataFolder, path, screenShotName);
        if (file == null) yield break;
        if (ScreenCapture.CaptureToFile(file)) Log.Info($"Screen capture written to {file}");
    }

    /// <summary>
    /// The first file name numbered 001 to 998 that does not exist yet; null when all do, or when the path
    /// would lead out of the capture folder.
    /// </summary>
    public static string? NextFreeFile(string dataFolder, string? path, string? screenShotName)
    {
        string root = Path.GetFullPath(Path.Combine(dataFolder, Folder));
        string prefix = Path.GetFullPath(Path.Combine(root, (path ?? "") + (string.IsNullOrEmpty(screenShotName) ? DefaultName : screenShotName)));
        if (!prefix.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"Screen capture refused: '{path}{screenShotName}' leads out of {root}");
            return null;
        }
        for (int i = 1; i <= MaxNumber; i++)
        {
            string file = prefix + i.ToString("000") + ".png";
            if (!File.Exists(file)) return file;
        }
        Log.Warning($"Screen capture skipped: numbers 001 to {MaxNumber} of {prefix} are all taken");
        return null;
    }

    // Captures outlive the object that asked for them, so they run on a host of their own.
    private static ScreenShotTool Host()
    {
        var host = SceneObject.Find(HostName)?.GetComponent<ScreenShotTool>();
        if (host.IsLive()) return host!;
        var obj = new SceneObject(HostName);
        obj.KeepAcrossLoads();
        return obj.AddComponent<ScreenShotTool>();
    }

    private const string HostName = "ScreenShotCaptures";
}
