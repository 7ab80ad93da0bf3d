namespace Glossworks.Engine;

/// <summary>Per-world application state: where data lives, the platform, quitting, the store.</summary>
public sealed class AppState
{
    private PersistentStore? store;

    internal AppState(string dataFolder, Platform platform)
    {
        DataFolder = dataFolder;
        Platform = platform;
    }

    public string DataFolder { get; }
    public Platform Platform { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool QuitRequested { get; private set; }

    /// <summary>Opens an address; replaceable so tests can see what would be opened.</summary>
    public Action<Uri> UrlOpener { get; set; } = Application.OpenWithSystemBrowser;

    public PersistentStore Store => store ??= new PersistentStore(Path.Combine(DataFolder, PersistentStore.FileName));

    public void Quit() => QuitRequested = true;
}
