using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>Particles that hit colliders of the given layers bounce, lose life and raise collision hooks.</summary>
public sealed class ParticleCollision
{
    public bool enabled;
    /// <summary>Layer names; empty means every layer.</summary>
    public List<string> layers = new();
    /// <summary>Share of the speed into the surface that comes back out (0 sticks, 1 bounces fully).</summary>
    public float bounce = 0.5f;
    /// <summary>Share of the speed along the surface lost at each hit.</summary>
    public float dampen;
    /// <summary>Share of its lifetime a particle loses at each hit (1 kills it).</summary>
    public float lifetimeLoss;
    /// <summary>Raise <see cref="IParticleCollisionReceiver"/> hooks and keep events for <see cref="ParticleSystem.GetCollisionEvents"/>.</summary>
    public bool sendEvents = true;
}
