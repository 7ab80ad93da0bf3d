using System.Globalization;
using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;

namespace Glossworks.Tools.LevelBench;

/// <summary>
/// Plays every funnel level the auto-player can play on the headless "MainScene" and prints its frame times
/// and allocation (and, over every play, the share of each steady phase's frames that allocated nothing), then
/// loads levels over and over and prints the heap and the live asset counts every ten loads. One line per
/// figure, so two runs can be compared by a script. Exits 1 when a play fails or the loads leave assets piling up.
/// </summary>
public static class Program
{
    private const int FrameCapacity = 200_000;

    public static int Main(string[] args)
    {
        bool window = args.Contains("--window");
        int loads = IntArg(args, "--loads", 100);
        string? only = StringArg(args, "--level");
        who = args.Contains("--who");
        uncapped = args.Contains("--uncapped");
        Log.ConsoleLevel = LogLevel.Error;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (window && !GameWindow.DisplayAvailable)
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage.Replace("src/Glossworks", "tools/LevelBench"));
            return GameWindow.NoDisplayExitCode;
        }

        // As the game's window does behind its start; without it the first contacts and sweeps of the run pay for it.
        if (!args.Contains("--cold")) PhysicsWorld3D.PrepareLibraryCode();
        var (levels, stations) = OnTheMainScene(() =>
        {
            var table = FunnelLevels.PlayableOnTheTable();
            // Won with a station the auto-player plays to its end (the grater's rubbing, ...).
            return (table, FunnelLevels.Playable().Except(table).ToList());
        });
        if (only != null) levels = levels.Where(l => l.Name == only).ToList();
        if (only != null) stations = stations.Where(l => l.Name == only).ToList();
        if (levels.Count == 0) Console.WriteLine("no funnel level can be played on the table alone");

        var (blending, cutting) = OnTheMainScene(() =>
        {
            var blender = FunnelLevels.PlayableWithTheBlender();
            return (blender, FunnelLevels.CuttingInTheFirstGroup().Where(c => blender.All(b => b.Index != c.Index)).ToList());
        });
        if (only != null)
        {
            cutting = cutting.Where(l => l.Name == only).ToList();
            blending = blending.Where(l => l.Name == only).ToList();
        }

        int failures = 0;
        foreach (var entry in levels.Concat(stations))
            if (!PlayLevel(entry, p => p.PlayToWin())) failures++;
        // Blender and cutting levels to their win: the chop and blend frames are counted apart.
        foreach (var entry in blending)
            if (!PlayLevel(entry, p => p.PlayToWin())) failures++;
        // Cutting levels that need a station still to come: up to the blender.
        foreach (var entry in cutting)
            if (!PlayLevel(entry, p => p.PlayToTheBlender())) failures++;
        foreach (var line in steady.Lines()) Console.WriteLine(line);
        // What the ended plays' worlds leave behind: a world nothing holds any longer is collected here.
        if (args.Contains("--heap"))
        {
            Settle();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"heap after the headless plays: {GC.GetTotalMemory(true) / (1024.0 * 1024.0):0.0} MB"));
        }
        // The window's plays alone can be narrowed (comma-separated names) after every headless play.
        var windowOnly = StringArg(args, "--window-level")?.Split(',');
        if (window && args.Contains("--settle")) Settle();
        if (window) Console.WriteLine(ProcessState("before the window plays"));
        if (window)
            foreach (var entry in InTheWindow(only).Where(e => windowOnly == null || windowOnly.Contains(e.Name)))
                if (!PlayInWindow(entry)) failures++;
        if (!LoadOverAndOver(loads, window, started: false)) failures++;
        // Started levels wear more than loaded ones (the blinking ingredients, the stations' looks).
        if (!LoadOverAndOver(loads, window, started: true)) failures++;
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// What the funnel's lists say on a main scene of its own. Out of line: a world held in a local of Main
    /// would stay reachable after its end for the whole run, and count in the heap after the plays.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static T OnTheMainScene<T>(Func<T> read)
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return read();
    }

    // The melting station writes these at error level on its ordinary pour path.
    private static readonly HashSet<string> MeltPourLines = new(StringComparer.Ordinal) { "Playing wrong sound", "Playing wrong sound2", "Stopping" };

    private static bool who;
    private static readonly SteadyTotals steady = new();

    // The game holds its window to 60 frames a second; lifted, the figure shows what a frame costs.
    private static bool uncapped;

    private static bool PlayLevel(FunnelLevels.Entry entry, Func<AutoPlayer, bool> play)
    {
        using var run = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(run);
        var stats = new FrameStats(FrameCapacity);
        var whoAllocated = who ? new AllocationWho(stats) : null;
        var player = new AutoPlayer(run, new PlayVariation(1, vary: false), (IFrameRecorder?)whoAllocated ?? stats);
        AllocationProbe.On = who;
        bool ok = play(player);
        AllocationProbe.On = false;
        steady.Add(stats);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {entry.Name}: median {stats.PercentileMs(0.5):0.000} ms, p99 {stats.PercentileMs(0.99):0.000} ms, {stats.BytesPerFrame():0} B/frame"));
        foreach (var phase in Enum.GetValues<PlayPhase>())
        {
            int frames = stats.FramesOf(phase);
            if (frames == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phase {entry.Name} {phase}: {frames} frames, median {stats.PercentileMs(0.5, phase):0.000} ms, p99 {stats.PercentileMs(0.99, phase):0.000} ms, {stats.BytesPerFrame(phase):0} B/frame, {stats.ShareWithoutBytes(phase) * 100:0} % of frames 0 B"));
        }
        if (whoAllocated != null)
            foreach (var line in whoAllocated.Lines(entry.Name)) Console.WriteLine(line);
        if (stats.FramesOf(PlayPhase.Trip) > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trip {entry.Name}: slowest {stats.SlowestOf(PlayPhase.Trip):0.000} ms"));
        var (worst, worstPhase) = stats.Slowest();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slowest {entry.Name}: {worst:0.000} ms while {worstPhase}"));
        var (heaviest, heaviestPhase) = stats.Heaviest();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heaviest {entry.Name}: {heaviest} B while {heaviestPhase}"));
        if (!ok)
        {
            Console.WriteLine($"failed {entry.Name}: {player.Failure}");
            foreach (var w in run.LogsAtLeast(LogLevel.Warning).Select(l => l.Message.Split('\n')[0]).Distinct().TakeLast(8))
                Console.WriteLine($"warning {entry.Name}: {w}");
        }
        // The sound service reports the advert pause, and the main panel its offers ("ZELTATEST: ..."), at error level; neither is a fault.
        var errors = run.LogsAtLeast(LogLevel.Error).Where(l => !l.Message.StartsWith("SoundManager: Pause", StringComparison.Ordinal)
            && !l.Message.StartsWith("ZELTATEST", StringComparison.Ordinal) && !MeltPourLines.Contains(l.Message)).ToList();
        foreach (var e in errors.Take(5)) Console.WriteLine($"error {entry.Name}: {e.Message.Split('\n')[0]}");
        return ok && errors.Count == 0;
    }

    /// <summary>Collects the headless plays' garbage whole, so that no collection of it falls in a window play.</summary>
    private static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    private static string ProcessState(string when)
    {
        var info = GC.GetGCMemoryInfo();
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return string.Create(CultureInfo.InvariantCulture,
            $"process {when}: heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB, committed {info.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB, gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, threads {self.Threads.Count}, jit {System.Runtime.JitInfo.GetCompiledMethodCount()} methods");
    }

    /// <summary>Every funnel entry the auto-player wins: the cooking levels, the bonus levels and the makeovers.</summary>
    private static List<FunnelLevels.Entry> InTheWindow(string? only)
    {
        using var probe = new HeadlessRunner();
        AutoPlayer.OpenMainScene(probe);
        return FunnelLevels.Playable().Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers())
            .DistinctBy(e => e.Index).OrderBy(e => e.Index).Where(e => only == null || e.Name == only).ToList();
    }

    /// <summary>
    /// The same play in the real window at 540 × 960 with the game's antialiasing, on the window's own clock,
    /// with where each frame's time went.
    /// </summary>
    private static bool PlayInWindow(FunnelLevels.Entry entry)
    {
        using var run = new HeadlessRunner();
        using var gameWindow = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Title = "Glossworks level benchmark", Resizable = false, Antialiasing = true });
        gameWindow.FeedInput = false;
        gameWindow.Attach(run.World);
        // As the game's window does behind its start.
        gameWindow.CompileShaders();
        PlayerData.SelectedLevelIdx = entry.Index;
        // The first run's avatar choice is no part of a level's frame.
        PlayerData.FirstPlaythrough = false;
        run.World.SceneManager.LoadScene("MainScene");
        for (int i = 0; i < 600 && AutoPlayer.CurrentLevel == null; i++) gameWindow.RunFrame();
        if (uncapped) run.World.App.TargetFrameRate = 0;
        var stats = new FrameStats(FrameCapacity);
        var parts = new WindowFrameTotals();
        var slow = new SlowFrameLog(4096, FrameCapacity);
        var player = new AutoPlayer(run, new PlayVariation(1, vary: false), stats);
        player.StepFrame = _ =>
        {
            slow.Before(gameWindow);
            gameWindow.RunFrame();
            slow.After(gameWindow, player.Phase);
            parts.Add(gameWindow.LastFrame);
            return Time.UnscaledDeltaTime;
        };
        double processorMs = ProcessorClock.Milliseconds();
        var host = HostShare.Begin();
        bool ok = player.PlayToWin();
        var hostLine = host?.Line(entry.Name);
        processorMs = ProcessorClock.Milliseconds() - processorMs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {entry.Name}: {stats.FramesPerSecond():0.0} fps, p99 {stats.PercentileMs(0.99):0.000} ms{(uncapped ? ", uncapped" : "")}"));
        // Processor time over every thread, the software renderer's included: it holds on a loaded machine, where wall time does not.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cpu {entry.Name}: {processorMs / Math.Max(1, stats.Count):0.00} ms of processor time a frame"));
        if (hostLine != null) Console.WriteLine(hostLine);
        Console.WriteLine(parts.Line(entry.Name));
        foreach (var line in slow.Lines(entry.Name)) Console.WriteLine(line);
        if (!ok) Console.WriteLine($"failed window {entry.Name}: {player.Failure}");
        return ok;
    }

    /// <summary>
    /// Loads the funnel's levels in turn and fails when a level leaves more textures, meshes or materials
    /// alive than it did one round of the funnel earlier: the same level loaded again must cost the same.
    /// Started, each level is also begun (started, its first group on the table) before the next.
    /// </summary>
    private static bool LoadOverAndOver(int loads, bool window, bool started)
    {
        string name = started ? "started loads" : "loads";
        using var run = new HeadlessRunner();
        GameWindow? gameWindow = null;
        if (window)
        {
            gameWindow = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Title = "Glossworks level benchmark", Resizable = false, Antialiasing = true });
            gameWindow.FeedInput = false;
            gameWindow.Attach(run.World);
        }
        try
        {
            AutoPlayer.OpenMainScene(run);
            int count = Math.Max(1, LevelAssets.GetAmountOfLevels());
            var counts = new List<AssetCounts>(loads + 1) { AssetCounts.Now() };
            string? growth = null;
            // A started level's first round fills what the screens keep for later levels (the progress strip's
            // dots): from the second round on, the same level started again must cost the same.
            int warm = started ? count : 0;
            // Every start here follows another level's in the same world (the main scene loaded the first), as
            // a player's second level and later do: what the last level gave back is there to take.
            long startBytes = 0, worstStart = 0;
            var startWho = who ? new StartAllocationWho() : null;
            for (int i = 1; i <= loads; i++)
            {
                PlayerData.SelectedLevelIdx = i % count;
                // Past the first round each level meets what an earlier load of it left (the meshes' collision triangles).
                long begun = startWho != null && i > count ? startWho.Begin() : -1;
                long before = GC.GetAllocatedBytesForCurrentThread();
                GameManager.Instance.LoadLevel(null);
                if (gameWindow != null) gameWindow.RunFrame();
                else run.Frames(2);
                startBytes = Math.Max(startBytes, GC.GetAllocatedBytesForCurrentThread() - before);
                worstStart = Math.Max(worstStart, startBytes);
                if (begun >= 0) startWho!.End(begun);
                if (started) Begin(run, gameWindow, i % count);
                var now = AssetCounts.Now();
                counts.Add(now);
                if (growth == null && i > count + warm && counts[i - count].GrownTo(now) is string grown)
                    growth = $"{name} grew: {grown} from load {i - count} to load {i}, both of funnel entry {i % count}";
                if (i % 10 != 0) continue;
                run.Frames(3);
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                double heap = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
                // The most a level start (the load and its first frames) allocated in these ten loads.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {i} start: up to {startBytes / (1024.0 * 1024.0):0.00} MB allocated"));
                startBytes = 0;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name} {i}: heap {heap:0.00} MB, textures {AssetCensus.Textures + AssetCensus.RenderTextures}, meshes {AssetCensus.Meshes}, materials {AssetCensus.Materials}"));
                var detail = string.Create(CultureInfo.InvariantCulture, $"{name} {i} detail: render textures {AssetCensus.RenderTextures}, objects {run.World.AllObjects(true).Count()}");
                if (gameWindow != null)
                {
                    var gpu = gameWindow.Resources.Stats;
                    detail += string.Create(CultureInfo.InvariantCulture, $", gpu meshes {gpu.Meshes}, gpu textures {gpu.Textures}, gpu {gpu.Bytes / (1024.0 * 1024.0):0.0} MB");
                }
                Console.WriteLine(detail);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name} level start: up to {worstStart / (1024.0 * 1024.0):0.00} MB allocated (a level loaded after another in one world, as a player's second level on)"));
            if (startWho != null)
                foreach (var line in startWho.Lines(name)) Console.WriteLine(line);
            if (loads <= count + warm)
            {
                Console.WriteLine($"{name} failed: {loads} loads never load one of the funnel's {count} levels twice{(started ? " after the first round" : "")}; nothing to compare");
                return false;
            }
            Console.WriteLine(growth ?? $"{name} flat: {counts[^1]} after {loads} loads, as one round of the funnel before");
            return growth == null;
        }
        finally
        {
            gameWindow?.Dispose();
        }
    }

    /// <summary>Starts the level as its start button does and waits for its first group; a level that will not begin is told, not failed.</summary>
    private static void Begin(HeadlessRunner run, GameWindow? gameWindow, int entry)
    {
        var player = new AutoPlayer(run, new PlayVariation(1, vary: false));
        if (gameWindow != null)
            player.StepFrame = _ =>
            {
                gameWindow.RunFrame();
                return Time.UnscaledDeltaTime;
            };
        GameManager.Instance.StartLevel(force: true);
        if (!player.WaitForSpawnedGroup())
            Console.WriteLine($"started loads: funnel entry {entry} did not begin: {player.Failure}");
    }

    private readonly record struct AssetCounts(int Textures, int Meshes, int Materials)
    {
        public static AssetCounts Now() => new(AssetCensus.Textures + AssetCensus.RenderTextures, AssetCensus.Meshes, AssetCensus.Materials);

        /// <summary>What rose from this count to a later one, or null when nothing did.</summary>
        public string? GrownTo(AssetCounts later)
        {
            var grown = new List<string>();
            if (later.Textures > Textures) grown.Add($"textures {Textures} to {later.Textures}");
            if (later.Meshes > Meshes) grown.Add($"meshes {Meshes} to {later.Meshes}");
            if (later.Materials > Materials) grown.Add($"materials {Materials} to {later.Materials}");
            return grown.Count == 0 ? null : string.Join(", ", grown);
        }

        public override string ToString() => $"textures {Textures}, meshes {Meshes}, materials {Materials}";
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
