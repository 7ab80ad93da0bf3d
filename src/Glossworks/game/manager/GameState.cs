namespace Glossworks;

/// <summary>The two play flags every part reads.</summary>
public static class GameState
{
    /// <summary>A level is being played: set when it starts, cleared at start-up and at the win.</summary>
    public static bool isPlaying;

    /// <summary>A level was won this run.</summary>
    public static bool didWinLevel;

    static GameState() => RunReset.Register(() =>
    {
        isPlaying = false;
        didWinLevel = false;
    });
}
