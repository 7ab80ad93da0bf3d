using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>A library shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed, turned and scaled in its body's frame.</summary>
internal sealed class ConvexColliderShape : TransformedShape, IColliderShape
{
    public ConvexColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix linear)
        : base(inner, translation, linear)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>
/// One triangle of a concave mesh collider, with its index in the source mesh. Rays meet it through our own
/// triangle test, which counts its edges and corners as inside, so no ray slips between two neighbours.
/// </summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    // Corners and face normal in the body's frame, where the library asks for local ray casts.
    private readonly Vector3 a, b, c, normal;

    public MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
        var corners = mesh.Indices[index];
        var vertices = mesh.Vertices;
        a = vertices[corners.IndexA].ToNumerics();
        b = vertices[corners.IndexB].ToNumerics();
        c = vertices[corners.IndexC].ToNumerics();
        normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    public Collider Owner { get; }

    public int SourceTriangle { get; }

    /// <summary>How often the library placed this triangle's bounds in the world: each move of its body costs one.</summary>
    internal int BoundsPlaced { get; private set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        BoundsPlaced++;
        base.CalculateBoundingBox(orientation, position, out box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        if (!MeshRayTest.Intersect(origin.ToNumerics(), direction.ToNumerics(), a, b, c, out lambda, out _, out _)) return false;
        normal = this.normal.ToJ();
        return true;
    }
}
