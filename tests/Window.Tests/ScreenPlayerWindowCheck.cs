using Glossworks.AutoPlay;
using Glossworks.AutoPlay.ScreenPlay;
using Glossworks.Engine.Testing;
using Xunit.Abstractions;

namespace Glossworks.Window.Tests;

/// <summary>
/// The player that sees only the screen, in the real window on scripted 1/60 s frames, one level of each kind
/// it plays: it must reach the results of a win within three times the auto-player's steady game seconds for
/// that level (played headless first, on the same frames).
/// </summary>
public class ScreenPlayerWindowCheck
{
    /// <summary>
    /// One level of each kind the player plays, with what it shows. A window play costs minutes on a software
    /// renderer, so CI plays the four that between them cover most kinds; GLOSSWORKS_WINDOW_PLAYS=all plays them all.
    /// </summary>
    private static readonly (string Level, MakeupApplicationType? BonusKind, bool InCi, string Shows)[] Kinds =
    {
        ("Level01", null, true, "the table, shaken, dropped and held, and stirring"),
        ("Level10", null, true, "the knife, then the blades of the blender it fills"),
        ("Level17", null, true, "the stepped tools: a tap, a hold, a move, and the honey's dipper dragged home then swiped"),
        ("BonusLipstick", MakeupApplicationType.Cheeks, true, "the bonus kind page, ingredient pages, the crusher and no-thanks"),
        ("Level04", null, false, "the mortar"),
        ("Level14", null, false, "the crush"),
        ("Level22", null, false, "the grater"),
        ("Level09", null, false, "the blender's pieces dragged to its opening"),
        ("Level19", null, false, "the blender's bowl of berries carried over its jar and tipped into its opening"),
        ("Level02", null, false, "the mortar poured into the palette, towards the camera"),
        ("Level20", null, false, "the melting spoon"),
        ("Makeover01", null, false, "the makeover's pages"),
        ("Sponsor01", null, false, "the sponsor's card on the main panel and its collect on the results"),
        (RankUp, null, false, "a rank-up's collect, the avatar's look and background pages, and the photo filter"),
    };

    /// <summary>The row of the rank-up the main panel offers a returning player who has passed a rank's threshold.</summary>
    private const string RankUp = "RankUp";

    public static IEnumerable<object?[]> Played()
    {
        bool all = Environment.GetEnvironmentVariable("GLOSSWORKS_WINDOW_PLAYS") == "all";
        return Kinds.Where(k => all || k.InCi).Select(k => new object?[] { k.Level, k.BonusKind });
    }

    private readonly ITestOutputHelper output;

    public ScreenPlayerWindowCheck(ITestOutputHelper output) => this.output = output;

    [Theory]
    [MemberData(nameof(Played))]
    public void WinsFromTheScreenWithinThreeTimesTheAutoPlayersTime(string levelName, MakeupApplicationType? bonusKind)
    {
        if (levelName == RankUp)
        {
            TakesTheRankUpFromTheScreen();
            return;
        }
        float bound = 3f * AutoPlayersSeconds(levelName, bonusKind);
        using var h = WindowPlay.OpenOnLevel(() => FunnelIndex(levelName), out int levelIdx);
        Assert.True(levelIdx >= 0, $"{levelName} is in the funnel");
        h.Run(() => h.Window.FrameSeconds = ScreenPlayer.FrameSeconds);
        var hints = new HintCaptures();
        var player = h.Run(() => new ScreenPlayer(h.Runner)
        {
            StepFrame = _ =>
            {
                hints.Frame(h.Window);
                return Time.UnscaledDeltaTime;
            },
            BonusKind = bonusKind is { } kind ? KindWords[kind] : null,
            // The blush's choices as the table and the crusher play them, the last declined.
            Shunned = FunnelLevels.IngredientPictures(a => a is not (BowlAction.DropIn or BowlAction.Shake or BowlAction.Crush)),
            DeclinesOptional = bonusKind != null,
        });
        bool won = h.Run(() => player.PlayToWin(bound + 30f));
        h.Capture(levelName.ToLowerInvariant() + "-screen-player");
        var shows = Kinds.First(k => k.Level == levelName && k.BonusKind == bonusKind).Shows;
        output.WriteLine($"{levelName}: {(won ? "won" : "not won")} in {player.PlayedSeconds:0.0} s of game time; the auto-player's {bound / 3f:0.0} s");
        // Each hint over its step, for a person to look through; a makeover shows no hand.
        h.Run(() => hints.Save(levelName.ToLowerInvariant()));
        output.WriteLine($"hints captured: {string.Join(", ", hints.Taken.Select(t => t.Key))}");
        if (h.Run(() => LevelAssets.GetLevel(levelIdx)?.isTotalMakeover != true)) Assert.NotEmpty(hints.Taken);
        Assert.True(won, $"{levelName} ({shows}): {player.Failure}");
        Assert.True(h.Run(() => GameState.didWinLevel), "the results showed a win");
        Assert.True(player.PlayedSeconds <= bound, $"won in {player.PlayedSeconds:0.0} s of game time, over three times the auto-player's {bound / 3f:0.0} s");
    }

