/*
 * Answers segment casts by testing the listed floors and keeping the nearest hit, while counting
 * the casts made.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Particles;

/// <summary>Physics stand-in: segments against the floors of the scene, by their object's layer.</summary>
public sealed class FloorPhysics : IParticlePhysics
{
    public readonly List<FloorCollider> floors = new();
    public int casts;

    public Vector3 Gravity { get; set; } = new(0, -10, 0);

    public bool CastSegment(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit)
    {
        casts++;
        hit = default;
        float best = float.MaxValue;
        foreach (var f in floors)
        {
            if (!f.IsLive() || (layerMask & (1 << f.SceneObject.Layer)) == 0) continue;
            float y = f.Transform.Position.Y;
            // Only downward crossings count: a start on the plane misses, an end on it hits. This
            // also keeps the divisor below above zero. From 3 to -1 with a floor at 0, s is 0.75.
            if (!(from.Y > y && to.Y <= y)) continue;
            float s = (from.Y - y) / (from.Y - to.Y);
            var p = Vector3.Lerp(from, to, s);
            float d = Vector3.Distance(from, p);
            if (d >= best) continue;
            best = d;
            hit = new ParticleHit { point = p, normal = Vector3.UnitY, distance = d, collider = f };
        }
        return best < float.MaxValue;
    }
}
