using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Glossworks.Engine;

/// <summary>
/// Puts its object under the 3D physics: gravity, contacts, forces and drag move it, and its pose is written
/// back to the transform after every physics step. Colliders on the object and below it (down to the next
/// body) give it its shape. A kinematic body moves only where code sends it (<see cref="MovePosition"/>,
/// <see cref="MoveRotation"/> or its transform) and pushes dynamic bodies on its way.
/// </summary>
public sealed class RigidBody : PhysicsBody
{
    [ContentField] private float mass = 1f;
    [ContentField] private float drag;
    [ContentField] private float angularDrag = 0.05f;
    [ContentField] private bool useGravity = true;
    [ContentField] private bool isKinematic;
    [ContentField] private FrozenAxes freeze;

    // Engine-side state, rebuilt whenever the body is enabled.
    internal PhysicsWorld3D? world;
    internal JBody? body;
    internal readonly List<Collider> colliders = new(1); // most bodies have one: room made with the body, not at its first step
    internal bool settingsDirty = true, shapesDirty = true;
    internal Vector3 centerOfMass; // in the body frame (the object's turn, no scale)
    internal float smallestExtent = float.PositiveInfinity;
    internal Vector3 writtenPosition, previousPosition;
    internal Quaternion writtenRotation = Quaternion.Identity, previousRotation = Quaternion.Identity;
    internal bool hasTargetPosition, hasTargetRotation;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal Vector3 force, acceleration;
    internal Vector3 velocityBeforeStep;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    // ---- settings ---------------------------------------------------------------------------------

