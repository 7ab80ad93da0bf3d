/*
 * Moves a vector along the straight line from start to target by the clamped curve factor its base
 * class supplies.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public sealed class Vector3Lerper : Lerper<Vector3>
{
    public Vector3Lerper(Vector3 sv, Vector3 tv, AnimationCurve? ac, float speed, Action? onDone = null, Action? onUpdate = null)
        : base(sv, tv, ac, speed, onDone, onUpdate) { }

    public override Vector3 GetValue() => VectorUtil.Lerp(startValue, targetValue, Factor());
}
