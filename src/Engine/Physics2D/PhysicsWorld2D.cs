/*
 * Mirrors enabled 2D bodies and colliders into a library world and steps it. PhysicsStep keeps a
 * fixed order: Sync carries transforms, settings and shapes into the library, PrepareBodies turns
 * move targets and forces into library input, the library steps, FinishKinematicMoves lands
 * kinematic bodies on their targets, then poses are written back and contacts dispatched. Changes
 * are found through dirty flags and transform versions kept on RigidBody2D and Collider2D, which
 * this class reads and writes directly. A collider with a registered body on its object or above
 * adds fixtures to that body; one without gets a static library body of its own.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Glossworks.Engine;

/// <summary>
/// The 2D physics of a world, over the 2D physics library, in the x–y plane of the scene. It works like
/// <see cref="PhysicsWorld3D"/>: bodies and colliders register while enabled, each step takes in what code
/// moved, simulates, writes poses back and raises contact and trigger callbacks.
/// </summary>
public sealed class PhysicsWorld2D : WorldSystem
{
    internal const float DefaultFriction = 0.4f;

    private readonly AWorld aworld;
    private readonly List<RigidBody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    /// <summary>
    /// Shared by SyncStatic and RebuildFixtures, which clear it before each BuildShapes; its
    /// content is good only until the next collider is built.
    /// </summary>
    private readonly List<Shape> scratchShapes = new();
    private readonly BodyPoseWriter<RigidBody2D> poses;
    private readonly ContactTracker2D tracker;
    private Vector2 gravity = new(0f, -9.81f);
    /// <summary>
    /// The step length the damping of the bodies was last worked out for. PhysicsStep marks every
    /// body's settings dirty when the step differs, because the damping depends on it.
    /// </summary>
    private float dampingStep = Clock.DefaultPhysicsStep;

    public PhysicsWorld2D()
    {
        aworld = new AWorld(gravity.ToA());
        aworld.ContactManager.ContactFilter = (a, b) => Collides(a, b);
        // Layers may change while a pair exists: look again before each solve.
        aworld.ContactManager.PreSolve = (nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref Manifold _) =>
        {
            if (!Collides(contact.FixtureA, contact.FixtureB)) contact.Enabled = false;
        };
        poses = new BodyPoseWriter<RigidBody2D>(bodies);
        // The tracker and the queries receive this object while it is still being constructed, so
        // the library world has to exist before them.
        tracker = new ContactTracker2D(this);
        Queries = new PhysicsQueries2D(this);
    }

    /// <summary>Bytes the library allocated inside its steps (it grows pair tables as contacts come and go); kept apart from ours.</summary>
    internal long LibraryAllocatedBytes { get; private set; }

    public override int Order => 101;

    internal AWorld Library => aworld;
    internal PhysicsQueries2D Queries { get; }
    internal IReadOnlyList<RigidBody2D> Bodies => bodies;
    internal LayerTable LayerTable => World?.Layers ?? EmptyLayers;
    private static readonly LayerTable EmptyLayers = new();

    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            // A NaN or infinite gravity is ignored and the old one stays, as it would spread into
            // every dynamic body's velocity.
            if (!AetherMath.IsFinite(value)) return;
            gravity = value;
            aworld.Gravity = value.ToA();
            // The library does not apply gravity to sleeping bodies, so without this wake-up a
            // resting body would stay where it is after gravity changes.
            foreach (var b in bodies)
                if (b.body != null && b.BodyType == BodyType2D.Dynamic) b.body.Awake = true;
        }
    }

    public bool QueriesHitTriggers { get; set; } = true;

    internal bool Collides(AFixture a, AFixture b)
    {
        // Fixtures without a Collider2D in their tag collide with everything; for the others the
        // layers of the two scene objects decide, read afresh on each call.
        if (a.Tag is not Collider2D x || b.Tag is not Collider2D y) return true;
        return LayerTable.Collides(x.SceneObject.Layer, y.SceneObject.Layer);
    }

    // ---- registration -----------------------------------------------------------------------------

    internal void Add(RigidBody2D b)
    {
        if (b.world != null) return;
        b.world = this;
        // The slot is the body's index in the list, which lets Remove work without a search.
        b.slot = bodies.Count;
        bodies.Add(b);
        var t = b.Transform;
        var p = t.Position;
        float angle = AetherMath.ZAngle(t.Rotation);
        var j = aworld.CreateBody(new AVector2(p.X, p.Y), angle * MathUtil.Deg2Rad, ToLibrary(b.BodyType));
        j.Tag = b;
        b.body = j;
        b.depth = p.Z;
        // The pose just given to the library is recorded as already written, so the next
        // SyncBodyPose does not take it for a move by code. Previous equals written, so
        // interpolation has nothing to sweep across at first.
        b.writtenVersion = t.Version;
        b.writtenPosition = b.previousPosition = new Vector2(p.X, p.Y);
        b.writtenAngle = b.previousAngle = angle;
        b.interpolatedVersion = int.MinValue;
        b.hasTargetPosition = b.hasTargetAngle = false;
        b.settingsDirty = b.shapesDirty = true;
        ApplySettings(b);
        // Velocities set while there was no library body are handed over once: taking them also
        // clears them, so enabling the body again does not repeat them. A static body drops them.
        b.TakePendingVelocities(out var v, out float w);
        if (b.BodyType != BodyType2D.Static && (v != Vector2.Zero || w != 0f))
        {
            j.LinearVelocity = v.ToA();
            j.AngularVelocity = w * MathUtil.Deg2Rad;
        }
        // Colliders registered before this body may now belong to it although their transforms did
        // not move. Resetting the version makes SyncCollider look for their body again.
        foreach (var c in b.GetComponentsInChildren<Collider2D>())
            if (c.world == this) c.syncedVersion = int.MinValue;
    }

    internal void Remove(RigidBody2D b)
    {
        if (b.world != this) return;
        // The colliders outlive the body. With their version reset, the next sync attaches them to
        // another body further up or gives them a static one; FindBody passes over this body
        // because its world is null by then.
        foreach (var c in b.colliders)
        {
            DetachFixtures(c);
            c.attached = null;
            c.syncedVersion = int.MinValue;
        }
        b.colliders.Clear();
        if (b.body != null) aworld.Remove(b.body);
        b.body = null;
        // Removal swaps the last body into the freed slot: with four bodies, removing slot 1 moves
        // the body of slot 3 there. If the removed body is itself the last, the swap writes it
        // onto itself, so its slot may be set to -1 only afterwards.
        int last = bodies.Count - 1;
        bodies[b.slot] = bodies[last];
        bodies[b.slot].slot = b.slot;
        bodies.RemoveAt(last);
        b.slot = -1;
        b.world = null;
    }

    internal void Add(Collider2D c)
    {
        if (c.world != null) return;
        c.world = this;
        c.slot = colliders.Count;
        colliders.Add(c);
        c.attached = null;
        c.shapeDirty = true;
        c.syncedVersion = int.MinValue;
    }

    internal void Remove(Collider2D c)
    {
        if (c.world != this) return;
        DetachFixtures(c);
        if (c.attached != null)
        {
            c.attached.colliders.Remove(c);
            // The body's mass is spread over its colliders, so losing one calls for a full rebuild
            // and not just for the removal of its fixtures.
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

    private static BodyType ToLibrary(BodyType2D t) => t switch
    {
        BodyType2D.Kinematic => BodyType.Kinematic,
        BodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---- the step ---------------------------------------------------------------------------------

    public override void PhysicsStep(float step)
    {
        // Later code divides by the step, so zero must not get past here.
        if (step <= 0) return;
        // An empty world still runs while the tracker holds pairs, so those can be collected and
        // dispatched after the last collider has gone.
        if (bodies.Count == 0 && colliders.Count == 0 && !tracker.HasPairs) return;
        if (step != dampingStep)
        {
            dampingStep = step;
            foreach (var b in bodies) b.settingsDirty = true;
        }
        Sync();
        PrepareBodies(step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        aworld.Step(step);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        // Must come before the poses are written, so the transforms receive the exact targets.
        // Callbacks come last and find the stepped poses in place.
        FinishKinematicMoves();
        poses.WriteStepped();
        tracker.Collect();
        tracker.Dispatch();
    }

    internal void EnsureSynced() => Sync();

    private void Sync()
    {
        // Colliders go first because they attach themselves to bodies and mark them shapesDirty;
        // the loop below then rebuilds those in the same pass. Settings precede fixtures there
        // because the mass computation depends on the body type.
        for (int i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.settingsDirty) ApplySettings(b);
            SyncBodyPose(b);
            if (b.shapesDirty) RebuildFixtures(b);
        }
    }

    internal void ApplySettings(RigidBody2D b)
    {
        b.settingsDirty = false;
        var j = b.body;
        if (j == null) return;
        var type = ToLibrary(b.BodyType);
        if (j.BodyType != type)
        {
            bool wasKinematic = j.BodyType == BodyType.Kinematic;
            j.BodyType = type;
            // Only a change from static to dynamic skips this, and a static body has no speed to
            // lose. A dynamic body made kinematic would otherwise drift on for ever, and a former
            // kinematic one would fly off with its travel speed.
            if (wasKinematic || type != BodyType.Dynamic)
            {
                j.LinearVelocity = AVector2.Zero;
                j.AngularVelocity = 0f;
            }
            b.hasTargetPosition = b.hasTargetAngle = false;
        }
        // Drag is authored for v *= 1 / (1 + drag · step); the library does v *= 1 − damping · step.
        j.LinearDamping = PhysicsDamping.PerStep(b.Drag, dampingStep) / dampingStep;
        // Worked example of the conversion: drag 1 with a step of 0.02 asks for a factor of 1 /
        // 1.02 ≈ 0.9804 per step, which a library damping of about 0.98 gives, as 1 − 0.98 · 0.02
        // = 0.9804.
        j.AngularDamping = PhysicsDamping.PerStep(b.AngularDrag, dampingStep) / dampingStep;
        // The library's gravity has no scale: bodies with one other than 1 get theirs as a force.
        j.IgnoreGravity = b.GravityScale != 1f;
        if (type != BodyType.Static) j.Awake = true;
    }

    internal void SyncBodyPose(RigidBody2D b)
    {
        var t = b.Transform;
        int v = t.Version;
        // A version equal to one recorded for our own stepped or interpolated write means nobody
        // else has touched the transform. Without this test an interpolated pose would be fed back
        // into the simulation.
        if (v == b.writtenVersion || v == b.interpolatedVersion) return;
        b.writtenVersion = v;
        var p = t.Position;
        // Depth is taken before the tolerance test below, so a move along z alone is kept when
        // later poses are written.
        b.depth = p.Z;
        var pos = new Vector2(p.X, p.Y);
        float angle = AetherMath.ZAngle(t.Rotation);
        if (VectorUtil.NearlyEqual(pos, b.writtenPosition) && MathF.Abs(MathUtil.DeltaAngle(angle, b.writtenAngle)) < 1e-4f) return;
        var j = b.body!;
        j.SetTransform(pos.ToA(), angle * MathUtil.Deg2Rad);
        // Setting previous as well makes this a teleport: interpolation does not draw the body
        // sliding from its old place.
        b.writtenPosition = b.previousPosition = pos;
        b.writtenAngle = b.previousAngle = angle;
        if (b.BodyType != BodyType2D.Static) j.Awake = true;
    }

    private void SyncCollider(Collider2D c)
    {
        var t = c.Transform;
        // A layer or trigger change rebuilds the fixtures: the library filters a pair only when it first forms.
        if (c.SceneObject.Layer != c.builtLayer || c.IsTrigger != c.builtTrigger) c.shapeDirty = true;
        // RigidBody2D.MarkCollidersSynced brings syncedVersion up to date, so a collider that
        // merely travelled with its body can leave here.
        if (!c.shapeDirty && c.syncedVersion == t.Version) return;
        c.syncedVersion = t.Version;
        var body = FindBody(c);
        if (body != c.attached)
        {
            DetachFixtures(c);
            if (c.attached != null)
            {
                c.attached.colliders.Remove(c);
                c.attached.shapesDirty = true;
            }
            c.attached = body;
            c.shapeDirty = true;
            if (body != null)
            {
                // No fixtures are made here: the body is now dirty and Sync's second loop builds
                // them. A collider that has just lost its body falls through to SyncStatic
                // instead, with shapeDirty set.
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
        // The collider's placement as seen from the body. A body at x 5 with a collider at x 7
        // gives an offset of 2, and still does after both move by 3, so moving together costs no
        // rebuild.
        var relative = t.LocalToWorldMatrix * InverseFrame(body.Transform);
        if (c.shapeDirty || !JitterMath.NearlyEqual(relative, c.builtRelative)) body.shapesDirty = true;
    }

    /// <summary>
    /// Climbs from the collider's own object to the root and takes the nearest body registered in
    /// this world; disabled bodies are passed over.
    /// </summary>
    private RigidBody2D? FindBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is RigidBody2D rb && rb.world == this)
                    return rb;
        }
        return null;
    }

    /// <summary>The inverse of an object's pose in the plane (x, y and its turn about z).</summary>
    private static Matrix4x4 InverseFrame(Transform t)
    {
        var p = t.Position;
        // With row vectors the left matrix acts first: move to the origin, then turn back. Scale
        // is left out on purpose, so it stays in the relative matrix and ends up in the shapes.
        return Matrix4x4.CreateTranslation(-p.X, -p.Y, -p.Z)
            * Matrix4x4.CreateRotationZ(-AetherMath.ZAngle(t.Rotation) * MathUtil.Deg2Rad);
    }

    private void SyncStatic(Collider2D c)
    {
        var t = c.Transform;
        var p = t.Position;
        float angle = AetherMath.ZAngle(t.Rotation);
        // Position and the turn about z cancel out here, leaving scale and any tilt out of the
        // plane. Plain moves therefore keep the fixtures and only reach the SetTransform at the
        // end.
        var relative = t.LocalToWorldMatrix * InverseFrame(t);
        if (c.staticBody == null || c.shapeDirty || !JitterMath.NearlyEqual(relative, c.builtRelative))
        {
            DetachFixtures(c);
            c.shapeDirty = false;
            c.builtLayer = c.SceneObject.Layer;
            c.builtTrigger = c.IsTrigger;
            c.builtRelative = relative;
            scratchShapes.Clear();
            // Without a usable shape the collider has no library body. As shapeDirty is already
            // cleared, the next attempt waits for a change of transform, shape, layer or trigger
            // flag.
            if (!c.BuildShapes(relative, scratchShapes)) return;
            var j = aworld.CreateBody(new AVector2(p.X, p.Y), angle * MathUtil.Deg2Rad, BodyType.Static);
            j.Tag = c;
            c.staticBody = j;
            AttachFixtures(c, j, scratchShapes, 1f);
            return;
        }
        var sb = c.staticBody;
        var pos = new AVector2(p.X, p.Y);
        // The first limit is a squared length, so shifts under 1e-6 units are ignored; the angle
        // limit is in degrees.
        if ((sb.Position - pos).LengthSquared() > 1e-12f || MathF.Abs(MathUtil.DeltaAngle(sb.Rotation * MathUtil.Rad2Deg, angle)) > 1e-4f)
            sb.SetTransform(pos, angle * MathUtil.Deg2Rad);
    }

    private void RebuildFixtures(RigidBody2D b)
    {
        b.shapesDirty = false;
        var j = b.body!;
        // All old fixtures go first, then every collider is built at a provisional density of 1
        // while the areas are summed; the final density is known only after the last one.
        foreach (var c in b.colliders) DetachFixtures(c);
        var inverse = InverseFrame(b.Transform);
        float area = 0f;
        foreach (var c in b.colliders)
        {
            var relative = c.Transform.LocalToWorldMatrix * inverse;
            c.builtRelative = relative;
            c.shapeDirty = false;
            c.builtLayer = c.SceneObject.Layer;
            c.builtTrigger = c.IsTrigger;
            c.syncedVersion = c.Transform.Version;
            scratchShapes.Clear();
            if (!c.BuildShapes(relative, scratchShapes)) continue;
            // Trigger shapes count towards the area too, and so take their share of the mass.
            foreach (var s in scratchShapes) area += s.MassData.Area;
            AttachFixtures(c, j, scratchShapes, 1f);
        }
        // Density is chosen so the colliders add up to the body's mass (or density 1 for automatic mass).
        float density = b.UseAutoMass || !(area > 1e-12f) ? 1f : b.ContentMass / area;
        // A mass of 6 over areas 1 and 2 gives density 2, so the colliders weigh 2 and 4.
        foreach (var c in b.colliders)
            foreach (var f in c.fixtures)
                f.Shape.Density = density;
        // Sums mass and centre from the fixtures, so it has to follow the density loop. Shapes
        // without area add no mass, and a dynamic body then gets its authored mass directly.
        j.ResetMassData();
        if (!(area > 1e-12f) && b.BodyType == BodyType2D.Dynamic) j.Mass = b.ContentMass;
        if (b.BodyType != BodyType2D.Static) j.Awake = true;
    }

    private static void AttachFixtures(Collider2D c, ABody j, List<Shape> shapes, float density)
    {
        foreach (var s in shapes)
        {
            s.Density = density;
            var f = j.CreateFixture(s);
            // The tag is the way back from a library fixture to its collider; Collides relies on
            // it.
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = DefaultFriction;
            c.fixtures.Add(f);
        }
    }

    private void DetachFixtures(Collider2D c)
    {
        // Fixtures of a collider with a static body are not removed singly, since removing that
        // body below takes them along. With nothing built this method has no effect.
        foreach (var f in c.fixtures)
            if (f.Body != null && c.staticBody == null)
                f.Body.Remove(f);
        c.fixtures.Clear();
        if (c.staticBody != null)
        {
            aworld.Remove(c.staticBody);
            c.staticBody = null;
        }
    }

    private void PrepareBodies(float step)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var j = b.body!;
            if (b.BodyType == BodyType2D.Kinematic)
            {
                var v = Vector2.Zero;
                float w = 0f;
                // A target becomes the velocity that covers the distance in one step, so the
                // solver pushes what is in the way: 0.1 units in 0.02 seconds is 5 units per
                // second. Without a target the velocity set by code stays.
                if (b.hasTargetPosition) v = (b.targetPosition - j.Position.ToNumerics()) / step;
                if (b.hasTargetAngle) w = MathUtil.DeltaAngle(j.Rotation * MathUtil.Rad2Deg, b.targetAngle) * MathUtil.Deg2Rad / step;
                if (b.hasTargetPosition || b.hasTargetAngle)
                {
                    j.LinearVelocity = v.ToA();
                    j.AngularVelocity = w;
                    j.Awake = true;
                }
                b.force = Vector2.Zero;
            }
            else if (b.BodyType == BodyType2D.Dynamic)
            {
                if (b.force != Vector2.Zero)
                {
                    var f = b.force.ToA();
                    j.ApplyForce(ref f);
                    // Clearing the sum makes each AddForce act for one step only.
                    b.force = Vector2.Zero;
                }
                // Scaled gravity as a force, only on awake bodies so it does not keep resting ones awake.
                float scale = b.GravityScale;
                if (scale != 1f && scale != 0f && j.Awake)
                {
                    // Multiplying by mass makes the acceleration independent of it: mass 3 at
                    // scale 2 under −9.81 gets −58.86, an acceleration of −19.62. Scale 0 needs no
                    // force, as the library's gravity is already off for it.
                    var g = (gravity * scale * j.Mass).ToA();
                    j.ApplyForce(ref g);
                }
            }
            // Taken after kinematic velocities are set but before the step applies forces or
            // resolves contacts.
            b.velocityBeforeStep = j.LinearVelocity.ToNumerics();
        }
    }

    private void FinishKinematicMoves()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.BodyType != BodyType2D.Kinematic || !(b.hasTargetPosition || b.hasTargetAngle)) continue;
            var j = b.body!;
            var pos = b.hasTargetPosition ? b.targetPosition.ToA() : j.Position;
            float angle = b.hasTargetAngle ? b.targetAngle * MathUtil.Deg2Rad : j.Rotation;
            // Corrects what rounding or the library's limit on movement per step left over. Angles
            // are compared without wrapping, so a target a full turn away is still written as
            // given.
            if ((j.Position - pos).LengthSquared() > 1e-10f || MathF.Abs(j.Rotation - angle) > 1e-5f)
                j.SetTransformIgnoreContacts(ref pos, angle);
            // A kinematic body keeps no speed of its own once it has arrived.
            j.LinearVelocity = AVector2.Zero;
            j.AngularVelocity = 0f;
            // A target lasts for one step; to keep travelling, code sets a new one before each.
            b.hasTargetPosition = b.hasTargetAngle = false;
        }
    }

    /// <summary>Before drawing: interpolated bodies show the pose between their last two steps.</summary>
    public override void AfterLateFrame() => poses.WriteInterpolated(World.Clock);

    /// <summary>After drawing: frame code and the next step see the stepped pose again.</summary>
    public override void EndOfFrame() => poses.RestoreStepped();

    public override void Dispose() => aworld.Clear();
}
