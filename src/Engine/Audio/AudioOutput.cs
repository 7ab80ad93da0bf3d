namespace Glossworks.Engine;

/// <summary>The backend audio sources use. The window installs its own at start-up; headless runs are silent.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Installs a backend. Call before any world plays sound; sources move to it on their next play.</summary>
    public static void Use(IAudioBackend backend)
    {
        var old = Backend;
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        if (!ReferenceEquals(old, backend)) old.Dispose();
    }
}
