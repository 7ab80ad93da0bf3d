namespace Glossworks.Engine;

public sealed class WorldOptions
{
    /// <summary>The content folder; defaults to the repository's or the application's "content".</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where the player's data lives; defaults to <see cref="Application.DefaultDataFolder"/>.</summary>
    public string? DataFolder { get; init; }

    public Platform? Platform { get; init; }

    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}
