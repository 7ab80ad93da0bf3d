using System.Numerics;

namespace Glossworks;

/// <summary>Where the hint's hand is along its path a given time after the hint showed.</summary>
public static class HintHandMotion
{
    private const float SwipeMove = 0.8f;
    private const float DragMove = 1.5f;
    private const float DragAndHoldMove = 1.0f;

    /// <summary>Seconds of one round of the hand's motion, after which it starts again.</summary>
    public static float Period(HintPath path) => path switch
    {
        HintPath.Swipe => 1.4f,
        HintPath.Drag => 2.0f,
        HintPath.DragAndHold => 2.2f,
        HintPath.Hold => 1.6f,
        HintPath.Tap => 1.2f,
        HintPath.Rub => 1.2f,
        HintPath.Circle => 1.6f,
        _ => 1f,
    };

    /// <summary>The hand's point <paramref name="seconds"/> after the hint showed (any unit, any y direction).</summary>
    public static Vector2 At(HintPath path, Vector2 from, Vector2 to, float seconds)
    {
        float period = Period(path);
        float t = seconds % period;
        if (t < 0f) t += period;
        switch (path)
        {
            case HintPath.Swipe:
                return Vector2.Lerp(from, to, EaseOut(Math.Min(1f, t / SwipeMove)));
            case HintPath.Drag:
                return Vector2.Lerp(from, to, Math.Min(1f, t / DragMove));
            case HintPath.DragAndHold:
                return Vector2.Lerp(from, to, Smooth(Math.Min(1f, t / DragAndHoldMove)));
            case HintPath.Rub:
                return Vector2.Lerp(from, to, 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / period));
            case HintPath.Circle:
            {
                float radius = Vector2.Distance(from, to);
                float angle = MathF.Tau * t / period;
                return from + radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            default:
                return from;
        }
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
