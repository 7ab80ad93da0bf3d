namespace Glossworks;

/// <summary>Names of the music tracks.</summary>
public static class MusicNames
{
    public const string BG_Music = "BG_Music";

    public static readonly List<string> allIds = new() { "", BG_Music };
}
