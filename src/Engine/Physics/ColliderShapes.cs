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

/// <summary>One triangle of a concave mesh collider, with its index in the source mesh.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index, int sourceTriangle) : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
    }

    public Collider Owner { get; }

    public int SourceTriangle { get; }
}
