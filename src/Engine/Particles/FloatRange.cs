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
