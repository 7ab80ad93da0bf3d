using Glossworks.AutoPlay;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Plays.Tests;

/// <summary>
/// Every funnel entry the auto-player wins, played again with a second hand that interrupts it: long and short
/// frames, the advert pause, the back key on a phone, and the quit it brings, after which a new world over the
/// same data folder goes on from what the store holds. Each shard plays its share.
/// </summary>
public class ChaosPlayTests
{
    private const int QuitsPerPlay = 1;

    // The long run sets more seeds; one entry can be replayed alone by (part of) its name.
    private static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_SEEDS"), out int n) && n > 0 ? n : 5;

    private static string? OnlyEntry => Environment.GetEnvironmentVariable("GLOSSWORKS_CHAOS_ENTRY");

    [Fact]
    public void EveryFunnelEntryIsWonWhileASecondHandInterrupts()
    {
        var entries = FunnelPlayTests.Funnel(() => FunnelLevels.Playable().Concat(FunnelLevels.Bonus()).Concat(FunnelLevels.Makeovers())
            .DistinctBy(e => e.Index).OrderBy(e => e.Index).ToList());
        var failures = new List<string>();
        var tally = new Dictionary<InterferenceKind, int>();
        int quits = 0;
        entries = entries.Where(e => OnlyEntry is not { } only || e.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in PlayShard.Share(entries))
            failures.AddRange(PlayWithInterference(entry, tally, ref quits));
        Console.WriteLine($"interruptions: {string.Join(", ", tally.Select(k => $"{k.Key} {k.Value}"))}; quits and restarts {quits}");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static List<string> PlayWithInterference(FunnelLevels.Entry entry, Dictionary<InterferenceKind, int> tally, ref int quits)
    {
        string folder = Path.Combine(Path.GetTempPath(), "glossworks-chaos-" + Guid.NewGuid().ToString("N"));
        var failures = new List<string>();
        var run = Open(folder, entry.Index);
        try
        {
            bool fromResults = false;
            for (int seed = 1; seed <= Seeds; seed++)
            {
                string where = $"{entry.Name} (seed {seed}, interfered)";
                var hand = new InterferingHand(seed, QuitsPerPlay);
                var before = Rewards.Read();
                string? fault = null;
                bool won = false;
                for (int attempt = 0; attempt <= QuitsPerPlay && !won && fault == null; attempt++)
                {
                    var player = new AutoPlayer(run, new PlayVariation(seed, true)) { Interference = hand };
                    run.ClearLogs();
                    RandomSource.SeedShared(seed);
                    try
                    {
                        won = (!fromResults || player.PlayAgain()) && player.PlayToWin();
                        if (!won) fault = player.Failure;
                        fromResults = won;
                    }
                    catch (GameQuit quit)
                    {
                        quits++;
                        fault = Restart(ref run, folder, entry.Index, quit.Message);
                        fromResults = false;
                    }
                    if (hand.Fault is { } tap) fault = $"a tap on the HUD: {tap}";
                    fault ??= WorldFault(run);
                }
                foreach (var (kind, count) in hand.Counts) tally[kind] = tally.GetValueOrDefault(kind) + count;
                if (fault == null && !won) fault = "not won within its restarts";
                fault ??= Rewards.Read().FaultSince(before);
                if (fault != null)
                {
                    failures.Add($"{where}: {fault}");
                    // The next seed starts from a level of its own.
                    Restart(ref run, folder, entry.Index, "after a fault");
                    fromResults = false;
                }
            }
        }
        finally
        {
            run.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return failures;
    }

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
        if (AutoPlayer.FindBrokenTransform(run.World) is { } broken) return $"a NaN or infinity in the pose of {broken}";
        if (!TimeIsHeld() && Time.TimeScale != 1f)
            return $"the time scale stayed at {Time.TimeScale} with nothing holding it";
        return OwnerlessLoop(run.World);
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

    /// <summary>The stored rewards and level indices; a retried win moves none of the indices and takes nothing back.</summary>
    private readonly record struct Rewards(int Currency, int Experience, int Selected, int Total)
    {
        public static Rewards Read() => new(PlayerData.Currency, PlayerData.PlayerExperince,
            PlayerData.SelectedLevelIdx, PlayerData.TotalLevelIdx);

        public string? FaultSince(Rewards before) =>
            Currency < before.Currency ? $"the currency fell from {before.Currency} to {Currency}"
            : Experience < before.Experience ? $"the experience fell from {before.Experience} to {Experience}"
            : Selected != before.Selected || Total != before.Total ? $"the level indices moved from {before.Selected}/{before.Total} to {Selected}/{Total} on a retried win"
            : null;
    }
}
