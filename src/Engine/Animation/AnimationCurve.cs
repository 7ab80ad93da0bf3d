namespace Glossworks.Engine;

/// <summary>How <see cref="AnimationCurve.SetTangents"/> shapes the segments between keys.</summary>
public enum CurveTangents
{
    /// <summary>Inner keys take the slope through their neighbours; the ends are flat.</summary>
    Smooth = 0,
    /// <summary>Straight lines from key to key.</summary>
    Linear = 1,
    /// <summary>Every key flat: each segment eases in and out.</summary>
    Flat = 2,
    /// <summary>Each key's value holds until the next key.</summary>
    Step = 3,
}

public enum CurveWrap
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>One key of a curve: its time, value and the slopes on either side.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A value over time through keys joined by cubic Hermite segments. Outside the keys the wrap modes decide:
/// clamp holds the end value, loop repeats, ping-pong mirrors.
/// </summary>
public sealed class AnimationCurve
{
    public List<Keyframe> keys = new();
    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keyframes) { keys = keyframes.OrderBy(k => k.time).ToList(); }

    public int Length => keys.Count;

    public void AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Count && keys[i].time < key.time) i++;
        keys.Insert(i, key);
    }

    /// <summary>A straight line between two keys.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>Flat tangents at both ends: 3t² − 2t³ between (t0, v0) and (t1, v1).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// A curve through (time, value) points with smooth tangents: each inner key takes the slope of the line
    /// through its neighbours, the first and last keys are flat.
    /// </summary>
    public static AnimationCurve Smooth(params (float time, float value)[] points)
    {
        var curve = new AnimationCurve(points.Select(p => new Keyframe(p.time, p.value)).ToArray());
        curve.SetTangents(CurveTangents.Smooth);
        return curve;
    }

    /// <summary>Time of the first key (0 without keys).</summary>
    public float StartTime => keys.Count == 0 ? 0f : keys[0].time;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>Recomputes every key's tangents.</summary>
    public void SetTangents(CurveTangents mode)
    {
        int n = keys.Count;
        for (int i = 0; i < n; i++)
        {
            var k = keys[i];
            float before = i > 0 ? Slope(keys[i - 1], k) : 0f;
            float after = i < n - 1 ? Slope(k, keys[i + 1]) : 0f;
            switch (mode)
            {
                case CurveTangents.Flat:
                    k.inTangent = k.outTangent = 0f;
                    break;
                case CurveTangents.Linear:
                    k.inTangent = i > 0 ? before : after;
                    k.outTangent = i < n - 1 ? after : before;
                    break;
                case CurveTangents.Step:
                    k.inTangent = k.outTangent = float.PositiveInfinity;
                    break;
                default:
                    k.inTangent = k.outTangent = i == 0 || i == n - 1 ? 0f : Slope(keys[i - 1], keys[i + 1]);
                    break;
            }
            keys[i] = k;
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    /// <summary>A copy with its own key list.</summary>
    public AnimationCurve Copy() => new() { keys = new List<Keyframe>(keys), preWrapMode = preWrapMode, postWrapMode = postWrapMode };

    /// <summary>
    /// The value of the last key at or before t (after wrapping): for values that jump rather than glide,
    /// such as an active flag.
    /// </summary>
    public float EvaluateStep(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        float start = keys[0].time, end = keys[n - 1].time;
        if (t < start) t = Wrap(t, start, end - start, preWrapMode);
        else if (t > end) t = Wrap(t, start, end - start, postWrapMode);
        if (t < start) return keys[0].value;
        int lo = 0, hi = n - 1;
        if (t >= keys[hi].time) return keys[hi].value;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid;
            else hi = mid;
        }
        return keys[lo].value;
    }

    public float Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return 0f;
        if (n == 1) return keys[0].value;
        float start = keys[0].time, end = keys[n - 1].time;
        float length = end - start;
        if (t < start) t = Wrap(t, start, length, preWrapMode);
        else if (t > end) t = Wrap(t, start, length, postWrapMode);
        if (t <= start) return keys[0].value;
        if (t >= end) return keys[n - 1].value;

        // Binary search for the segment holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= t) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], t);
    }

    private static float Wrap(float t, float start, float length, CurveWrap mode)
    {
        if (length <= 0f) return start;
        return mode switch
        {
            CurveWrap.Loop => start + MathUtil.Repeat(t - start, length),
            CurveWrap.PingPong => start + MathUtil.PingPong(t - start, length),
            _ => t,
        };
    }

    private static float Hermite(Keyframe a, Keyframe b, float t)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return a.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value; // stepped
        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
