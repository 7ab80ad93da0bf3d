using Glossworks.AutoPlay;
using Glossworks.Engine.Testing;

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
        ("Level19", null, false, "the blender's bowl of berries carried over its jar and tipped"),
        ("Level02", null, false, "the mortar poured into the palette, towards the camera"),
        ("Level20", null, false, "the melting spoon"),
        ("Makeover01", null, false, "the makeover's pages"),
    };

    public static IEnumerable<object?[]> Played()
    {
        bool all = Environment.GetEnvironmentVariable("GLOSSWORKS_WINDOW_PLAYS") == "all";
        return Kinds.Where(k => all || k.InCi).Select(k => new object?[] { k.Level, k.BonusKind });
    }

    [Theory]
    [MemberData(nameof(Played))]
    public void WinsFromTheScreenWithinThreeTimesTheAutoPlayersTime(string levelName, MakeupApplicationType? bonusKind)
    {
        float bound = 3f * AutoPlayersSeconds(levelName, bonusKind);
        using var h = WindowPlay.OpenOnLevel(() => FunnelIndex(levelName), out int levelIdx);
        Assert.True(levelIdx >= 0, $"{levelName} is in the funnel");
        h.Run(() => h.Window.FrameSeconds = ScreenPlayer.FrameSeconds);
        var player = h.Run(() => new ScreenPlayer(h.Runner)
        {
            StepFrame = _ =>
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            },
            BonusKind = bonusKind is { } kind ? KindWords[kind] : null,
            // The blush's choices as the table and the crusher play them, the last declined.
            Shunned = FunnelLevels.IngredientPictures(a => a is not (BowlAction.DropIn or BowlAction.Shake or BowlAction.Crush)),
            DeclinesOptional = bonusKind != null,
        });
        bool won = h.Run(() => player.PlayToWin(bound + 30f));
        h.Capture(levelName.ToLowerInvariant() + "-screen-player");
        Assert.True(won, player.Failure);
        Assert.True(h.Run(() => GameState.didWinLevel), "the results showed a win");
        Assert.True(player.PlayedSeconds <= bound, $"won in {player.PlayedSeconds:0.0} s of game time, over three times the auto-player's {bound / 3f:0.0} s");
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
