using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>A shown UI element: a button or a text, with its path, its screen box and, for a text, what it reads.</summary>
public readonly record struct SeenControl(string Path, Rect Box, string Text, bool IsButton, bool OnTop)
{
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public override string ToString() => $"{(IsButton ? "button" : "text")} {Path}{(Text.Length > 0 ? $" \"{Text}\"" : "")}";
}
