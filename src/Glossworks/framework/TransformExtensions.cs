using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

public static class TransformExtensions
{
    /// <summary>Local position <paramref name="pos"/>, no rotation, scale one.</summary>
    public static void ResetLocal(this Transform t, Vector3 pos)
    {
        t.LocalPosition = pos;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    /// <summary>World origin, no world rotation, and a local scale that brings the world scale to about one.</summary>
    public static void ResetWorld(this Transform t)
    {
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var s = t.LossyScale;
        // A zero parent scale cannot be undone; leave that axis at one rather than infinity.
        t.LocalScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
    }

    private static float Inverse(float v) => MathF.Abs(v) < 1e-12f ? 1f : 1f / v;

    /// <summary>The children in the order of <see cref="ActionOnChildren"/>.</summary>
    public static List<Transform> GetAllChildren(this Transform t, bool recursive)
    {
        var list = new List<Transform>();
        t.ActionOnChildren(list.Add, recursive);
        return list;
    }

    /// <summary>
    /// The action on every direct child in index order; then, when recursive, the same on each child in turn:
    /// all children of a level come before the grandchildren of the first child.
    /// </summary>
    public static void ActionOnChildren(this Transform t, Action<Transform> action, bool recursive)
    {
        for (int i = 0; i < t.ChildCount; i++) action(t.GetChild(i));
        if (!recursive) return;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).ActionOnChildren(action, true);
    }

    /// <summary>World pose between two transforms by <paramref name="time"/> (clamped); optionally the local scale too.</summary>
    public static void Lerp(this Transform t, Transform fromTr, Transform toTr, float time, bool scale)
    {
        t.Position = VectorUtil.Lerp(fromTr.Position, toTr.Position, time);
        t.Rotation = QuaternionUtil.Lerp(fromTr.Rotation, toTr.Rotation, time);
        if (scale) t.LocalScale = VectorUtil.Lerp(fromTr.LocalScale, toTr.LocalScale, time);
    }
}