    /// <summary>Mass in kilograms; positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = SanitizeMass(value);
            shapesDirty = true;
        }
    }

    /// <summary>Linear drag: velocity *= 1 / (1 + drag · step) each physics step. 0 for none.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Sanitize(value); settingsDirty = true; }
    }

    /// <summary>Angular drag, in the same model as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Sanitize(value); settingsDirty = true; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; settingsDirty = true; ApplySettingsNow(); }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            settingsDirty = true;
            shapesDirty = true; // the centre of mass only matters to dynamic bodies
            ApplySettingsNow();
        }
    }

    public FrozenAxes Freeze
    {
        get => freeze;
        set { freeze = value & FrozenAxes.All; settingsDirty = true; ApplySettingsNow(); }
    }

    // ---- motion -----------------------------------------------------------------------------------

    /// <summary>Velocity of the centre of mass, units per second. Ignored by kinematic bodies, which move by their moves.</summary>
    public Vector3 Velocity
    {
        get => body != null ? body.Velocity.ToNumerics() : pendingVelocity;
        set
        {
            if (!Collider.IsFinite(value)) return;
            if (body == null)
            {
                pendingVelocity = value;
                return;
            }
            if (isKinematic) return;
            body.Velocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity about world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.AngularVelocity.ToNumerics() : pendingAngularVelocity;
        set
        {
            if (!Collider.IsFinite(value)) return;
            if (body == null)
            {
                pendingAngularVelocity = value;
                return;
            }
            if (isKinematic) return;
            body.AngularVelocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>The body's position (its object's origin). Setting it teleports the body; the transform follows after the next step.</summary>
    public Vector3 Position
    {
        get
        {
            if (body == null) return Transform.Position;
            var q = body.Orientation.ToNumerics();
            return body.Position.ToNumerics() - Vector3.Transform(centerOfMass, q);
        }
        set
        {
            if (!Collider.IsFinite(value)) return;
            if (body == null)
            {
                Transform.Position = value;
                return;
            }
            world?.SyncBodyPose(this);
            var q = body.Orientation.ToNumerics();
            body.Position = (value + Vector3.Transform(centerOfMass, q)).ToJ();
        }
    }

    public Quaternion Rotation
    {
        get => body != null ? body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            if (body == null)
            {
                Transform.Rotation = value;
                return;
            }
            world?.SyncBodyPose(this);
            var p = Position;
            var q = Quaternion.Normalize(value);
            body.Orientation = q.ToJ();
            body.Position = (p + Vector3.Transform(centerOfMass, q)).ToJ();
        }
    }

    public Vector3 WorldCenterOfMass => body != null ? body.Position.ToNumerics() : Transform.TransformPoint(Vector3.Zero);

    /// <summary>False while the body rests and the physics skips it.</summary>
    public bool IsSleeping => body != null && !isKinematic && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>
    /// Kinematic bodies travel to the position during the next physics step, pushing what is in the way.
    /// Dynamic bodies are put there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Collider.IsFinite(position)) return;
        if (body == null || !isKinematic)
        {
            Position = position;
            return;
        }
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>Kinematic bodies turn to the rotation during the next physics step; dynamic bodies are turned at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (body == null || !isKinematic)
        {
            Rotation = rotation;
            return;
        }
        targetRotation = Quaternion.Normalize(rotation);
        hasTargetRotation = true;
    }

    /// <summary>A force in newtons acting through the next physics step (added each step, it acts continuously).</summary>
    public void AddForce(Vector3 newtons)
    {
        if (Collider.IsFinite(newtons)) force += newtons;
    }

    /// <summary>An acceleration acting through the next physics step, whatever the mass.</summary>
    public void AddAcceleration(Vector3 unitsPerSecondSquared)
    {
        if (Collider.IsFinite(unitsPerSecondSquared)) acceleration += unitsPerSecondSquared;
    }

    /// <summary>An instant push: the velocity changes at once by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Collider.IsFinite(impulse) || isKinematic) return;
        Velocity += impulse / mass;
    }

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (!Collider.IsFinite(change) || isKinematic) return;
        Velocity += change;
    }

    /// <summary>
    /// Readies the current world's physics for this many bodies to come on (up to a few dozen) without making
    /// anything in their frame: call it where a pool of objects with bodies is made.
    /// </summary>
    public static void ReserveLibraryBodies(int count) => World.Current?.GetSystem<PhysicsWorld3D>().ReserveSpareBodies(count);

    // ---- lifecycle --------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        mass = SanitizeMass(mass);
        drag = Sanitize(drag);
        angularDrag = Sanitize(angularDrag);
        World.Current?.GetSystem<PhysicsWorld3D>().Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal void TakePendingVelocities(out Vector3 velocity, out Vector3 angular)
    {
        velocity = pendingVelocity;
        angular = pendingAngularVelocity;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    internal override bool TakeSteppedPose()
    {
        previousPosition = writtenPosition;
        previousRotation = writtenRotation;
        var rot = body!.Orientation.ToNumerics();
        var pos = body.Position.ToNumerics() - Vector3.Transform(centerOfMass, rot);
        if (VectorUtil.NearlyEqual(pos, writtenPosition) && JitterMath.NearlySameRotation(rot, writtenRotation)) return false;
        writtenPosition = pos;
        writtenRotation = rot;
        return true;
    }

    internal override bool FollowsParent => isKinematic;

    internal override bool MovedInLastStep =>
        !VectorUtil.NearlyEqual(previousPosition, writtenPosition) || !JitterMath.NearlySameRotation(previousRotation, writtenRotation);

    internal override void WriteSteppedPose() => Transform.SetPositionAndRotation(writtenPosition, writtenRotation);

    internal override void WriteInterpolatedPose(float alpha) =>
        Transform.SetPositionAndRotation(Vector3.Lerp(previousPosition, writtenPosition, alpha),
            Quaternion.Slerp(previousRotation, writtenRotation, alpha));

    internal override void MarkCollidersSynced()
    {
        foreach (var c in colliders)
            if (!c.shapeDirty) c.syncedVersion = c.Transform.Version;
    }

    private void ApplySettingsNow()
    {
        if (world != null && settingsDirty) world.ApplySettings(this);
    }

    private float SanitizeMass(float value)
    {
        if (value > 0 && float.IsFinite(value)) return value;
        Log.Warning($"RigidBody on '{Name}': mass must be a positive number (was {value}); using 1");
        return 1f;
    }

    private float Sanitize(float value)
    {
        if (value >= 0 && !float.IsNaN(value)) return value;
        Log.Warning($"RigidBody on '{Name}': drag must be 0 or more (was {value}); using 0");
        return 0f;
    }
}
