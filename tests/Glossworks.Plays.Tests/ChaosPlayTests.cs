using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>
/// Every funnel entry the auto-player wins, played again with a second hand that interrupts it: long and short
/// frames, the advert pause, taps on the HUD, the back key on a phone, and quits (by the back key or a kill) at
/// random and at aimed moments, after which a new world over the same data folder goes on from what the store
/// holds. Each win must pay what an undisturbed win of the level pays, once. Each shard plays its share.
/// </summary>
public class ChaosPlayTests
{
    private const int QuitsPerPlay = 1;

    // The long run sets more seeds; one entry can be replayed alone by (part of) its name.
    private static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_SEEDS"), out int n) && n > 0 ? n : 5;

    private static int FirstSeed => int.TryParse(Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_FIRST_SEED"), out int n) && n > 0 ? n : 1;

    // The long run follows its plays in this file, a line a seed.
    private static string? ProgressFile => Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_LOG");

    private static string? OnlyEntry => Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_ENTRY");

    [Fact]
    public void EveryFunnelEntryIsWonWhileASecondHandInterrupts()
    {
        var entries = FunnelPlayTests.Funnel(() => FunnelLevels.Playable().Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers())
            .DistinctBy(e => e.Index).OrderBy(e => e.Index).ToList());
        var failures = new List<string>();
        var tally = new Tally();
        // The real-time features read a clock that moves with the frames played, not with a busy machine's wall time.
        using var clock = new ScriptedDeviceClock();
        entries = entries.Where(e => OnlyEntry is not { } only || e.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(entries);
        var share = PlayShard.Share(entries);
        // The long run splits a shard's share further ("k/n") over more processes.
        if (Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_SPLIT")?.Split('/') is [var k, var n] && int.TryParse(k, out int part) && int.TryParse(n, out int parts))
            share = share.Where((_, i) => i % parts == part - 1).ToList();
        foreach (var entry in share)
            failures.AddRange(PlayWithInterference(entry, tally, clock));
        Console.WriteLine(tally);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// A makeover under a hand ten times as busy, which often pauses the game within a tap: the frames of its
    /// pause may see a confirmed page come and the next one open before the player looks again.
    /// </summary>
    [Fact]
    public void AMakeoverIsWonWhileTheHandPausesWithinItsTaps()
    {
        var entry = FunnelPlayTests.Funnel(FunnelLevels.Makeovers).FirstOrDefault();
        Assert.NotEqual(default, entry);
        using var clock = new ScriptedDeviceClock();
        var failures = new List<string>();
        // The aim of these seeds is the microwave's trip, which a makeover never makes: no quit cuts them short.
        foreach (int seed in PlayShard.Share(new List<int> { 10, 20, 30, 40, 50, 60 }))
        {
            string folder = NewFolder();
            var run = Open(folder, entry.Index);
            try
            {
                var hand = new InterferingHand(seed, 0, clock) { Rate = 0.1 };
                var player = new AutoPlayer(run, new PlayVariation(seed, true)) { Interference = hand };
                RandomSource.SeedShared(seed);
                if (!player.PlayToWin()) failures.Add($"seed {seed}: {player.Failure} (last interruptions: {hand.Recent})");
            }
            finally
            {
                run.Dispose();
                try { Directory.Delete(folder, true); } catch (IOException) { }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static List<string> PlayWithInterference(FunnelLevels.Entry entry, Tally tally, ScriptedDeviceClock clock)
    {
        if (!Undisturbed(entry, out var perWin, out var perNext, out string? failure)) return new List<string> { failure! };
        string folder = NewFolder();
        var failures = new List<string>();
        var run = Open(folder, entry.Index);
        try
        {
            for (int seed = FirstSeed; seed < FirstSeed + Seeds; seed++)
            {
                // Every win is retried from its results, the last one goes on to the next level.
                bool goOn = seed == FirstSeed + Seeds - 1;
                string where = $"{entry.Name} (seed {seed}, interfered)";
                var hand = new InterferingHand(seed, QuitsPerPlay, clock);
                var before = Rewards.Read();
                string? fault = null;
                bool won = false;
                int wins = 0;
                for (int attempt = 0; attempt <= QuitsPerPlay + 1 && !won && fault == null; attempt++)
                {
                    var player = new AutoPlayer(run, new PlayVariation(seed, true)) { Interference = hand };
                    run.ClearLogs();
                    RandomSource.SeedShared(seed);
                    try
                    {
                        // The results are played to their way out, so that all the win pays is booked within this seed.
                        won = player.PlayToWin() && (goOn ? GoOn(player) : player.PlayAgain());
                        if (!won) fault = player.Failure;
                        else wins++;
                    }
                    catch (GameQuit quit)
                    {
                        tally.Quits++;
                        if (quit.AfterWin) wins++;
                        fault = Restart(ref run, folder, entry.Index, quit.Message);
                    }
                    if (hand.Fault is { } tap) fault = $"a tap on the HUD: {tap}";
                    fault ??= WorldFault(run);
                }
                tally.Add(hand);
                if (fault == null && !won) fault = "not won within its restarts";
                fault ??= Rewards.Read().FaultSince(before, perWin, wins, goOn ? perNext : default);
                if (fault != null)
                {
                    failures.Add($"{where}: {fault} (aimed quit: {(hand.Kills ? "kill" : "back key")} at the {hand.Aim}{(hand.AimReached ? "" : ", not reached")}; last interruptions: {hand.Recent})");
                    tally.Faults++;
                    // The next seed starts from a level of its own.
                    Restart(ref run, folder, entry.Index, "after a fault");
                }
                if (ProgressFile is { } progress)
                    File.AppendAllLines(progress, new[] { $"{where}: {(fault == null ? "won" : "FAULT " + failures[^1])}; {tally}" });
            }
        }
        finally
        {
            run.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return failures;
    }

    /// <summary>
    /// What a win no hand disturbs pays, and what going on from its results adds, from one play in a data folder
    /// of its own that starts as the interfered plays' does: the results book the whole win as they open, so
    /// what they show is the win's and what the way on moves is its own.
    /// </summary>
    private static bool Undisturbed(FunnelLevels.Entry entry, out Rewards perWin, out Rewards perNext, out string? failure)
    {
        string folder = NewFolder();
        var run = Open(folder, entry.Index);
        try
        {
            var player = new AutoPlayer(run, new PlayVariation(FirstSeed, true));
            var start = Rewards.Read();
            RandomSource.SeedShared(FirstSeed);
            bool won = player.PlayToWin();
            var atResults = Rewards.Read();
            won = won && player.NextFromResults();
            failure = won ? null : $"{entry.Name} (seed {FirstSeed}, undisturbed): {player.Failure}";
            perWin = atResults.Minus(start);
            perNext = Rewards.Read().Minus(atResults);
            return won;
        }
        finally
        {
            run.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // The way on is taken undisturbed: a quit after it would restart on the next level, which the seed does not play.
    private static bool GoOn(AutoPlayer player)
    {
        var hand = player.Interference;
        player.Interference = null;
        bool on = player.NextFromResults();
        player.Interference = hand;
        return on;
    }

    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "glossworks-chaos-" + Guid.NewGuid().ToString("N"));

    private static HeadlessRunner Open(string folder, int levelIndex)
    {
        var run = new HeadlessRunner(dataFolder: folder, platform: Platform.Android);
        PlayerData.SelectedLevelIdx = levelIndex;
        AutoPlayer.OpenMainScene(run);
        return run;
    }

    /// <summary>
    /// The world thrown away and a new one made over the same folder: the store must read back every value
    /// the old world wrote, and its level must be the one played.
    /// </summary>
    private static string? Restart(ref HeadlessRunner run, string folder, int levelIndex, string why)
    {
        var written = StoreValues();
        run.Dispose();
        run = new HeadlessRunner(dataFolder: folder, platform: Platform.Android);
        var read = StoreValues();
        string? lost = written.Where(kv => !read.TryGetValue(kv.Key, out var v) || v != kv.Value)
            .Select(kv => $"{kv.Key} was {kv.Value}, read back {read.GetValueOrDefault(kv.Key) ?? "nothing"}").FirstOrDefault();
        if (lost != null) return $"{why}: the store lost a value over the restart: {lost}";
        if (PlayerData.SelectedLevelIdx != levelIndex) return $"{why}: the restarted game would play level {PlayerData.SelectedLevelIdx}, not {levelIndex}";
        AutoPlayer.OpenMainScene(run);
        return null;
    }

    /// <summary>
    /// Each key the store's file holds, read through the running world's store by the kind the file names, so
    /// nothing is read as a kind it is not.
    /// </summary>
    private static Dictionary<string, string> StoreValues()
    {
        var store = Application.Store;
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(store.FilePath))!.AsObject();
        return file.ToDictionary(kv => kv.Key, kv => (string?)kv.Value?["t"] switch
        {
            "i" => "int " + store.GetInt(kv.Key),
            "f" => "float " + store.GetFloat(kv.Key).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => "text " + store.GetString(kv.Key),
        });
    }

    /// <summary>What a played world shows that it should not, whatever interrupted it.</summary>
    private static string? WorldFault(HeadlessRunner run)
    {
        if (run.LogsAtLeast(LogLevel.Exception).FirstOrDefault() is { Message: { } m }) return $"exception logged: {m}";
        if (BrokenTransforms.Find(run.World) is { } broken) return $"a NaN or infinity in the pose of {broken}";
        if (!TimeIsHeld() && Time.TimeScale != 1f)
            return $"the time scale stayed at {Time.TimeScale} with nothing holding it";
        return OwnerlessLoop(run.World) ?? RoutineOwners.FindOrphan(run.World);
    }

    // An advert, the photo filter and the settings stop the clock while they show; a slow-motion asks the keeper.
    private static bool TimeIsHeld() =>
        GameManager.IsShowingInterstitial || TimeKeeper.Instance.timeStack.Count > 0
        || Shows(CanvasController.GetOverlay<UI_PhotoFilter>()) || Shows(CanvasController.GetPopup<UI_Settings>());

    private static bool Shows(UI_ElementBase? screen) => screen != null && screen.IsActiveAndEnabled;

    /// <summary>A looping voice still sounding beyond the live sources that loop: one of them lost its owner.</summary>
    private static string? OwnerlessLoop(World world)
    {
        if (AudioOutput.Backend is not SilentAudioBackend silent) return null;
        var voices = silent.Voices;
        var looping = new List<string>();
        for (int v = 0; v < voices.Capacity; v++)
            if (voices.IsPlaying(v) && voices[v].loop) looping.Add(voices[v].clip?.Name ?? "a clip");
        int owners = world.FindAll<AudioSource>().Count(s => s.Loop && s.IsPlaying);
        return looping.Count > owners ? $"{looping.Count} loops sound ({string.Join(", ", looping)}) but only {owners} live sources loop" : null;
    }

    /// <summary>
    /// The stored rewards and level indices. A win pays its followers, likes and currency once; going on from its
    /// results adds the experience and moves the level indices; a retried win does neither and leaves the
    /// unlock progress where it was.
    /// </summary>
    private readonly record struct Rewards(int Currency, int Followers, int Likes, int Experience, float Unlock, int Selected, int Total)
    {
        public static Rewards Read() => new(PlayerData.Currency, PlayerData.FollowerCount, PlayerData.LikesCount,
            PlayerData.PlayerExperince, PlayerData.CurrentUnlockProgress, PlayerData.SelectedLevelIdx, PlayerData.TotalLevelIdx);

        public Rewards Minus(Rewards b) => new(Currency - b.Currency, Followers - b.Followers, Likes - b.Likes,
            Experience - b.Experience, Unlock - b.Unlock, Selected - b.Selected, Total - b.Total);

        private Rewards Plus(Rewards b) => new(Currency + b.Currency, Followers + b.Followers, Likes + b.Likes,
            Experience + b.Experience, Unlock + b.Unlock, Selected + b.Selected, Total + b.Total);

        public string? FaultSince(Rewards before, Rewards perWin, int wins, Rewards goingOn)
        {
            var paid = Minus(before);
            var owed = goingOn;
            for (int w = 0; w < wins; w++) owed = owed.Plus(perWin);
            return paid == owed ? null : $"{wins} win(s){(goingOn == default ? "" : " and the way on")} paid {paid}, where undisturbed they pay {owed}";
        }
    }

    /// <summary>What the hands did over the plays, printed for the figures.</summary>
    private sealed class Tally
    {
        private readonly Dictionary<InterferenceKind, int> kinds = new();
        private readonly Dictionary<string, int> aims = new();

        public int Plays { get; private set; }
        public int Quits { get; set; }
        public int Faults { get; set; }

        public void Add(InterferingHand hand)
        {
            Plays++;
            foreach (var (kind, count) in hand.Counts) kinds[kind] = kinds.GetValueOrDefault(kind) + count;
            string aim = $"{(hand.Kills ? "kill" : "back key")} at the {hand.Aim}{(hand.AimReached ? "" : " (not reached)")}";
            aims[aim] = aims.GetValueOrDefault(aim) + 1;
        }

        public override string ToString() =>
            $"plays {Plays}, faults {Faults}, quits and restarts {Quits}; interruptions: {string.Join(", ", kinds.Select(k => $"{k.Key} {k.Value}"))}; "
            + $"aimed quits: {string.Join(", ", aims.OrderBy(a => a.Key).Select(a => $"{a.Key} {a.Value}"))}";
    }
}
