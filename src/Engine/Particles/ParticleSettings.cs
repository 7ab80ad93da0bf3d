using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>A number that is either constant or drawn between two bounds for each particle.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float constant) { min = max = constant; }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsConstant => min == max;

    public readonly float Sample(RandomSource rng) => min == max ? min : rng.Range(min, max);

    public static implicit operator FloatRange(float constant) => new(constant);

    public override readonly string ToString() => IsConstant ? $"{min}" : $"{min}..{max}";
}

/// <summary>A colour that is either constant or drawn between two colours (one blend factor for all channels).</summary>
public struct ColorRange
{
    public Color min, max;

    public ColorRange(Color constant) { min = max = constant; }

    public ColorRange(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly bool IsConstant => min == max;

    public readonly Color Sample(RandomSource rng) => min == max ? min : Color.LerpUnclamped(min, max, rng.Value);

    public static implicit operator ColorRange(Color constant) => new(constant);
}

public enum ParticleSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local = 0,
    /// <summary>Particles stay where they were emitted when the system moves.</summary>
    World = 1,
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

/// <summary>A number of particles at a time of each cycle, repeated <see cref="cycles"/> times.</summary>
public sealed class ParticleBurst
{
    public float time;
    public int count = 10;
    public int cycles = 1;
    /// <summary>Seconds between repeats.</summary>
    public float interval = 0.01f;

    public ParticleBurst() { }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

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

public enum SubEmitterTrigger
{
    Birth = 0,
    Collision = 1,
    Death = 2,
}

/// <summary>Another system that emits where this system's particles are born, hit something or die.</summary>
public sealed class SubEmitter
{
    public ParticleSystem? system;
    public SubEmitterTrigger trigger = SubEmitterTrigger.Death;
    public int count = 1;
}

/// <summary>
/// Content forms: a range is a number or <c>[min, max]</c>; a colour range is a colour or two colours
/// (<c>["#FFC0CB", "#FFFFFF"]</c> or <c>{"min": c, "max": c}</c>).
/// </summary>
internal static class ParticleContent
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ValueConverters.Register(typeof(FloatRange), ReadFloatRange);
        ValueConverters.Register(typeof(ColorRange), ReadColorRange);
    }

    private static bool ReadFloatRange(JsonElement j, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (j.ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(j.GetSingle());
            return true;
        }
        if (j.ValueKind == JsonValueKind.Array && j.GetArrayLength() == 2 && j[0].ValueKind == JsonValueKind.Number && j[1].ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(j[0].GetSingle(), j[1].GetSingle());
            return true;
        }
        if (j.ValueKind == JsonValueKind.Object && j.TryGetProperty("min", out var a) && j.TryGetProperty("max", out var b)
            && a.ValueKind == JsonValueKind.Number && b.ValueKind == JsonValueKind.Number)
        {
            value = new FloatRange(a.GetSingle(), b.GetSingle());
            return true;
        }
        error = "expected a number or [min, max]";
        return false;
    }

    private static bool ReadColorRange(JsonElement j, out object? value, out string? error)
    {
        value = null;
        error = null;
        ValueConverters.TryGet(typeof(Color), out var color);
        bool twoColours = j.ValueKind == JsonValueKind.Array && j.GetArrayLength() == 2 && j[0].ValueKind != JsonValueKind.Number;
        if (twoColours && color(j[0], out var a, out error) && color(j[1], out var b, out error))
        {
            value = new ColorRange((Color)a!, (Color)b!);
            return true;
        }
        if (j.ValueKind == JsonValueKind.Object && j.TryGetProperty("min", out var lo) && j.TryGetProperty("max", out var hi))
        {
            if (color(lo, out var c0, out error) && color(hi, out var c1, out error))
            {
                value = new ColorRange((Color)c0!, (Color)c1!);
                return true;
            }
            return false;
        }
        if (!twoColours && color(j, out var c, out error))
        {
            value = new ColorRange((Color)c!);
            return true;
        }
        error ??= "expected a colour or two colours";
        return false;
    }
}
