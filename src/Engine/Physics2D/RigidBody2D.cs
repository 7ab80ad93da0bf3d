using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Glossworks.Engine;

/// <summary>
/// Puts its object under the 2D physics, which lies in the x–y plane of the scene: position is the
/// transform's x and y, rotation its turn about z. Colliders on the object and below it give it its shape.
/// </summary>
public sealed class RigidBody2D : PhysicsBody
{
    [ContentField] private BodyType2D bodyType;
    [ContentField] private float mass = 1f;
    [ContentField] private bool useAutoMass;
    [ContentField] private float gravityScale = 1f;
    [ContentField] private float drag;
    [ContentField] private float angularDrag = 0.05f;

    // Engine-side state, rebuilt whenever the body is enabled.
    internal PhysicsWorld2D? world;
    internal ABody? body;
    internal readonly List<Collider2D> colliders = new();
    internal bool settingsDirty = true, shapesDirty = true;
    internal Vector2 writtenPosition, previousPosition;
    internal float writtenAngle, previousAngle; // degrees
    internal float depth; // the transform's z, kept as it was
    internal bool hasTargetPosition, hasTargetAngle;
    internal Vector2 targetPosition;
    internal float targetAngle;
    internal Vector2 force;
    internal Vector2 velocityBeforeStep;
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;

