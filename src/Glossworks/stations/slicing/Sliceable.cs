using Glossworks.Engine;

namespace Glossworks;

/// <summary>Marks an object the slicer may cut and says how its pieces are built; every piece carries one too.</summary>
public class Sliceable : Component
{
    [ContentField] private bool _isSolid = true;
    [ContentField] private bool _reverseWindTriangles;
    [ContentField] private bool _useGravity;
    [ContentField] private bool _shareVertices;
    [ContentField] private bool _smoothVertices;

    /// <summary>Close each piece with a flat cap over the cut.</summary>
    public bool IsSolid
    {
        get => _isSolid;
        set => _isSolid = value;
    }

    /// <summary>For hollow objects: give each piece a back face for every triangle.</summary>
    public bool ReverseWireTriangles
    {
        get => _reverseWindTriangles;
        set => _reverseWindTriangles = value;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>Split triangles reuse a vertex of the piece with the same position, normal and UV.</summary>
    public bool ShareVertices
    {
        get => _shareVertices;
        set => _shareVertices = value;
    }

    /// <summary>Recompute the pieces' normals by averaging the faces around each vertex.</summary>
    public bool SmoothVertices
    {
        get => _smoothVertices;
        set => _smoothVertices = value;
    }
}
