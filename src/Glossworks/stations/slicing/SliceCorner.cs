using System.Numerics;

namespace Glossworks;

/// <summary>A triangle corner with its own attributes; two corners are one vertex only when all three are equal.</summary>
public readonly record struct SliceCorner(Vector3 Position, Vector3 Normal, Vector2 Uv);
