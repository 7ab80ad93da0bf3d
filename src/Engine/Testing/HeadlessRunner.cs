using System.Numerics;

namespace Glossworks.Engine.Testing;

/// <summary>
/// Runs a world without a window: frames are stepped with a chosen frame time and the pointer is scripted,
/// so game behaviour can be played and checked deterministically.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly string? ownedDataFolder;
    // The lines logged, in blocks made a whole block at a time: a list doubling as lines come would allocate in
    // the frame that logged, which the benchmarks count against the game.
    private const int LogBlock = 1024;
    private readonly List<LogEntry[]> logBlocks = new() { new LogEntry[LogBlock] };
    private int logCount;
    private readonly object logGate = new();

    public HeadlessRunner(string? contentRoot = null, string? dataFolder = null, Platform platform = Platform.Desktop,
        int screenWidth = 540, int screenHeight = 960, int seed = 12345)
    {
        if (dataFolder == null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "glossworks-test-" + Guid.NewGuid().ToString("N"));
            dataFolder = ownedDataFolder;
        }
        DataFolder = dataFolder;
        RandomSource.SeedShared(seed);
        Log.MessageLogged += Capture;
        World = new World(new WorldOptions
        {
            ContentRoot = contentRoot,
            DataFolder = dataFolder,
            Platform = platform,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
        });
        World.App.UrlOpener = uri => OpenedUrls.Add(uri.AbsoluteUri);
        Pointer = new ScriptedPointer(World.Input);
    }

    public World World { get; }

    public string DataFolder { get; }

    public ScriptedPointer Pointer { get; }

    /// <summary>Addresses the game asked to open (nothing is really opened).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>The frame time used by <see cref="Step"/> without an argument.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public IReadOnlyList<LogEntry> Logs
    {
        get
        {
            lock (logGate)
            {
                var all = new List<LogEntry>(logCount);
                for (int i = 0; i < logCount; i++) all.Add(logBlocks[i / LogBlock][i % LogBlock]);
                return all;
            }
        }
    }

    public IEnumerable<LogEntry> LogsAtLeast(LogLevel level) => Logs.Where(l => l.Level >= level);

    public void ClearLogs()
    {
        lock (logGate)
        {
            foreach (var block in logBlocks) Array.Clear(block);
            logCount = 0;
        }
    }

    private void Capture(LogEntry e)
    {
        lock (logGate)
        {
            if (logCount == logBlocks.Count * LogBlock) logBlocks.Add(new LogEntry[LogBlock]);
            logBlocks[logCount / LogBlock][logCount % LogBlock] = e;
            logCount++;
        }
    }

    public void Step(float? frameTime = null) => World.Step(frameTime ?? FrameTime);

    public void Frames(int count, float? frameTime = null)
    {
        for (int i = 0; i < count; i++) Step(frameTime);
    }

    /// <summary>Steps frames until at least that many seconds of real time have passed.</summary>
    public void RunSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(Math.Max(frames, 0), dt);
    }

    /// <summary>Steps until the condition holds (checked after each frame) or the time runs out.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        float elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step(dt);
            elapsed += dt;
        }
        return true;
    }

    public void TapKey(Key key) => World.Input.TapKey(key);

    public void Dispose()
    {
        World.Dispose();
        Log.MessageLogged -= Capture;
        if (ownedDataFolder != null)
        {
            try
            {
                if (Directory.Exists(ownedDataFolder)) Directory.Delete(ownedDataFolder, true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
