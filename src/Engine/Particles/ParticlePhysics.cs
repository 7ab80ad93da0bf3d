using System.Numerics;

namespace Glossworks.Engine;

public static class ParticlePhysics
{
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    private static IParticlePhysics? standIn;

    /// <summary>
    /// What particles collide with: a stand-in given to <see cref="Use"/>, else the current world's 3D physics
    /// (fetched from the world each time, so a disposed world's physics is never used), else none.
    /// </summary>
    public static IParticlePhysics? Current => standIn ?? World.Current?.FindSystem<PhysicsWorld3D>()?.ParticleQueries;

    /// <summary>Puts a stand-in in place of the world's physics (tests); null goes back to the world's.</summary>
    public static void Use(IParticlePhysics? physics) => standIn = physics;

    internal static Vector3 Gravity => Current?.Gravity ?? StandardGravity;
}

/// <summary>One hit of a particle, as <see cref="ParticleSystem.GetCollisionEvents"/> gives it.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Component Collider)
{
    public SceneObject HitObject => Collider.SceneObject;

    public int ColliderInstanceId => Collider.InstanceId;
}
