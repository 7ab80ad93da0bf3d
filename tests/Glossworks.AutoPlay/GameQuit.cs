namespace Glossworks.AutoPlay;

/// <summary>
/// Thrown out of the auto-player's frame once the game asked to quit: the play ends there and its world is
/// thrown away, as a phone ends the process.
/// </summary>
public sealed class GameQuit : Exception
{
    public GameQuit(string when) : base($"the game quit {when}") { }
}
