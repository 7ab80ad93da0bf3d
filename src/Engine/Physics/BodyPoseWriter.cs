namespace Glossworks.Engine;

/// <summary>
/// Writes a world's body poses to their transforms: the stepped pose after each step, the interpolated one
/// before drawing and the stepped one again after it. A parent body's write moves the transforms of bodies
/// below it: further passes put the dynamic ones back at their own pose until nothing moves, while one the
/// solver does not move rides with its parent and is left for the world to take in, as a move by code. Every
/// other body a phase moved is then marked as written by us, not by code.
/// </summary>
internal sealed class BodyPoseWriter<TBody> where TBody : PhysicsBody
{
    private enum PoseKind { Stepped, Interpolated }

    private readonly List<TBody> bodies;
    private readonly List<TBody> writeSet = new();
    private int[] versionAtStart = Array.Empty<int>(), versionAfterWrite = Array.Empty<int>();

    public BodyPoseWriter(List<TBody> bodies) => this.bodies = bodies;

    /// <summary>
    /// Room for every body the world holds and <paramref name="more"/> to come, made as bodies are added (or a pool
    /// of them is made) rather than in a later step that moves them.
    /// </summary>
    public void Reserve(int more = 0)
    {
        int n = bodies.Count + more;
        writeSet.EnsureCapacity(n);
        if (versionAtStart.Length >= n) return;
        versionAtStart = new int[Math.Max(n, versionAtStart.Length * 2)];
        versionAfterWrite = new int[versionAtStart.Length];
    }

    /// <summary>After a step: the bodies it moved.</summary>
    public void WriteStepped()
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].TakeSteppedPose()) writeSet.Add(bodies[i]);
        if (writeSet.Count > 0) WritePhase(PoseKind.Stepped, 0f);
    }

    /// <summary>Before drawing: interpolated bodies show the pose between their last two steps.</summary>
    public void WriteInterpolated(Clock clock)
    {
        writeSet.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A transform moved since the step was moved by code: show it where code put it.
            if (!b.Interpolate || b.Transform.Version != b.writtenVersion) continue;
            if (b.MovedInLastStep) writeSet.Add(b);
        }
        if (writeSet.Count == 0) return;
        float step = clock.PhysicsStep;
        float alpha = step > 0 ? MathUtil.Clamp01((float)((clock.time - clock.physicsTime) / step)) : 1f;
        WritePhase(PoseKind.Interpolated, alpha);
    }

    /// <summary>After drawing: frame code and the next step see the stepped pose again.</summary>
    public void RestoreStepped()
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

    private void WritePhase(PoseKind kind, float alpha)
    {
        int n = bodies.Count;
        Reserve();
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
                if (!moved || Rides(b)) continue;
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
            if (v == versionAtStart[i] || Rides(b)) continue;
            if (kind == PoseKind.Stepped)
            {
                b.writtenVersion = v;
                b.MarkCollidersSynced();
            }
            else b.interpolatedVersion = v;
        }
    }

    // Moved only by a parent's write, and not the solver's to place.
    private static bool Rides(TBody b) => !b.inWriteSet && b.FollowsParent;

    private static void Write(TBody b, PoseKind kind, float alpha)
    {
        if (kind == PoseKind.Interpolated && b.inWriteSet) b.WriteInterpolatedPose(alpha);
        else b.WriteSteppedPose();
    }
}
