using System.Numerics;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>Where particles start and which way they go, in the system's local space.</summary>
public sealed class EmitterShape
{
    public EmitterShapeKind kind = EmitterShapeKind.Cone;
    /// <summary>Degrees, for cones.</summary>
    public float angle = 25f;
    public float radius = 1f;
    public Vector3 boxSize = Vector3.One;
    /// <summary>Spheres: start on the surface instead of inside.</summary>
    public bool fromShell;
    /// <summary>Every particle takes a random direction instead of the shape's.</summary>
    public bool randomDirection;

    /// <summary>A start point and a unit direction.</summary>
    public void Sample(RandomSource rng, out Vector3 position, out Vector3 direction)
    {
        switch (kind)
        {
            case EmitterShapeKind.Cone:
            {
                var u = rng.InsideUnitCircle();
                position = new Vector3(u.X * radius, u.Y * radius, 0f);
                // Points further out lean further out, up to the cone's angle at its rim.
                float spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * MathUtil.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(u.X * spread, u.Y * spread, 1f));
                break;
            }
            case EmitterShapeKind.Sphere:
            {
                var d = rng.OnUnitSphere();
                position = d * (fromShell ? radius : radius * MathF.Cbrt(rng.Value));
                direction = d;
                break;
            }
            case EmitterShapeKind.Box:
                position = new Vector3(rng.Range(-0.5f, 0.5f) * boxSize.X, rng.Range(-0.5f, 0.5f) * boxSize.Y, rng.Range(-0.5f, 0.5f) * boxSize.Z);
                direction = Vector3.UnitZ;
                break;
            case EmitterShapeKind.Edge:
                position = new Vector3(rng.Range(-radius, radius), 0f, 0f);
                direction = Vector3.UnitY;
                break;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                break;
        }
        if (randomDirection) direction = rng.OnUnitSphere();
    }
}

public enum EmitterShapeKind
{
    /// <summary>From the origin along +z.</summary>
    Point = 0,
    /// <summary>From a disc of <see cref="EmitterShape.radius"/> facing +z, spreading up to <see cref="EmitterShape.angle"/>.</summary>
    Cone = 1,
    /// <summary>From inside (or the surface of) a sphere, outwards.</summary>
    Sphere = 2,
    /// <summary>From inside a box of <see cref="EmitterShape.boxSize"/>, along +z.</summary>
    Box = 3,
    /// <summary>From a line along x from −radius to +radius, along +y.</summary>
    Edge = 4,
}
