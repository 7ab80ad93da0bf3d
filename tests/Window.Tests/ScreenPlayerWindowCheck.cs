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
    [Theory]
    [InlineData("Level01")] // the table, shaken and dropped, and stirring
    [InlineData("Level04")] // the mortar
    [InlineData("Level14")] // the crush
    [InlineData("Level22")] // the grater
    [InlineData("Level17")] // the stepped tools: a tap, a hold, a move, and the honey's dipper dragged home then swiped
    public void WinsFromTheScreenWithinThreeTimesTheAutoPlayersTime(string levelName)
    {
        float bound = 3f * AutoPlayersSeconds(levelName);
        using var h = WindowPlay.OpenOnLevel(() => FunnelLevels.Playable().FirstOrDefault(e => e.Name == levelName, new FunnelLevels.Entry(-1, "")).Index, out int levelIdx);
        Assert.True(levelIdx >= 0, $"{levelName} is in the funnel and playable");
        h.Run(() => h.Window.FrameSeconds = ScreenPlayer.FrameSeconds);
        var player = h.Run(() => new ScreenPlayer(h.Runner)
        {
            StepFrame = _ =>
            {
                h.Window.RunFrame();
                return Time.UnscaledDeltaTime;
            },
        });
        bool won = h.Run(() => player.PlayToWin(bound + 30f));
        h.Capture(levelName.ToLowerInvariant() + "-screen-player");
        Assert.True(won, player.Failure);
        Assert.True(h.Run(() => GameState.didWinLevel), "the results showed a win");
        Assert.True(player.PlayedSeconds <= bound, $"won in {player.PlayedSeconds:0.0} s of game time, over three times the auto-player's {bound / 3f:0.0} s");
    }

    private static float AutoPlayersSeconds(string levelName)
    {
        FunnelLevels.Entry entry;
        using (var probe = new HeadlessRunner())
        {
            AutoPlayer.OpenMainScene(probe);
            entry = FunnelLevels.Playable().First(e => e.Name == levelName);
        }
        using var play = new HeadlessRunner();
        PlayerData.SelectedLevelIdx = entry.Index;
        AutoPlayer.OpenMainScene(play);
        var player = new AutoPlayer(play, new PlayVariation(0, false));
        Assert.True(player.PlayToWin(), player.Failure);
        return player.PlayedSeconds;
    }
}
