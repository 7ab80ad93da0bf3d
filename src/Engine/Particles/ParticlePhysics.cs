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
/// The one query particles need from physics, and its gravity. The physics system installs an implementation
/// through <see cref="ParticlePhysics.Use"/>; without one, particles fall under standard gravity and pass
/// through everything.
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
}

public static class ParticlePhysics
{
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    public static IParticlePhysics? Current { get; private set; }

    /// <summary>Installs (or with null, removes) the physics that particles collide with.</summary>
    public static void Use(IParticlePhysics? physics) => Current = physics;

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
