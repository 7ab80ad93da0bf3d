using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Turns a wanted direction on the ground plane into the velocity of its physics body: acceleration, damping
/// when turning or reversing, a brake with no direction and a speed limit, with settings chosen by whether the
/// body stands on the ground. Call <see cref="Move"/> once per physics step; the vertical velocity stays as
/// physics leaves it.
/// </summary>
public class MovementController : CustomBehaviour
{
    public const float GroundCheckMargin = 0.05f;

    public sealed class MoveSettings
    {
        public float moveAcceleration = 5f;
        public float maxSpeed = 2f;
        public float reverseDamp = 0.95f;
        public float projectionDamp = 0.05f;
        public float brakeDamp = 0.85f;
    }

    public int groundCheckLayerMask = Layers.Everything;
    public MoveSettings groundSetting = new();
    public MoveSettings airSetting = new();
    [NonSerialized] public RigidBody? rb;
    [NonSerialized] public Collider? col;

    public override void OnValueChanged() => EnsureBodyAndCollider();

    public virtual MoveSettings currentMoveSetting => (IsGrounded() ? groundSetting : airSetting) ?? new MoveSettings();

    protected override void OnCreate() => EnsureBodyAndCollider();

    private void EnsureBodyAndCollider()
    {
        MeshAssets.Utility.EnsureComponent(true, SceneObject, ref rb);
        // No collider yet: a capsule, the usual shape of a walking body.
        if (!col.IsLive()) col = GetComponent<Collider>() ?? AddComponent<CapsuleCollider>();
        rb!.IsKinematic = false;
        rb.Freeze |= FrozenAxes.Rotation;
    }

    public virtual void Move(Vector3 dir)
    {
        var d = new Vector3(dir.X, 0f, dir.Z);
        if (d.Length() > 0.001f) ApplyMovement(d);
        else ApplyBrake();
    }

    public virtual void ApplyMovement(Vector3 d)
    {
        if (!rb.IsLive()) return;
        var s = currentMoveSetting;
        var velocity = rb!.Velocity;
        var v = new Vector3(velocity.X, 0f, velocity.Z);
        var dirN = VectorUtil.SafeNormalize(d);
        if (Vector3.Dot(VectorUtil.SafeNormalize(v), dirN) < 0f) v *= s.reverseDamp;
        else v = VectorUtil.LerpUnclamped(v, dirN * Vector3.Dot(v, dirN), s.projectionDamp);
        v += d * s.moveAcceleration * Time.PhysicsStep;
        v = VectorUtil.ClampMagnitude(v, s.maxSpeed);
        rb.Velocity = new Vector3(v.X, velocity.Y, v.Z);
    }

    public virtual void ApplyBrake()
    {
        if (!rb.IsLive()) return;
        var s = currentMoveSetting;
        var v = rb!.Velocity;
        rb.Velocity = new Vector3(v.X * s.brakeDamp, v.Y, v.Z * s.brakeDamp);
        rb.Interpolate = true;
    }

    public virtual bool IsGrounded() =>
        Physics3D.RayCast(Transform.Position, -Vector3.UnitY, out _, GetRayDistance() + GroundCheckMargin, groundCheckLayerMask);

    /// <summary>How far the collider reaches below the object's position.</summary>
    public virtual float GetRayDistance() => col switch
    {
        CapsuleCollider capsule => capsule.Height / 2f,
        SphereCollider sphere => sphere.Radius,
        BoxCollider box => box.Size.Y / 2f,
        Collider other when other.IsLive() => other.Bounds.Extents.Y,
        _ => 0f,
    };
}
