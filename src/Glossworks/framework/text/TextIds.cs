namespace Glossworks;

/// <summary>The declared text identifiers; this build declares none but the empty one.</summary>
public static class TextIds
{
    public static readonly List<string> allIds = new() { "" };
}
