using System.Numerics;

namespace Glossworks;

/// <summary>
/// The hint as drawn this frame: the hand's path in screen pixels (top-left origin, the game's screen size) and
/// the label under it. Not visible while no hint shows.
/// </summary>
public readonly record struct HintScreenPath(HintPath Path, Vector2 From, Vector2 To, string Label, bool Visible);
