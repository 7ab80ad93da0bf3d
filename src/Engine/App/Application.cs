using System.Diagnostics;

namespace Glossworks.Engine;

public enum Platform
{
    Desktop = 0,
    Android = 1,
    IPhone = 2,
}

/// <summary>The application as game code sees it.</summary>
public static class Application
{
    public const string DataFolderVariable = "GLOSSWORKS_DATA_DIR";
    public const string PlatformVariable = "GLOSSWORKS_PLATFORM";
    public const string GameName = "Glossworks";

    private static AppState S => World.Current?.App ?? throw new InvalidOperationException("no world is running");

    public static Platform Platform => World.Current?.App.Platform ?? PlatformSetting();

    /// <summary>The folder the player's data is kept in (created on demand).</summary>
    public static string DataFolder => S.DataFolder;

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool IsPlaying => World.Current != null;

    /// <summary>Raised when the system reports memory running low (phones do; desktops seldom do).</summary>
    public static event Action? LowMemory;

    internal static void RaiseLowMemory() => LowMemory?.Invoke();

    public static PersistentStore Store => S.Store;

    public static void Quit()
    {
        Log.Info("Application quit requested");
        S.Quit();
    }

    /// <summary>Opens an http or https address in the system's browser; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            S.UrlOpener(uri);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"opening {uri}");
            return false;
        }
    }

    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>Starts the platform's opener with the address as one argument: no shell ever sees it.</summary>
    internal static void OpenWithSystemBrowser(Uri uri)
    {
        ProcessStartInfo psi;
        if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo("explorer.exe");
        else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
        else psi = new ProcessStartInfo("xdg-open");
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var _ = Process.Start(psi);
    }

    /// <summary>
    /// The data folder when none is given: the environment override, else the XDG data home (or the
    /// platform's local application data) with a folder named for the game.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "glossworks");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), GameName);
    }

    public static Platform PlatformSetting()
    {
        var v = Environment.GetEnvironmentVariable(PlatformVariable);
        if (string.IsNullOrWhiteSpace(v)) return Platform.Desktop;
        if (Enum.TryParse<Platform>(v.Trim(), true, out var p)) return p;
        Log.Warning($"{PlatformVariable}='{v}' is not a platform (Desktop, Android, IPhone); using Desktop");
        return Platform.Desktop;
    }
}
