namespace Glossworks.Engine;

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
