/*
 * Gives the start value plus the share of the distance to the target that Lerper's clamped factor
 * sets.
 */
using Glossworks.Engine;

namespace Glossworks;

public sealed class FloatLerper : Lerper<float>
{
    public FloatLerper(float sv, float tv, AnimationCurve? ac, float speed, Action? onDone = null, Action? onUpdate = null)
        : base(sv, tv, ac, speed, onDone, onUpdate) { }

    public override float GetValue() => startValue + (targetValue - startValue) * Factor();
}
