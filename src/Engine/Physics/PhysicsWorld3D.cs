using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Glossworks.Engine;

/// <summary>
/// The 3D physics of a world, over the 3D physics library. Bodies and colliders register themselves while
/// enabled; each physics step it takes in what code moved, simulates, writes poses back to the transforms
/// and raises contact and trigger callbacks. See docs/architecture.md, "Physics".
/// </summary>
public sealed class PhysicsWorld3D : WorldSystem
{
    /// <summary>Friction of every body; the library's own default is slippery for tabletop pieces.</summary>
    internal const float DefaultFriction = 0.6f;

    private readonly JWorld jworld;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly BodyPoseWriter<RigidBody> poses;
    private readonly ContactTracker3D tracker;
    private readonly List<Collider> movingWhole = new();
    private readonly Stack<int>? freeTreeNodes;
    private bool disposed;

    // Library bodies let go of (a static collider's, a body's that went), left in the library without shapes, for
    // the next static collider or body: a body switched off leaves its colliders standing static (a drop that
    // landed, a board put down), and a cut makes pieces as it takes others away, which would each make one.
    private const int SpareBodiesKept = 32;
    private readonly Stack<JBody> spareBodies = new(SpareBodiesKept);
    private readonly List<Collider> below = new(); // a body's colliders as it comes on, kept for the next
    private float syncingStep;
    private bool registeredSinceSync;
    private int shapesPlacedByMoves;
    private float dampingStep = Clock.DefaultPhysicsStep;
    private Vector3 gravity = new(0f, -9.81f, 0f);

    private static bool libraryCodePrepared;

