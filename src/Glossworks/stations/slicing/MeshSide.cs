namespace Glossworks;

/// <summary>Which half of a cut: positive lies where the plane's normal points (a point on the plane is negative).</summary>
public enum MeshSide
{
    Positive = 0,
    Negative = 1,
}
