using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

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
