using System.Numerics;

namespace Glossworks.Engine;

/// <summary>What a particle's path struck.</summary>
public struct ParticleHit
{
    public Vector3 point;
    /// <summary>Unit normal of the surface, facing the particle.</summary>
    public Vector3 normal;
    public float distance;
    /// <summary>The collider that was hit; its object is the one whose hooks are raised.</summary>
    public Component collider;
}

/// <summary>
/// The one query particles need from physics, and its gravity. The running world's 3D physics answers it
/// (<see cref="ParticlePhysics.Current"/>); a world without 3D physics has nothing to hit, and particles fall
/// under standard gravity.
/// </summary>
public interface IParticlePhysics
{
    /// <summary>World gravity (acceleration, units per second squared).</summary>
    Vector3 Gravity { get; }

    /// <summary>
    /// The nearest non-trigger collider on a layer of the mask that the segment from one world point to another
    /// crosses. Called for every colliding particle every frame, so it must not allocate.
    /// </summary>
    bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit);

    /// <summary>Called before each system's casts of a step; nothing the casts depend on changes until they end.</summary>
    void BeginCasts() { }
}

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

/// <summary>
/// A component with this hook hears of particle hits once per frame per system and object: on the object hit,
/// <paramref name="other"/> is the particle system's object; on the system's object, it is the object hit.
/// Fetch the hits themselves with <see cref="ParticleSystem.GetCollisionEvents"/>.
/// </summary>
public interface IParticleCollisionReceiver
{
    void OnParticleCollision(SceneObject other);
}
