namespace Glossworks.Engine.Raylib;

/// <summary>
/// Opens the sound device and routes every audio source through it. The window calls <see cref="Start"/>
/// once at start-up and <see cref="Shutdown"/> when it closes. Without a device the game runs silent (and says
/// so once).
/// </summary>
public static class RaylibAudio
{
    private static RaylibAudioBackend? backend;

    public static bool IsStarted => backend != null;

    /// <summary>Whether sound is really heard (a device opened).</summary>
    public static bool HasDevice => backend?.HasDevice ?? false;

    public static void Start()
    {
        if (backend != null) return;
        bool ready;
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Log.Warning($"The sound library could not be loaded ({e.Message}); the game runs silent");
            ready = false;
        }
        if (!ready) Log.Warning("No sound device could be opened; the game runs silent");
        backend = new RaylibAudioBackend(ready);
        AudioOutput.Use(backend);
    }

    public static void Shutdown()
    {
        if (backend == null) return;
        bool device = backend.HasDevice;
        AudioOutput.Use(new SilentAudioBackend()); // disposes the device voices and clips
        backend = null;
        if (device) Raylib_cs.Raylib.CloseAudioDevice();
    }
}
