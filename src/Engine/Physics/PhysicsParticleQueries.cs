using System.Numerics;

namespace Glossworks.Engine;

/// <summary>What particles ask of a 3D physics world: its gravity and segment casts against its solid colliders.</summary>
internal sealed class PhysicsParticleQueries : IParticlePhysics
{
    private const float SurfaceReach = 1e-4f;

    private readonly PhysicsWorld3D world;

    public PhysicsParticleQueries(PhysicsWorld3D world) => this.world = world;

    public Vector3 Gravity => world.Gravity;

    /// <summary>Takes in what code moved once for a whole system's casts, not once per particle.</summary>
    public void BeginCasts() => world.EnsureSynced();

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit)
    {
        hit = default;
        var path = to - from;
        float length = path.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return false;
        var direction = path / length;
        // A step may end exactly on a face and the next start on it, where a cast reports nothing: reaching a
        // hair past the end makes the first of the two hit, so a particle never slips through.
        // Particles need no triangle or texture coordinate: skip working them out on mesh colliders.
        if (!world.Queries.RayCast(from, direction, length + SurfaceReach, layerMask, TriggerQuery.Ignore, out var rh, surfaceDetails: false, sync: false))
            return false;
        var normal = rh.Normal;
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        hit = new ParticleHit { point = rh.Point, normal = normal, distance = rh.Distance, collider = rh.Collider };
        return true;
    }
}
