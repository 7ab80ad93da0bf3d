/*
 * Waits until MoveToTransform records a start point and the current velocity, then lets OnFrame
 * drive UpdateMovement each frame. The path blends from the start, still drifting with the old
 * velocity, to the target's latest position as t goes from 0 to 1. At the end the subclass's
 * MovementComplete runs before the object is destroyed.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// A pick-up that, once told to, flies to a target body over <see cref="duration"/> seconds whatever the
/// distance, then completes and destroys itself. A target destroyed in flight is flown to where it was last.
/// </summary>
public abstract class CollectibleControllerBase : CustomBehaviour
{
    public RigidBody2D? rb2d;
    public Collider2D? col;
    public float duration = 0.2f;
    public float velocityDampening = 0.2f;
    public RigidBody2D? target;
    public Vector2 startPos;
    public Vector2 travel;
    public Vector2 vel;
    public float t;
    private bool flying;
    private Vector2 targetPosition;

    protected override void OnCreate() => EnsureComponents();

    public virtual void EnsureComponents()
    {
        if (!rb2d.IsLive()) rb2d = GetComponent<RigidBody2D>();
        if (!col.IsLive()) col = GetComponent<Collider2D>();
    }

    public virtual void MoveToTransform(RigidBody2D? otherRb2d)
    {
        if (!otherRb2d.IsLive()) return;
        EnsureComponents();
        // Off for the whole flight; nothing here turns it on again.
        if (col != null) col.Enabled = false;
        vel = rb2d?.Velocity ?? Vector2.Zero;
        target = otherRb2d;
        targetPosition = otherRb2d!.Position;
        startPos = rb2d?.Position ?? new Vector2(Transform.Position.X, Transform.Position.Y);
        travel = Vector2.Zero;
        t = 0f;
        if (rb2d != null) rb2d.BodyType = BodyType2D.Kinematic;
        flying = true;
    }

    protected override void OnFrame()
    {
        if (Application.IsPlaying && flying) UpdateMovement();
    }

    public virtual void UpdateMovement()
    {
        if (target.IsLive()) targetPosition = target!.Position;
        // A duration of zero or less finishes the flight in its first step.
        t += duration > 0f ? Time.DeltaTime / duration : 1f;
        // Damped per call, so the drift soon levels off: speed 10, factor 0.2 and a step of 0.02
        // add 0.04, then 0.008, nearing 0.05 in total.
        vel *= velocityDampening;
        travel += vel * Time.PhysicsStep;
        var p = VectorUtil.Lerp(startPos + travel, targetPosition, t);
        Transform.Position = new Vector3(p, Transform.Position.Z);
        if (rb2d.IsLive()) rb2d!.Position = p;
        if (t < 1f) return;
        flying = false;
        MovementComplete();
        EngineObject.Destroy(SceneObject);
    }

    public abstract void MovementComplete();
}
