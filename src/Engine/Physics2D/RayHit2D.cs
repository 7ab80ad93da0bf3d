/*
 * Carries a ray's result as plain fields; Body and Transform are looked up through Collider at
 * each read and are null without one.
 */
using System.Numerics;

namespace Glossworks.Engine;

/// <summary>Where a 2D ray met a collider.</summary>
public struct RayHit2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    public Collider2D Collider;

    public readonly RigidBody2D? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;

    public override readonly string ToString() => $"RayHit2D({Collider} at {Point}, distance {Distance})";
}
