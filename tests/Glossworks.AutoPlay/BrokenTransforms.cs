using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.AutoPlay;

/// <summary>The scan a play runs after each step: a pose gone to NaN or infinity is a fault the eye may miss.</summary>
public static class BrokenTransforms
{
    /// <summary>The path of the first live object whose pose holds a NaN or an infinity; null when none does.</summary>
    public static string? Find(World world)
    {
        foreach (var o in world.AllObjects(includeInactive: true))
        {
            var t = o.Transform;
            if (!Finite(t.Position) || !Finite(t.LocalScale) || !Finite(t.Rotation)) return t.GetPath();
        }
        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