    /// <summary>
    /// Compiles the physics library's code ahead of the first contacts (about a third of a second, once a
    /// process): the game's window does it behind its start, and a benchmark does it as the window would.
    /// </summary>
    public static void PrepareLibraryCode()
    {
        if (libraryCodePrepared) return;
        libraryCodePrepared = true;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var result = CodeWarmup.Prepare(typeof(JWorld).Assembly);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"PhysicsWorld3D: compiled {result.Prepared} of the physics library's methods ahead in {ms:0} ms, {result.Skipped} left to their first call");
    }

    public PhysicsWorld3D()
    {
        jworld = new JWorld
        {
            // Gravity is ours: the library applies forces one step late, which would make falls lag a step.
            Gravity = JVector.Zero,
            SubstepCount = 2, // the library wants steps of 1/60 s or less; ours are 0.02 s
            // Continuous detection only for pairs that really move: resting bodies gain a step of gravity each step.
            CcdVelocityThreshold = 1f,
            // The library's ids run on across worlds of a process, and its pair tables are ordered by them: solved
            // in the regular order, the same input gives another pile in every fresh world.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        var filter = new LayerFilter(this, jworld.NarrowPhaseFilter);
        jworld.BroadPhaseFilter = filter;
        // Two static colliders never touch, even while they move as a whole: their pairs stay out of the pair set.
        jworld.DynamicTree.Filter = (a, b) => JWorld.DefaultDynamicTreeFilter(a, b)
            && !(a is RigidBodyShape { RigidBody.Tag: Collider } && b is RigidBodyShape { RigidBody.Tag: Collider });
        jworld.NarrowPhaseFilter = filter;
        PhysicsLibraryTables.PreSize(jworld);
        freeTreeNodes = PhysicsLibraryTables.FreeTreeNodes(jworld);
        poses = new BodyPoseWriter<RigidBody>(bodies);
        tracker = new ContactTracker3D(this);
        Queries = new PhysicsQueries3D(this);
        ParticleQueries = new PhysicsParticleQueries(this);
    }

    /// <summary>Bytes the library allocated inside its steps (it grows pair tables as contacts come and go); kept apart from ours.</summary>
    internal long LibraryAllocatedBytes { get; private set; }

    public override int Order => 100;

    /// <summary>
    /// Shapes put back in the library's tree in the last step: those our pose setters placed again, and those
    /// the library reinserted because they left the margin of their box in the tree.
    /// </summary>
    internal int ShapesReinsertedLastStep { get; private set; }

    internal JWorld Library => jworld;
    internal PhysicsQueries3D Queries { get; }

    /// <summary>What this world's particle systems collide with (see <see cref="ParticlePhysics.Current"/>).</summary>
    internal IParticlePhysics ParticleQueries { get; }
    internal IReadOnlyList<Collider> Colliders => colliders;
    internal IReadOnlyList<RigidBody> Bodies => bodies;
    internal LayerTable LayerTable => World?.Layers ?? EmptyLayers;
    private static readonly LayerTable EmptyLayers = new();

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!Collider.IsFinite(value)) return;
            gravity = value;
            foreach (var b in bodies) b.body?.SetActivationState(true);
        }
    }

    /// <summary>Whether queries that do not say otherwise report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal bool TryGetOwner(ulong shapeId, out Collider owner) => shapeOwners.TryGetValue(shapeId, out owner!);

    // ---- registration -----------------------------------------------------------------------------

    internal void Add(RigidBody b)
    {
        if (b.world != null) return;
        b.world = this;
        registeredSinceSync = true;
        b.slot = bodies.Count;
        bodies.Add(b);
        poses.Reserve();
        // One let go of (a piece cut away, a drop that landed) stands static and still, as a new one would start.
        if (!spareBodies.TryPop(out var j))
        {
            j = jworld.CreateRigidBody();
            PhysicsLibraryTables.PreSize(j, PhysicsLibraryTables.ContactsPerBody);
        }
        j.Tag = b;
        j.Friction = DefaultFriction;
        b.body = j;
        var t = b.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        j.Orientation = rot.ToJ();
        j.Position = pos.ToJ();
        b.centerOfMass = Vector3.Zero;
        b.writtenVersion = t.Version;
        b.writtenPosition = b.previousPosition = pos;
        b.writtenRotation = b.previousRotation = rot;
        b.interpolatedVersion = int.MinValue;
        b.hasTargetPosition = b.hasTargetRotation = false;
        b.settingsDirty = b.shapesDirty = true;
        ApplySettings(b);
        b.TakePendingVelocities(out var v, out var w);
        if (!b.IsKinematic && (v != Vector3.Zero || w != Vector3.Zero))
        {
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
        }
        // Colliders already registered below this body now belong to it: have them look again.
        b.SceneObject.GetComponentsInChildren(below);
        foreach (var c in below)
            if (c.world == this) c.syncedVersion = int.MinValue;
        below.Clear();
    }

    internal void Remove(RigidBody b)
    {
        if (b.world != this) return;
        foreach (var c in b.colliders)
        {
            DetachShapes(c, keep: true); // for the collider standing static (a drop that landed)
            c.attached = null;
            c.syncedVersion = int.MinValue; // find a new body, or stand static
        }
        b.colliders.Clear();
        if (b.body != null) Spare(b.body);
        b.body = null;
        int last = bodies.Count - 1;
        bodies[b.slot] = bodies[last];
        bodies[b.slot].slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        b.world = null;
    }

    internal void Add(Collider c)
    {
        if (c.world != null) return;
        c.world = this;
        registeredSinceSync = true;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.attached = null;
        c.shapeDirty = true;
        c.syncedVersion = int.MinValue;
    }

    internal void Remove(Collider c)
    {
        if (c.world != this) return;
        DetachShapes(c, keep: true);
        if (c.attached != null)
        {
            RemoveFrom(c.attached.colliders, c);
            c.attached.shapesDirty = true;
            c.attached = null;
        }
        int last = colliders.Count - 1;
        colliders[c.slot] = colliders[last];
        colliders[c.slot].slot = c.slot;
        colliders.RemoveAt(last);
        c.slot = -1;
        c.world = null;
    }

    // By reference: the list's own Remove makes the type's equality comparer at its first call, in a play's frame.
    private static void RemoveFrom(List<Collider> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c))
            {
                list.RemoveAt(i);
                return;
            }
    }

    // ---- the step ---------------------------------------------------------------------------------

    public override void PhysicsStep(float step)
    {
        if (step <= 0) return;
        if (bodies.Count == 0 && colliders.Count == 0 && !tracker.HasPairs) return;
        if (step != dampingStep)
        {
            dampingStep = step;
            foreach (var b in bodies) b.settingsDirty = true;
        }
        shapesPlacedByMoves = 0;
        // Static colliders that moved since the last step travel there within it, as a whole (see SyncStatic).
        syncingStep = step;
        Sync();
        syncingStep = 0f;
        PrepareBodies(step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long probe = AllocationProbe.Begin();
        jworld.Step(step, false);
        AllocationProbe.End(typeof(JWorld), "library step", probe);
        ShapesReinsertedLastStep = shapesPlacedByMoves + jworld.DynamicTree.UpdatedProxyCount;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        FinishKinematicMoves();
        FinishWholeMoves();
        ClearSleepingVelocities();
        poses.WriteStepped();
        tracker.Collect(bodies, colliders);
        tracker.Dispatch();
    }

    /// <summary>Brings the simulation up to date with what code changed since the last step (queries call it too).</summary>
    internal void EnsureSynced() => Sync();

    private void Sync()
    {
        registeredSinceSync = false;
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.settingsDirty) ApplySettings(b);
            SyncBodyPose(b);
            if (b.shapesDirty) RebuildShapes(b);
        }
    }

    private void PrepareBodies(float step)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.body!;
            if (b.IsKinematic)
            {
                // Kinematic bodies travel to their targets within the step, so they push what lies in the way.
                var v = Vector3.Zero;
                var w = Vector3.Zero;
                if (b.hasTargetPosition) v = (b.targetPosition - b.Position) / step;
                if (b.hasTargetRotation) w = JitterMath.AngularVelocityBetween(j.Orientation.ToNumerics(), b.targetRotation, step);
                j.Velocity = v.ToJ();
                j.AngularVelocity = w.ToJ();
                b.force = b.acceleration = Vector3.Zero;
                UpdateContinuousDetection(b, v, step);
            }
            else
            {
                // Forces and gravity act within the step they are given for. They go in as the library's own
                // velocity change, which it adds at each substep before solving contacts: a single kick before
                // the step would leave resting bodies trembling.
                var dv = Vector3.Zero;
                if (b.force != Vector3.Zero || b.acceleration != Vector3.Zero)
                {
                    dv = (b.force / b.Mass + b.acceleration) * step;
                    b.force = b.acceleration = Vector3.Zero;
                    j.SetActivationState(true);
                }
                if (b.UseGravity && j.IsActive) dv += gravity * step;
                if (dv != Vector3.Zero)
                {
                    ref var data = ref j.Data;
                    data.DeltaVelocity = (data.DeltaVelocity.ToNumerics() + dv / jworld.SubstepCount).ToJ();
                }
                UpdateContinuousDetection(b, j.Velocity.ToNumerics() + dv, step);
            }
            b.velocityBeforeStep = j.Velocity.ToNumerics();
        }
    }

    /// <summary>
    /// Continuous detection costs several times a plain step, so a body gets it only while it moves far
    /// enough in one step to pass through thin geometry (a fifth of its smallest size): falling pieces do,
    /// resting ones do not.
    /// </summary>
    private static void UpdateContinuousDetection(RigidBody b, Vector3 velocity, float step)
    {
        bool fast = velocity.LengthSquared() * step * step > 0.04f * b.smallestExtent * b.smallestExtent;
        if (b.body!.EnableCcd != fast) b.body.EnableCcd = fast;
    }

    private void FinishKinematicMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic || !(b.hasTargetPosition || b.hasTargetRotation)) continue;
            var j = b.body!;
            // Integration leaves a hair of error; land exactly, but leave contacts alone when already there.
            if (b.hasTargetRotation && !JitterMath.NearlySameRotation(j.Orientation.ToNumerics(), b.targetRotation))
                j.Orientation = b.targetRotation.ToJ();
            if (b.hasTargetPosition)
            {
                var target = b.targetPosition + Vector3.Transform(b.centerOfMass, j.Orientation.ToNumerics());
                if (Vector3.DistanceSquared(j.Position.ToNumerics(), target) > 1e-10f) j.Position = target.ToJ();
            }
            b.hasTargetPosition = b.hasTargetRotation = false;
        }
    }

    /// <summary>
    /// Puts each static collider that moved as a whole exactly at its target, straight into the body's data (no
    /// shape is placed again: the step just placed them within a hair of it), and stops it.
    /// </summary>
    private void FinishWholeMoves()
    {
        foreach (var c in movingWhole)
        {
            var sb = c.staticBody;
            if (sb == null) continue;
            ref var data = ref sb.Data;
            data.Position = c.wholeTargetPosition.ToJ();
            data.Orientation = c.wholeTargetRotation.ToJ();
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
        movingWhole.Clear();
    }

    private void ClearSleepingVelocities()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.body!;
            if (j.IsActive || b.IsKinematic) continue;
            // A body put to sleep keeps the last velocity it was given; at rest it has none.
            ref var data = ref j.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Before drawing: interpolated bodies show the pose between their last two steps.</summary>
    public override void AfterLateFrame() => poses.WriteInterpolated(World.Clock);

    /// <summary>After drawing: frame code and the next step see the stepped pose again.</summary>
    public override void EndOfFrame()
    {
        poses.RestoreStepped();
        if (registeredSinceSync) TakeInRegistered();
    }

    /// <summary>
    /// Builds the shapes of what was switched on this frame (a cut's pieces) in the frame that made it, which
    /// allocates anyway, rather than in the next step. Only those: a static collider code moved still travels
    /// there within the next step.
    /// </summary>
    private void TakeInRegistered()
    {
        registeredSinceSync = false;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].syncedVersion == int.MinValue) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.shapesDirty) continue;
            if (b.settingsDirty) ApplySettings(b);
            SyncBodyPose(b);
            RebuildShapes(b);
        }
    }

    // ---- settings and shapes ----------------------------------------------------------------------

    internal void ApplySettings(RigidBody b)
    {
        b.settingsDirty = false;
        var j = b.body;
        if (j == null) return;
        var type = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != type)
        {
            bool wasKinematic = j.MotionType == MotionType.Kinematic;
            j.MotionType = type;
            // A kinematic body's velocity only carried it to its targets; it starts falling from rest.
            if (wasKinematic || type == MotionType.Kinematic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
            b.hasTargetPosition = b.hasTargetRotation = false;
        }
        j.AffectedByGravity = false; // applied by us, see PrepareBodies
        j.Damping = (PhysicsDamping.PerStep(b.Drag, dampingStep), PhysicsDamping.PerStep(b.AngularDrag, dampingStep));
        j.AllowedMotion = (MotionAxes)((int)FrozenAxes.All & ~(int)b.Freeze);
        if (type != MotionType.Static) j.SetActivationState(true);
    }

    /// <summary>Takes in a move of the body's transform by code (not by our own write-back).</summary>
    internal void SyncBodyPose(RigidBody b)
    {
        var t = b.Transform;
        int v = t.Version;
        if (v == b.writtenVersion || v == b.interpolatedVersion) return;
        b.writtenVersion = v;
        var pos = t.Position;
        var rot = t.Rotation;
        if (VectorUtil.NearlyEqual(pos, b.writtenPosition) && JitterMath.NearlySameRotation(rot, b.writtenRotation)) return;
        var j = b.body!;
        j.Orientation = rot.ToJ();
        j.Position = (pos + Vector3.Transform(b.centerOfMass, rot)).ToJ();
        b.writtenPosition = b.previousPosition = pos;
        b.writtenRotation = b.previousRotation = rot;
        if (!b.IsKinematic) j.SetActivationState(true);
    }

    private void SyncCollider(Collider c)
    {
        var t = c.Transform;
        // A layer or trigger change rebuilds the shapes: the library filters a pair only when it first forms.
        if (c.SceneObject.Layer != c.builtLayer || c.IsTrigger != c.builtTrigger) c.shapeDirty = true;
        if (!c.shapeDirty && c.syncedVersion == t.Version && !c.SourceChanged) return;
        c.syncedVersion = t.Version;
        var body = FindBody(c);
        if (body != c.attached)
        {
            DetachShapes(c);
            if (c.attached != null)
            {
                RemoveFrom(c.attached.colliders, c);
                c.attached.shapesDirty = true;
            }
            c.attached = body;
            c.shapeDirty = true;
            if (body != null)
            {
                body.colliders.Add(c);
                body.shapesDirty = true;
                return;
            }
        }
        if (body == null)
        {
            SyncStatic(c);
            return;
        }
        var bt = body.Transform;
        var relative = t.LocalToWorldMatrix * JitterMath.InverseFrame(bt.Position, bt.Rotation);
        if (c.shapeDirty || c.SourceChanged || !JitterMath.NearlyEqual(relative, c.builtRelative)) body.shapesDirty = true;
    }

    private RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.world == this)
                    return rb;
        }
        return null;
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var relative = t.LocalToWorldMatrix * JitterMath.InverseFrame(pos, rot);
        bool placed = JitterMath.NearlyEqual(relative, c.builtRelative);
        if (c.staticBody != null && !placed && !c.shapeDirty && !c.SourceChanged && !c.builtForDynamic && c.Refittable
            && JitterMath.IsFinite(relative))
        {
            // Only its scale or its place on its object changed (a drop shrinking as it is stirred in): the
            // shapes take it as they are, and go back in the tree at their new size.
            c.builtRelative = relative;
            c.Refit(relative);
            foreach (var s in c.shapes) jworld.DynamicTree.Update(s);
            shapesPlacedByMoves += c.shapes.Count;
        }
        else if (c.staticBody == null || c.shapeDirty || c.SourceChanged || !placed)
        {
            if (c.staticBody == null && TakeSpareBody(c, pos, rot, relative)) return;
            DetachShapes(c);
            c.shapeDirty = false;
            c.builtLayer = c.SceneObject.Layer;
            c.builtTrigger = c.IsTrigger;
            c.builtForDynamic = false;
            c.builtRelative = relative;
            if (!c.sourceEdited && c.TakeSpareShapes(false)) c.Refit(relative);
            else
            {
                c.spareShapes.Clear();
                c.sourceEdited = false;
                if (!c.BuildShapes(relative, false, c.shapes)) return;
            }
            c.sourceEdited = false;
            StandStatic(c, pos, rot);
            return;
        }
        var sb = c.staticBody;
        bool turned = !JitterMath.NearlySameRotation(sb.Orientation.ToNumerics(), rot);
        var at = sb.Position.ToNumerics();
        // A turn puts the body exactly in place, so a trailing collider never keeps an old offset with a new turn.
        bool shifted = turned || c.FollowTolerance <= 0f
            ? !VectorUtil.NearlyEqual(at, pos)
            : Vector3.DistanceSquared(at, pos) > c.FollowTolerance * c.FollowTolerance;
        if (!shifted && !turned)
        {
            // One that moved as a whole sleeps while it stays, so the library leaves its shapes alone.
            if (syncingStep > 0f && sb.MotionType == MotionType.Kinematic && sb.IsActive) sb.SetActivationState(false);
            return;
        }
        if (syncingStep > 0f && TravelsAsWhole(c, sb, pos, rot))
        {
            MoveAsWhole(c, sb, pos, rot);
            return;
        }
        // Each of the library's pose setters places every shape of the body again (a mesh's every triangle):
        // a move that also turns writes the position straight into the body's data, and the turn places once.
        shapesPlacedByMoves += c.shapes.Count;
        if (shifted && turned) sb.Data.Position = pos.ToJ();
        else if (shifted) sb.Position = pos.ToJ();
        if (turned) sb.Orientation = rot.ToJ();
    }

    /// <summary>
    /// Whether a static collider's move is one it can travel in a step: up to half its size and a quarter turn's
    /// third. Farther, it is put there (a level's reset, a bowl brought in): carried at that speed it would throw
    /// everything in its way.
    /// </summary>
    private static bool TravelsAsWhole(Collider c, JBody sb, Vector3 pos, Quaternion rot)
    {
        var size = c.LocalBounds.Size * c.Transform.LossyScale;
        float reach = 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
        if (Vector3.DistanceSquared(sb.Position.ToNumerics(), pos) > reach * reach) return false;
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(sb.Orientation.ToNumerics(), rot)));
        return 2f * MathF.Acos(dot) <= MathF.PI / 6f;
    }

    /// <summary>
    /// Before a step, a static collider whose object moved travels there within the step as a kinematic body of
    /// the library: its shapes keep their places in the library's tree while they stay inside their boxes' margin,
    /// where a pose setter would put every shape (a mesh's every triangle) back in the tree, and what lies in its way
    /// is pushed. After the step it is put exactly at its object's pose (<see cref="FinishWholeMoves"/>). At rest it
    /// sleeps, so its shapes cost nothing.
    /// </summary>
    private void MoveAsWhole(Collider c, JBody sb, Vector3 pos, Quaternion rot)
    {
        if (sb.MotionType != MotionType.Kinematic) sb.MotionType = MotionType.Kinematic;
        sb.Velocity = ((pos - sb.Position.ToNumerics()) / syncingStep).ToJ();
        sb.AngularVelocity = JitterMath.AngularVelocityBetween(sb.Orientation.ToNumerics(), rot, syncingStep).ToJ();
        sb.SetActivationState(true);
        c.wholeTargetPosition = pos;
        c.wholeTargetRotation = rot;
        movingWhole.Add(c);
    }

    /// <summary>Rebuilds every shape of a body from its colliders and puts its centre of mass at the body's origin.</summary>
    private void RebuildShapes(RigidBody b)
    {
        b.shapesDirty = false;
        var j = b.body!;
        var rot = j.Orientation.ToNumerics();
        var objectPosition = j.Position.ToNumerics() - Vector3.Transform(b.centerOfMass, rot);
        bool dynamic = !b.IsKinematic;
        var bt = b.Transform;
        var inverseFrame = JitterMath.InverseFrame(bt.Position, bt.Rotation);
        bool refit = CanRefit(b, dynamic, inverseFrame);
        if (!refit)
            foreach (var c in b.colliders) DetachShapes(c, keep: true);

        bool allConvex = true, any = false;
        foreach (var c in b.colliders)
        {
            var relative = c.Transform.LocalToWorldMatrix * inverseFrame;
            c.builtRelative = relative;
            c.shapeDirty = false;
            c.builtLayer = c.SceneObject.Layer;
            c.builtTrigger = c.IsTrigger;
            c.builtForDynamic = dynamic;
            c.syncedVersion = c.Transform.Version;
            if (refit) c.Refit(relative);
            else if (!BuildFiniteShapes(c, relative, dynamic)) continue;
            foreach (var s in c.shapes)
            {
                any = true;
                if (s is not ConvexColliderShape) allConvex = false;
            }
        }

        // The library turns a body about its origin: move the shapes so the origin is the centre of mass.
        var com = Vector3.Zero;
        if (dynamic && any && allConvex)
        {
            float total = 0f;
            foreach (var c in b.colliders)
                foreach (var s in c.shapes)
                {
                    s.CalculateMassInertia(out _, out var cm, out float m);
                    if (!(m > 0) || !float.IsFinite(m)) continue;
                    com += cm.ToNumerics() * m;
                    total += m;
                }
            com = total > 0 ? com / total : Vector3.Zero;
            if (!Collider.IsFinite(com)) com = Vector3.Zero;
            if (com.LengthSquared() > 1e-12f)
                foreach (var c in b.colliders)
                    foreach (var s in c.shapes)
                        if (s is ConvexColliderShape cs)
                            cs.Translation = cs.Translation - com.ToJ();
        }
        b.centerOfMass = com;
        b.smallestExtent = float.PositiveInfinity;
        float largest = 0f;
        var identity = JQuaternion.Identity;
        var origin = JVector.Zero;
        foreach (var c in b.colliders)
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(in identity, in origin, out var box);
                var size = (box.Max - box.Min).ToNumerics();
                b.smallestExtent = MathF.Min(b.smallestExtent, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                largest = MathF.Max(largest, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
            }
        // Refitted shapes stay on the body; the position below places them anew.
        if (!refit)
            foreach (var c in b.colliders) AttachShapes(c, j);
        SetMass(j, b.Mass, dynamic && any && allConvex, largest);
        j.Position = (objectPosition + Vector3.Transform(com, rot)).ToJ();
        if (dynamic) j.SetActivationState(true);
    }

    /// <summary>
    /// Whether a body's rebuild only moves, turns or scales shapes it already has (a piece shrinking as it is
    /// stirred in, a piece let go): each collider unchanged but for its place, its shapes on this body, built for
    /// this kind of body or alike for any, and able to take the new place as they are.
    /// </summary>
    private static bool CanRefit(RigidBody b, bool dynamic, in Matrix4x4 inverseFrame)
    {
        if (b.colliders.Count == 0) return false;
        foreach (var c in b.colliders)
        {
            if (c.shapeDirty || c.SourceChanged || (c.builtForDynamic != dynamic && !c.SameShapeOnAnyBody) || !c.Refittable) return false;
            if (c.shapes[0].RigidBody != b.body) return false;
            if (!JitterMath.IsFinite(c.Transform.LocalToWorldMatrix * inverseFrame)) return false;
        }
        return true;
    }

    /// <summary>
    /// A collider under a pose or scale that is not a number would give shapes without a finite extent, which
    /// the library refuses: it is left out, and the object named.
    /// </summary>
    private static bool BuildFiniteShapes(Collider c, in Matrix4x4 relative, bool dynamic)
    {
        if (!JitterMath.IsFinite(relative))
        {
            Log.Error($"{c.GetType().Name} on '{c.Name}': its place in its body is not a number ({relative}); it collides with nothing");
            return false;
        }
        bool edited = c.sourceEdited;
        c.sourceEdited = false;
        c.spareWorld?.ReleaseSpareBody(c);
        if (!edited && c.TakeSpareShapes(dynamic))
        {
            c.Refit(relative);
            return true;
        }
        c.spareShapes.Clear();
        try
        {
            return c.BuildShapes(relative, dynamic, c.shapes);
        }
        catch (ArgumentException e)
        {
            c.shapes.Clear();
            Log.Error($"{c.GetType().Name} on '{c.Name}': its shape cannot be built ({e.Message}); it collides with nothing");
            return false;
        }
    }

    private static void SetMass(JBody j, float mass, bool fromShapes, float largestSize)
    {
        if (fromShapes)
        {
            try
            {
                j.SetMassInertia(mass);
                if (UsableInverseInertia(j.InverseInertia, mass, largestSize)) return;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // A degenerate shape: fall back to a plain inertia below.
            }
        }
        // Without shapes to measure, or when a sliver or needle would spin without bound: a ball of the body's size.
        float r = largestSize > 0f && float.IsFinite(largestSize) ? largestSize * 0.5f : 1f;
        var inertia = JSymmetricMatrix.Identity;
        if (fromShapes) inertia = new JSymmetricMatrix(0.4f * mass * r * r, 0, 0, 0.4f * mass * r * r, 0, 0.4f * mass * r * r);
        j.SetMassInertia(in inertia, mass, false);
    }

    /// <summary>
    /// Below a tenth of its size across, a body's turning has no meaning left, only the float's limits. The
    /// library's integration over a sliver of a cut can also come out negative on some axis: such a body
    /// turns against every push it gets, gains energy at each contact and blows its whole pile apart.
    /// </summary>
    internal static bool UsableInverseInertia(in JSymmetricMatrix inverse, float mass, float largestSize)
    {
        float r = 0.05f * largestSize;
        float limit = r > 0f ? 1f / (0.4f * mass * r * r) : float.PositiveInfinity;
        float m = MathF.Max(MathF.Abs(inverse.M11), MathF.Max(MathF.Abs(inverse.M22), MathF.Abs(inverse.M33)));
        return float.IsFinite(inverse.M11 + inverse.M12 + inverse.M13 + inverse.M22 + inverse.M23 + inverse.M33) && m <= limit
            && PositiveDefinite(inverse);
    }

    // Sylvester's test: every leading minor above zero.
    private static bool PositiveDefinite(in JSymmetricMatrix a)
    {
        double m11 = a.M11, m12 = a.M12, m13 = a.M13, m22 = a.M22, m23 = a.M23, m33 = a.M33;
        double minor2 = m11 * m22 - m12 * m12;
        double det = m11 * (m22 * m33 - m23 * m23) - m12 * (m12 * m33 - m23 * m13) + m13 * (m12 * m23 - m22 * m13);
        return m11 > 0 && minor2 > 0 && det > 0;
    }

    private void AttachShapes(Collider c, JBody j)
    {
        foreach (var s in c.shapes)
        {
            j.AddShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners[s.ShapeId] = c;
        }
        // Grown here, with the shapes that allocate anyway, rather than when they are taken out.
        PhysicsLibraryTables.RoomToFree(freeTreeNodes, jworld.DynamicTree);
    }

    /// <summary>
    /// Takes a collider's shapes out of the library. <paramref name="keep"/> (a collider switched off) keeps
    /// those of a body that can take a new place as they are, for the collider to take back unchanged.
    /// </summary>
    private void DetachShapes(Collider c, bool keep = false)
    {
        if (keep && c.staticBody != null && c.shapes.Count > 0)
        {
            KeepStatic(c);
            return;
        }
        if (!keep) ReleaseSpareBody(c);
        keep = keep && c.staticBody == null && c.shapes.Count > 0 && c.Refittable;
        foreach (var s in c.shapes)
        {
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody != null && c.staticBody == null) s.RigidBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (s.RigidBody != null) keep = false;
        }
        // Last to first, as the body's list of shapes finds each one from its start.
        if (c.staticBody != null)
            for (int i = c.shapes.Count - 1; i >= 0; i--)
                if (c.shapes[i].RigidBody == c.staticBody) c.staticBody.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        if (keep)
        {
            c.spareShapes.Clear();
            c.spareShapes.AddRange(c.shapes);
            c.spareForDynamic = c.builtForDynamic;
        }
        c.shapes.Clear();
        if (c.staticBody != null)
        {
            Spare(c.staticBody);
            c.staticBody = null;
        }
    }

    /// <summary>
    /// A static collider switched off: its shapes leave the library's tree, and its library body stays in the
    /// library without them, so switched on unchanged it takes both back (<see cref="TakeSpareBody"/>) and nothing
    /// is made anew. Last to first, as the body's list of shapes finds each one from its start.
    /// </summary>
    private void KeepStatic(Collider c)
    {
        var sb = c.staticBody!;
        ReleaseSpareBody(c);
        for (int i = c.shapes.Count - 1; i >= 0; i--)
        {
            var s = c.shapes[i];
            shapeOwners.Remove(s.ShapeId);
            sb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.spareShapes.Clear();
        (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
        c.spareStaticBody = sb;
        c.spareWorld = this;
        c.spareRelative = c.builtRelative;
        c.staticBody = null;
    }

    /// <summary>
    /// Puts a static collider switched on again back as it was, with its kept library body and shapes, when what
    /// they were built from and its scale are unchanged; otherwise lets them go, for the caller to build anew.
    /// </summary>
    private bool TakeSpareBody(Collider c, Vector3 pos, Quaternion rot, in Matrix4x4 relative)
    {
        var sb = c.spareStaticBody;
        if (sb == null || c.spareWorld != this) return false;
        if (c.sourceEdited || c.SourceChanged || c.spareShapes.Count == 0 || !JitterMath.NearlyEqual(relative, c.spareRelative))
        {
            ReleaseSpareBody(c);
            return false;
        }
        c.spareStaticBody = null;
        c.spareWorld = null;
        c.shapes.Clear();
        (c.shapes, c.spareShapes) = (c.spareShapes, c.shapes);
        c.shapeDirty = c.sourceEdited = false;
        c.builtLayer = c.SceneObject.Layer;
        c.builtTrigger = c.IsTrigger;
        c.builtForDynamic = false;
        c.builtRelative = relative;
        if (sb.MotionType != MotionType.Static)
        {
            // Switched off while it moved as a whole: it stands again as a fresh one does.
            sb.Velocity = JVector.Zero;
            sb.AngularVelocity = JVector.Zero;
            sb.MotionType = MotionType.Static;
        }
        sb.Orientation = rot.ToJ();
        sb.Position = pos.ToJ();
        c.staticBody = sb;
        AttachShapes(c, sb);
        return true;
    }

    /// <summary>
    /// Builds, for a collider not switched on, the shapes and library body it takes as a static collider where it
    /// stands now, and keeps them as one switched off keeps its own (<see cref="KeepStatic"/>): switched on there,
    /// at that scale and with nothing it is built from changed, it allocates nothing. They go in the library's tree
    /// and out again, so the tree, the body's list and the shape table have grown to hold them. False when it is
    /// switched on, belongs to a body, or has no shape to build.
    /// </summary>
    internal bool BuildAhead(Collider c)
    {
        if (c.world != null || c.IsDestroyed) return false;
        if (BodyAbove(c) is { } body) return BuildAheadOnBody(c, body);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var relative = t.LocalToWorldMatrix * JitterMath.InverseFrame(pos, rot);
        if (c.spareStaticBody != null && c.spareWorld == this && !c.sourceEdited && !c.SourceChanged && c.spareShapes.Count > 0
            && JitterMath.NearlyEqual(relative, c.spareRelative))
            return true;
        c.spareWorld?.ReleaseSpareBody(c);
        c.spareShapes.Clear();
        c.shapes.Clear();
        c.sourceEdited = false;
        if (!BuildFiniteShapes(c, relative, dynamic: false)) return false;
        StandStatic(c, pos, rot);
        c.builtLayer = c.SceneObject.Layer;
        c.builtTrigger = c.IsTrigger;
        c.builtForDynamic = false;
        c.builtRelative = relative;
        KeepStatic(c);
        return true;
    }

    /// <summary>
    /// A body's collider not switched on: the shapes it will take in that body's frame, kept as a body's collider
    /// switched off keeps its own (<see cref="Collider.TakeSpareShapes"/>), to be put in place as they are when
    /// both come on; only for shapes that can be (a box, sphere or hull), the others are built then.
    /// </summary>
    private static bool BuildAheadOnBody(Collider c, RigidBody body)
    {
        bool dynamic = !body.IsKinematic;
        if (c.spareShapes.Count > 0 && !c.sourceEdited && !c.SourceChanged && (c.spareForDynamic == dynamic || c.SameShapeOnAnyBody))
            return true;
        var bt = body.Transform;
        var relative = c.Transform.LocalToWorldMatrix * JitterMath.InverseFrame(bt.Position, bt.Rotation);
        if (!JitterMath.IsFinite(relative)) return false;
        c.spareShapes.Clear();
        c.sourceEdited = false;
        try
        {
            if (!c.BuildShapes(relative, dynamic, c.spareShapes)) c.spareShapes.Clear();
        }
        catch (ArgumentException)
        {
            c.spareShapes.Clear();
        }
        c.spareForDynamic = dynamic;
        // Taken back into the collider's list, which then needs no room made.
        c.shapes.EnsureCapacity(c.spareShapes.Count);
        return c.spareShapes.Count > 0;
    }

    // The nearest body on the way up, switched on or not: the collider belongs to it once both are on.
    private static RigidBody? BodyAbove(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody rb && rb.Enabled) return rb;
        }
        return null;
    }

    /// <summary>Lets go of the library body and shapes a static collider kept when it was switched off.</summary>
    internal void ReleaseSpareBody(Collider c)
    {
        var sb = c.spareStaticBody;
        if (sb == null || c.spareWorld != this) return;
        c.spareStaticBody = null;
        c.spareWorld = null;
        c.spareShapes.Clear();
        if (!disposed) Spare(sb);
    }

    /// <summary>Puts a static collider's built shapes in the library on a library body of its own, at its pose.</summary>
    private void StandStatic(Collider c, Vector3 pos, Quaternion rot)
    {
        var j = StaticBody();
        j.Tag = c;
        j.Friction = DefaultFriction;
        j.Orientation = rot.ToJ();
        j.Position = pos.ToJ();
        c.staticBody = j;
        AttachShapes(c, j);
        SetMass(j, 1f, false, 0f);
    }

    /// <summary>
    /// Makes library bodies ahead (up to the few kept), standing static and shapeless as those let go of do, and
    /// room in the lists for that many more bodies with a collider each, so the bodies switched on later (a
    /// station's cut pieces) make nothing in their frame.
    /// </summary>
    internal void ReserveSpareBodies(int count)
    {
        bodies.EnsureCapacity(bodies.Count + count);
        colliders.EnsureCapacity(colliders.Count + count);
        shapeOwners.EnsureCapacity(shapeOwners.Count + count);
        poses.Reserve(count);
        count = Math.Min(count, SpareBodiesKept);
        while (spareBodies.Count < count)
        {
            var j = jworld.CreateRigidBody();
            PhysicsLibraryTables.PreSize(j, PhysicsLibraryTables.ContactsPerBody);
            j.MotionType = MotionType.Static;
            spareBodies.Push(j);
        }
    }

    /// <summary>A library body for a static collider: one let go of, else a new one.</summary>
    private JBody StaticBody()
    {
        if (spareBodies.TryPop(out var j)) return j;
        j = jworld.CreateRigidBody();
        PhysicsLibraryTables.PreSize(j, PhysicsLibraryTables.ContactsPerStatic);
        j.MotionType = MotionType.Static;
        return j;
    }

    /// <summary>
    /// Lets go of a library body whose shapes are all taken off: it stands static and still, without an owner, for
    /// <see cref="StaticBody"/> or the next body; past the few kept, it leaves the library.
    /// </summary>
    private void Spare(JBody j)
    {
        if (j.Shapes.Count > 0 || spareBodies.Count >= SpareBodiesKept)
        {
            jworld.Remove(j);
            return;
        }
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.Data.DeltaVelocity = JVector.Zero;
            j.Data.DeltaAngularVelocity = JVector.Zero;
            j.EnableCcd = false;
            j.MotionType = MotionType.Static;
        }
        j.Tag = null;
        spareBodies.Push(j);
    }

    public override void Dispose()
    {
        disposed = true;
        jworld.Dispose();
    }

    // ---- filters ----------------------------------------------------------------------------------

    /// <summary>Keeps triggers out of the solver and applies the layer matrix, live every step.</summary>
    private sealed class LayerFilter : Jitter2.Collision.IBroadPhaseFilter, Jitter2.Collision.INarrowPhaseFilter
    {
        private readonly PhysicsWorld3D owner;
        private readonly Jitter2.Collision.INarrowPhaseFilter? inner;

        public LayerFilter(PhysicsWorld3D owner, Jitter2.Collision.INarrowPhaseFilter? inner)
        {
            this.owner = owner;
            this.inner = inner;
        }

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            Allowed(proxyA, proxyB);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (!Allowed(shapeA, shapeB)) return false;
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        private bool Allowed(object a, object b)
        {
            if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
            var x = ca.Owner;
            var y = cb.Owner;
            if (x.IsTrigger || y.IsTrigger) return false;
            return owner.LayerTable.Collides(x.SceneObject.Layer, y.SceneObject.Layer);
        }
    }
}
