namespace Glossworks.Engine;

/// <summary>The kind of 2D rigid body.</summary>
public enum BodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic = 0,

    /// <summary>Moved only by code (its moves, velocity or transform); pushes dynamic bodies.</summary>
    Kinematic = 1,

    /// <summary>Never moves by itself.</summary>
    Static = 2,
}
