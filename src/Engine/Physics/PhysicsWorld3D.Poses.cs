using System.Numerics;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

public sealed partial class PhysicsWorld3D
{
    // ---- writing poses back -----------------------------------------------------------------------

    private enum PoseKind { Stepped, Interpolated }

    private int[] versionAtStart = Array.Empty<int>(), versionAfterWrite = Array.Empty<int>();

    private void WriteBack()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.body!;
            if (!j.IsActive && !b.IsKinematic)
            {
                // A body put to sleep keeps the last velocity it was given; at rest it has none.
                ref var data = ref j.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            b.previousPosition = b.writtenPosition;
            b.previousRotation = b.writtenRotation;
            var rot = j.Orientation.ToNumerics();
            var pos = j.Position.ToNumerics() - Vector3.Transform(b.centerOfMass, rot);
            if (VectorUtil.NearlyEqual(pos, b.writtenPosition) && JitterMath.NearlySameRotation(rot, b.writtenRotation)) continue;
            b.writtenPosition = pos;
            b.writtenRotation = rot;
            writeSet.Add(b);
        }
        if (writeSet.Count > 0) WritePhase(PoseKind.Stepped, 0f);
    }

    /// <summary>
    /// Writes the bodies of <see cref="writeSet"/> to their transforms. A parent body's write moves the
    /// transforms of bodies below it, so further passes put those back at their own pose until nothing moves.
    /// Every body this phase moved is then marked as written by us, not by code.
    /// </summary>
    private void WritePhase(PoseKind kind, float alpha)
    {
        int n = bodies.Count;
        if (versionAtStart.Length < n)
        {
            versionAtStart = new int[Math.Max(n, versionAtStart.Length * 2)];
            versionAfterWrite = new int[versionAtStart.Length];
        }
        for (int i = 0; i < n; i++)
        {
            versionAtStart[i] = bodies[i].Transform.Version;
            versionAfterWrite[i] = int.MinValue;
            bodies[i].inWriteSet = false;
        }
        foreach (var b in writeSet) b.inWriteSet = true;
        foreach (var b in writeSet)
        {
            Write(b, kind, alpha);
            versionAfterWrite[b.slot] = b.Transform.Version;
        }
        for (int pass = 0; pass < 8; pass++)
        {
            bool wrote = false;
            for (int i = 0; i < n; i++)
            {
                var b = bodies[i];
                int v = b.Transform.Version;
                bool moved = versionAfterWrite[i] != int.MinValue ? v != versionAfterWrite[i] : v != versionAtStart[i];
                if (!moved) continue;
                Write(b, kind, alpha);
                versionAfterWrite[i] = b.Transform.Version;
                wrote = true;
            }
            if (!wrote) break;
        }
        for (int i = 0; i < n; i++)
        {
            var b = bodies[i];
            int v = b.Transform.Version;
            if (v == versionAtStart[i]) continue;
            if (kind == PoseKind.Stepped)
            {
                b.writtenVersion = v;
                // Our own writes moved these colliders; they need no second look.
                foreach (var c in b.colliders)
                    if (!c.shapeDirty) c.syncedVersion = c.Transform.Version;
            }
            else b.interpolatedVersion = v;
        }
    }

    private static void Write(RigidBody b, PoseKind kind, float alpha)
    {
        if (kind == PoseKind.Interpolated && b.inWriteSet)
            b.Transform.SetPositionAndRotation(Vector3.Lerp(b.previousPosition, b.writtenPosition, alpha),
                Quaternion.Slerp(b.previousRotation, b.writtenRotation, alpha));
        else
            b.Transform.SetPositionAndRotation(b.writtenPosition, b.writtenRotation);
    }

    /// <summary>Before drawing: interpolated bodies show the pose between their last two steps.</summary>
    public override void AfterLateFrame()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A transform moved since the step was moved by code: show it where code put it.
            if (!b.Interpolate || b.Transform.Version != b.writtenVersion) continue;
            if (VectorUtil.NearlyEqual(b.previousPosition, b.writtenPosition) && JitterMath.NearlySameRotation(b.previousRotation, b.writtenRotation)) continue;
            writeSet.Add(b);
        }
        if (writeSet.Count == 0) return;
        var clock = World.Clock;
        float step = clock.PhysicsStep;
        float alpha = step > 0 ? MathUtil.Clamp01((float)((clock.time - clock.physicsTime) / step)) : 1f;
        WritePhase(PoseKind.Interpolated, alpha);
    }

    /// <summary>After drawing: frame code and the next step see the stepped pose again.</summary>
    public override void EndOfFrame()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.interpolatedVersion == int.MinValue) continue;
            // Moved again after the interpolated write: code did it, and the next step takes it in.
            if (b.Transform.Version == b.interpolatedVersion) writeSet.Add(b);
            b.interpolatedVersion = int.MinValue;
        }
        if (writeSet.Count > 0) WritePhase(PoseKind.Stepped, 1f);
    }
}
