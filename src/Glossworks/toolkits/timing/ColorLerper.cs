/*
 * Blends from the start colour to the target colour by the clamped curve factor its base class
 * computes.
 */
using Glossworks.Engine;

namespace Glossworks;

public sealed class ColorLerper : Lerper<Color>
{
    public ColorLerper(Color sv, Color tv, AnimationCurve? ac, float speed, Action? onDone = null, Action? onUpdate = null)
        : base(sv, tv, ac, speed, onDone, onUpdate) { }

    public override Color GetValue() => Color.Lerp(startValue, targetValue, Factor());
}