    /// <summary>The rank-up's reward taken from the screen back to the main panel, within three times the auto-player's taking of it.</summary>
    private void TakesTheRankUpFromTheScreen()
    {
        float auto;
        using (var play = new HeadlessRunner())
        {
            OweOneRankUp();
            play.World.SceneManager.LoadScene("MainScene");
            Assert.True(play.RunUntil(() => AutoPlayer.CurrentLevel != null, 10f), "the main scene brought up a level");
            var autoPlayer = new AutoPlayer(play, new PlayVariation(0, false));
            Assert.True(autoPlayer.PlayRankUp(), autoPlayer.Failure);
            auto = autoPlayer.PlayedSeconds;
        }
        float bound = 3f * auto;
        using var h = WindowHarness.Start(world =>
        {
            OweOneRankUp();
            world.SceneManager.LoadScene(0);
        });
        Assert.True(h.RunUntil(() => h.World.SceneManager.Active.Name == "MainScene" && AutoPlayer.CurrentLevel != null, WindowHarness.MainSceneFrames), "the game reached the main scene");
        h.Run(() => h.Window.FrameSeconds = ScreenPlayer.FrameSeconds);
        var player = h.Run(() => new ScreenPlayer(h.Runner)
        {
            StepFrame = _ =>
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            },
        });
        float start = h.Run(() => player.PlayedSeconds);
        bool done = h.Run(() => player.PlayRankUp(bound + 30f));
        h.Capture("rankup-screen-player");
        float seconds = h.Run(() => player.PlayedSeconds) - start;
        output.WriteLine($"{RankUp}: {(done ? "taken" : "not taken")} in {seconds:0.0} s of game time; the auto-player's {auto:0.0} s");
        Assert.True(done, player.Failure);
        Assert.Equal(2, player.MakeoverPages.Count);
        Assert.True(seconds <= bound, $"taken in {seconds:0.0} s of game time, over three times the auto-player's {auto:0.0} s");
    }

    // Rank 3 needs 220: a returning player at rank 2 with a little more is owed one rank-up.
    private static void OweOneRankUp()
    {
        PlayerData.FirstPlaythrough = false;
        PlayerData.PlayerRankIdx = 2;
        PlayerData.PlayerExperince = 220 + 15;
    }

    // The words on the kind page's buttons, as a person reads them.
    private static readonly Dictionary<MakeupApplicationType, string> KindWords = new()
    {
        [MakeupApplicationType.Lips] = "LIPSTICK", [MakeupApplicationType.Eyes] = "EYE SHADOW",
        [MakeupApplicationType.Cheeks] = "BLUSH", [MakeupApplicationType.Face] = "FACE MASK",
    };

    private static int FunnelIndex(string levelName) =>
        Enumerable.Range(0, LevelAssets.GetAmountOfLevels()).FirstOrDefault(i => LevelAssets.GetLevel(i)?.Name == levelName, -1);

    private static float AutoPlayersSeconds(string levelName, MakeupApplicationType? bonusKind)
    {
        int index;
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            index = FunnelIndex(levelName);
        }
        Assert.True(index >= 0, $"{levelName} is in the funnel");
        using var play = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = index;
        AutoPlayer.OpenMainScene(play);
        var player = new AutoPlayer(play, new PlayVariation(0, false)) { BonusKind = bonusKind };
        Assert.True(player.PlayToWin(), player.Failure);
        return player.PlayedSeconds;
    }
}
