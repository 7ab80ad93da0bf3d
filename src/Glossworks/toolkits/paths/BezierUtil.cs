/*
 * Evaluates a cubic curve by repeated interpolation, and either collects evenly spaced t values as
 * points or hands them to a callback as line pieces.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>The cubic Bézier curve through absolute control points, and its even sampling.</summary>
public static class BezierUtil
{
    public static Vector3 EvaluateBezier(Vector3 p1, Vector3 p2, Vector3 h1, Vector3 h2, float t)
    {
        // Three blends become two, then one: with x values 0, 0, 8, 8 at t = 0.5, they go 0, 4, 8,
        // then 2, 6, then 4.
        var a = VectorUtil.Lerp(p1, h1, t);
        var b = VectorUtil.Lerp(h1, h2, t);
        var c = VectorUtil.Lerp(h2, p2, t);
        var d = VectorUtil.Lerp(a, b, t);
        var e = VectorUtil.Lerp(b, c, t);
        return VectorUtil.Lerp(d, e, t);
    }

    public static Vector3[] GetBezier(Vector3 p1, Vector3 p2, Vector3 h1, Vector3 h2, int pointsOnBezier)
    {
        // At least 2, so the division by count - 1 cannot be by zero.
        int count = Math.Max(2, pointsOnBezier);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = EvaluateBezier(p1, p2, h1, h2, i / (float)(count - 1));
        return points;
    }

    public static void DrawBezier(Vector3 p1, Vector3 p2, Vector3 h1, Vector3 h2, int pointsOnBezier, Action<Vector3, Vector3>? drawLineAction)
    {
        if (drawLineAction == null) return;
        var previous = p1;
        // Unlike GetBezier, a count below 2 draws nothing.
        for (int i = 1; i < pointsOnBezier; i++)
        {
            var current = EvaluateBezier(p1, p2, h1, h2, i / (float)(pointsOnBezier - 1));
            drawLineAction(previous, current);
            previous = current;
        }
    }
}
