using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Where a ray met a collider. For mesh colliders also the triangle and its interpolated texture coordinate.</summary>
public struct RayHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>Index of the triangle hit (into the mesh's triangle list, counting triangles), or −1.</summary>
    public int TriangleIndex;

    /// <summary>Texture coordinate at the hit on a mesh collider whose mesh has them; zero otherwise.</summary>
    public Vector2 TextureCoord;

    public readonly RigidBody? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"RayHit({Collider} at {Point}, distance {Distance})";
}
