namespace Glossworks.AutoPlay;

/// <summary>
/// Thrown out of the auto-player's frame once the game asked to quit, or was killed: the play ends there and
/// its world is thrown away, as a phone ends the process.
/// </summary>
public sealed class GameQuit : Exception
{
    public GameQuit(string when, bool afterWin) : base($"the game quit {when}") { AfterWin = afterWin; }

    /// <summary>The level had been won when the game went: its rewards were earned.</summary>
    public bool AfterWin { get; }
}
