using System.Numerics;

namespace Glossworks.Engine;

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
