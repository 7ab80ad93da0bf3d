namespace Glossworks.AutoPlay;

/// <summary>Something that steps a played game's frames and counts the game's seconds they took.</summary>
public interface IFrameClock
{
    /// <summary>The game's seconds played so far.</summary>
    float Now { get; }

    /// <summary>Steps one frame.</summary>
    void Frame();
}
