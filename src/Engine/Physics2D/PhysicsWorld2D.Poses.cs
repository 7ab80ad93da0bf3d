/*
 * Carries simulated poses to the scene transforms and smooths them between steps. WriteBack stores
 * the stepped pose of each body, AfterLateFrame shows a blend of the last two, and EndOfFrame puts
 * the stepped pose back. All three fill the shared writeSet and hand it to WritePhase, which also
 * repairs bodies dragged along by a parent. Transform versions tell these writes from changes made
 * by other code.
 */
using System.Numerics;
using Vector2 = System.Numerics.Vector2;

namespace Glossworks.Engine;

public sealed partial class PhysicsWorld2D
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
            // Runs for unmoved bodies too, so one that has stopped ends up with equal poses and
            // AfterLateFrame leaves it out.
            b.previousPosition = b.writtenPosition;
            b.previousAngle = b.writtenAngle;
            var pos = j.Position.ToNumerics();
            float angle = j.Rotation * MathUtil.Rad2Deg;
            if (VectorUtil.NearlyEqual(pos, b.writtenPosition) && MathF.Abs(angle - b.writtenAngle) < 1e-5f) continue;
            b.writtenPosition = pos;
            b.writtenAngle = angle;
            writeSet.Add(b);
        }
        if (writeSet.Count > 0) WritePhase(PoseKind.Stepped, 0f);
    }

    /// <summary>As in the 3D world: writes the set, then puts back bodies moved by a parent body's write.</summary>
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
            // Indexed by slot, so a body's slot must equal its place in bodies.
            versionAfterWrite[b.slot] = b.Transform.Version;
        }
        // Writing a parent moves its children. If a child was written first, its version no longer
        // matches the one noted, so it is written again; that can disturb deeper children, hence
        // the repeat, up to eight times.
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
                // Notes the versions these writes produced; colliders waiting for a rebuild keep
                // their old one.
                b.writtenVersion = v;
                foreach (var c in b.colliders)
                    if (!c.shapeDirty) c.syncedVersion = c.Transform.Version;
            }
            else b.interpolatedVersion = v;
        }
    }

    private static void Write(RigidBody2D b, PoseKind kind, float alpha)
    {
        Vector2 p;
        float a;
        // A body outside the set was only moved by a parent and gets its full stepped pose back,
        // not a blend.
        if (kind == PoseKind.Interpolated && b.inWriteSet)
        {
            p = Vector2.Lerp(b.previousPosition, b.writtenPosition, alpha);
            a = b.previousAngle + MathUtil.DeltaAngle(b.previousAngle, b.writtenAngle) * alpha;
        }
        else
        {
            p = b.writtenPosition;
            a = b.writtenAngle;
        }
        b.Transform.SetPositionAndRotation(new Vector3(p, b.depth), AetherMath.FromZAngle(a));
    }

    public override void AfterLateFrame()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A version other than the written one means something else has moved the body since,
            // so it is left out.
            if (!b.Interpolate || b.Transform.Version != b.writtenVersion) continue;
            if (VectorUtil.NearlyEqual(b.previousPosition, b.writtenPosition) && MathF.Abs(b.previousAngle - b.writtenAngle) < 1e-5f) continue;
            writeSet.Add(b);
        }
        if (writeSet.Count == 0) return;
        var clock = World.Clock;
        float step = clock.PhysicsStep;
        // With a step of 0.02, physicsTime 1.00 and time 1.005, alpha is 0.25; a zero step shows
        // the stepped pose.
        float alpha = step > 0 ? MathUtil.Clamp01((float)((clock.time - clock.physicsTime) / step)) : 1f;
        WritePhase(PoseKind.Interpolated, alpha);
    }

    public override void EndOfFrame()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.interpolatedVersion == int.MinValue) continue;
            // Only a transform still showing the blend is reset; one moved since is left out. The
            // mark is cleared either way.
            if (b.Transform.Version == b.interpolatedVersion) writeSet.Add(b);
            b.interpolatedVersion = int.MinValue;
        }
        if (writeSet.Count > 0) WritePhase(PoseKind.Stepped, 1f);
    }
}