    public BodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            settingsDirty = shapesDirty = true;
            ApplyNow();
        }
    }

    public bool IsKinematic => bodyType == BodyType2D.Kinematic;

    /// <summary>Mass in kilograms, unless <see cref="UseAutoMass"/> takes it from the colliders' areas.</summary>
    public float Mass
    {
        get => body != null && bodyType == BodyType2D.Dynamic ? body.Mass : mass;
        set
        {
            mass = SanitizeMass(value);
            shapesDirty = true;
        }
    }

    /// <summary>The mass follows the colliders' areas at density 1.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set { useAutoMass = value; shapesDirty = true; }
    }

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) return;
            gravityScale = value;
            settingsDirty = true;
            ApplyNow();
        }
    }

    /// <summary>Linear drag: velocity *= 1 / (1 + drag · step) each physics step.</summary>
    public float Drag
    {
        get => drag;
        set { drag = Sanitize(value); settingsDirty = true; ApplyNow(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Sanitize(value); settingsDirty = true; ApplyNow(); }
    }

    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            if (body == null)
            {
                pendingVelocity = value;
                return;
            }
            if (bodyType == BodyType2D.Static) return;
            body.LinearVelocity = value.ToA();
            body.Awake = true;
        }
    }

    /// <summary>Turning speed about z, degrees per second (counter-clockwise positive, as z angles grow).</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * MathUtil.Rad2Deg : pendingAngularVelocity;
        set
        {
            if (!float.IsFinite(value)) return;
            if (body == null)
            {
                pendingAngularVelocity = value;
                return;
            }
            if (bodyType == BodyType2D.Static) return;
            body.AngularVelocity = value * MathUtil.Deg2Rad;
            body.Awake = true;
        }
    }

    /// <summary>The body's position in the x–y plane; setting it teleports the body.</summary>
    public Vector2 Position
    {
        get
        {
            if (body != null) return body.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            if (body == null || world == null)
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(value, p.Z);
                return;
            }
            world.SyncBodyPose(this);
            body.SetTransform(value.ToA(), body.Rotation);
            body.Awake = true;
        }
    }

    /// <summary>The body's turn about z, in degrees; setting it turns the body at once.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * MathUtil.Rad2Deg : AetherMath.ZAngle(Transform.Rotation);
        set
        {
            if (!float.IsFinite(value)) return;
            if (body == null || world == null)
            {
                Transform.Rotation = AetherMath.FromZAngle(value);
                return;
            }
            world.SyncBodyPose(this);
            body.SetTransform(body.Position, value * MathUtil.Deg2Rad);
            body.Awake = true;
        }
    }

    public bool IsSleeping => body != null && bodyType == BodyType2D.Dynamic && !body.Awake;

    public void WakeUp()
    {
        if (body != null && bodyType != BodyType2D.Static) body.Awake = true;
    }

    /// <summary>Kinematic bodies travel there during the next physics step, pushing what is in the way; others are put there at once.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!AetherMath.IsFinite(position)) return;
        if (body == null || bodyType != BodyType2D.Kinematic)
        {
            Position = position;
            return;
        }
        targetPosition = position;
        hasTargetPosition = true;
    }

    /// <summary>Kinematic bodies turn to the angle (degrees) during the next physics step; others at once.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        if (body == null || bodyType != BodyType2D.Kinematic)
        {
            Rotation = degrees;
            return;
        }
        targetAngle = degrees;
        hasTargetAngle = true;
    }

    /// <summary>A force in newtons acting through the next physics step.</summary>
    public void AddForce(Vector2 newtons)
    {
        if (AetherMath.IsFinite(newtons)) force += newtons;
    }

    /// <summary>An instant push: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!AetherMath.IsFinite(impulse) || bodyType != BodyType2D.Dynamic) return;
        Velocity += impulse / Mass;
    }

    protected internal override void OnEnable()
    {
        mass = SanitizeMass(mass);
        drag = Sanitize(drag);
        angularDrag = Sanitize(angularDrag);
        World.Current?.GetSystem<PhysicsWorld2D>().Add(this);
    }

    protected internal override void OnDisable() => world?.Remove(this);

    internal void TakePendingVelocities(out Vector2 velocity, out float angularDegrees)
    {
        velocity = pendingVelocity;
        angularDegrees = pendingAngularVelocity;
        pendingVelocity = Vector2.Zero;
        pendingAngularVelocity = 0f;
    }

    internal float ContentMass => mass;

    internal override bool TakeSteppedPose()
    {
        previousPosition = writtenPosition;
        previousAngle = writtenAngle;
        var pos = body!.Position.ToNumerics();
        float angle = body.Rotation * MathUtil.Rad2Deg;
        if (VectorUtil.NearlyEqual(pos, writtenPosition) && MathF.Abs(angle - writtenAngle) < 1e-5f) return false;
        writtenPosition = pos;
        writtenAngle = angle;
        return true;
    }

    internal override bool FollowsParent => bodyType != BodyType2D.Dynamic;

    internal override bool MovedInLastStep =>
        !VectorUtil.NearlyEqual(previousPosition, writtenPosition) || !(MathF.Abs(previousAngle - writtenAngle) < 1e-5f);

    internal override void WriteSteppedPose() => WritePose(writtenPosition, writtenAngle);

    internal override void WriteInterpolatedPose(float alpha) =>
        WritePose(Vector2.Lerp(previousPosition, writtenPosition, alpha),
            previousAngle + MathUtil.DeltaAngle(previousAngle, writtenAngle) * alpha);

    private void WritePose(Vector2 position, float degrees) =>
        Transform.SetPositionAndRotation(new Vector3(position, depth), AetherMath.FromZAngle(degrees));

    internal override void MarkCollidersSynced()
    {
        foreach (var c in colliders)
            if (!c.shapeDirty) c.syncedVersion = c.Transform.Version;
    }

    private void ApplyNow()
    {
        if (world != null && settingsDirty) world.ApplySettings(this);
    }

    private float SanitizeMass(float value)
    {
        if (value > 0 && float.IsFinite(value)) return value;
        Log.Warning($"RigidBody2D on '{Name}': mass must be a positive number (was {value}); using 1");
        return 1f;
    }

    private float Sanitize(float value)
    {
        if (value >= 0 && !float.IsNaN(value)) return value;
        Log.Warning($"RigidBody2D on '{Name}': drag must be 0 or more (was {value}); using 0");
        return 0f;
    }
}
