using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Normalised linear interpolation, not spherical: cheaper, and the same path for small turns.</summary>
public sealed class QuaternionLerper : Lerper<Quaternion>
{
    public QuaternionLerper(Quaternion sv, Quaternion tv, AnimationCurve? ac, float speed, Action? onDone = null, Action? onUpdate = null)
        : base(sv, tv, ac, speed, onDone, onUpdate) { }

    public override Quaternion GetValue() => QuaternionUtil.Lerp(startValue, targetValue, Factor());
}
