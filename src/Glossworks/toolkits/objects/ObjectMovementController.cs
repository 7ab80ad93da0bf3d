/*
 * Drives a 2D body from a rest pose through a small state machine, or hands it to physics.
 * OnCreate prepares a kinematic body and then either calls StartMovement or builds a zone whose
 * event calls it. StartMovement fixes both end poses and sets movementActivated, which lets
 * OnPhysicsStep advance the timed cycle, the held input or the spin. hasMoved blocks a second
 * start until ReviveReset clears it and restores the rest pose.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Moves a 2D object between its rest pose and a raised pose: over time, while a button-like input is held,
/// or once the player comes near. It can also spin, or drop under gravity instead. The rest pose is where the
/// object stands when it is created.
/// </summary>
public sealed class ObjectMovementController : CustomBehaviour
{
    public enum MovementTrigger
    {
        Proximity = 0,
        Moving = 1,
        CustomInput = 2,
    }

    public enum PhysicsEventType
    {
        Enter = 0,
        Stay = 1,
        Exit = 2,
    }

    /// <summary>
    /// Only proximity objects obey the two modes that stop; a Moving object keeps cycling whatever
    /// is chosen here.
    /// </summary>
    public enum MovementPlayMode
    {
        PlayOnce = 0,
        PlayLoopOnce = 1,
        Loop = 2,
    }

    public enum MovementState
    {
        None = 0,
        MoveUp = 1,
        MoveUpWait = 2,
        MoveDown = 3,
        MoveDownWait = 4,
    }

    public const string ZoneName = "ProximityTrigger";
    /// <summary>
    /// Waits shorter than this count as none, which also avoids dividing by zero; the wait state
    /// still takes one physics step.
    /// </summary>
    private const float NoWait = 0.0001f;

    public MovementTrigger movmentTrigger = MovementTrigger.Proximity;
    public bool useGravity;
    public bool useMovement;
    public bool useRotation;
    public bool separateMoveUpDown;
    public bool resetOnPlayerRevive = true;
    public bool customInputPressed;
    public Vector3 moveToPosition;
    public float moveToRotation;
    public Vector2 moveTriggerPosition = new(0f, 2f);
    public Vector2 moveTriggerSize = new(1f, 1f);
    public float moveTriggerRotation;
    public MovementPlayMode movementPlayMode = MovementPlayMode.PlayOnce;
    public float moveUpDuration = 0.5f;
    /// <summary>
    /// Used for the way back with separate settings, and by custom input regardless of them.
    /// </summary>
    public float moveDownDuration = 0.5f;
    /// <summary>
    /// The pause at rest before rising again; without separate settings it is also the pause at the
    /// top.
    /// </summary>
    public float moveUpWait;
    public float moveDownWait;
    public string moveUpCurveName = "Linear";
    public string moveDownCurveName = "Linear";
    public AnimationCurve moveUpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve moveDownCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float rotationSpeed = 180f;
    public Vector2 startVelocity;
    public float gravityScale = 1f;
    public float startAngularVelocity;
    public RigidBody2D? rb2d;
    [NonSerialized] public Func<List<Vector2>>? getShape;
    public MovementState currentState = MovementState.None;
    public ProximityTrigger? proximityTrigger;
    public bool movementActivated;
    public float rotation;
    public Vector3 downPosition;
    public Vector3 upPosition;
    public float downRotation;
    public float upRotation;
    public bool hasMoved;
    /// <summary>
    /// Seconds spent in the current state for timed movement, but a fraction from 0 to 1 under
    /// custom input.
    /// </summary>
    public float stateTime;

    /// <summary>
    /// The alternatives form one pattern, so useMovement is required for each of them.
    /// </summary>
    public bool enabledMovement => useMovement && movmentTrigger is MovementTrigger.Proximity or MovementTrigger.Moving or MovementTrigger.CustomInput;
    public bool isMovingObject => movmentTrigger is MovementTrigger.Moving or MovementTrigger.CustomInput;
    public bool isProximityTrigger => movmentTrigger == MovementTrigger.Proximity;
    public bool enabledRotation => useRotation && movmentTrigger != MovementTrigger.CustomInput;
    public bool isCustomInput => movmentTrigger == MovementTrigger.CustomInput;
    public bool enabledGravity => useGravity && movmentTrigger != MovementTrigger.CustomInput;
    /// <summary>
    /// False only for a proximity object that plays once, since it stays up and has no way back to
    /// configure.
    /// </summary>
    public bool allowSeparateMoveUpDown => movmentTrigger != MovementTrigger.Proximity || movementPlayMode != MovementPlayMode.PlayOnce;
    public bool enableSeparateMoveUpDown => separateMoveUpDown && allowSeparateMoveUpDown;
    public bool ResetOnPlayerRevive => resetOnPlayerRevive;

    protected override void OnCreate()
    {
        // The body and rest pose come first, so a start that hands the body to gravity keeps it dynamic.
        ValidateRb2d();
        RecordRestPose();
        if (isMovingObject) StartMovement();
        else if (isProximityTrigger) CreateProximityZone();
    }

    public override void OnValueChanged() => ValidateRb2d();

    public void OnValidateTest() => ValidateRb2d();

    public void SetShapeFunc(Func<List<Vector2>>? func) => getShape = func;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        // Turns X towards Y: (1, 0) by 90 degrees becomes (0, 1).
        float a = degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    private void RecordRestPose()
    {
        downPosition = Transform.Position;
        downRotation = Transform.EulerAngles.Z;
    }

    private void ValidateRb2d()
    {
        if (!rb2d.IsLive()) rb2d = GetComponent<RigidBody2D>() ?? AddComponent<RigidBody2D>();
        // A body already handed to gravity must stay dynamic, even when validation runs during the
        // fall.
        if (hasMoved && enabledGravity) return;
        rb2d!.BodyType = BodyType2D.Kinematic;
        rb2d.Interpolate = true;
    }

    public void StartMovement()
    {
        if (hasMoved || movementActivated) return;
        if (!enabledMovement && !enabledRotation && !enabledGravity) return;
        hasMoved = true;
        // Taken again because the object may have been moved since it was created; both end poses
        // are built from this one.
        RecordRestPose();
        if (!rb2d.IsLive()) ValidateRb2d();
        // Gravity takes precedence over movement and spin. movementActivated stays false on this
        // path, so OnPhysicsStep leaves the body to physics.
        if (enabledGravity)
        {
            SceneObject.Layer = Layers.NameToLayer("Dynamic");
            rb2d!.BodyType = BodyType2D.Dynamic;
            rb2d.UseAutoMass = true;
            rb2d.Velocity = startVelocity;
            rb2d.AngularVelocity = startAngularVelocity;
            rb2d.GravityScale = gravityScale;
            return;
        }
        movementActivated = true;
        upPosition = downPosition + moveToPosition;
        upRotation = downRotation + moveToRotation;
        rotation = downRotation;
        currentState = MovementState.MoveUp;
        stateTime = 0f;
    }

    private void CreateProximityZone()
    {
        var zone = new SceneObject(ZoneName) { Layer = Layers.NameToLayer("Trigger") };
        // A sibling rather than a child, so the zone does not travel with the object it starts.
        zone.Transform.SetParent(Transform.Parent, keepWorldPose: false);
        zone.Transform.Position = Transform.Position + new Vector3(moveTriggerPosition, 0f);
        zone.Transform.Rotation = QuaternionUtil.Euler(0f, 0f, moveTriggerRotation);
        var box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = moveTriggerSize;
        proximityTrigger = zone.AddComponent<ProximityTrigger>();
        proximityTrigger.OnTrigger += StartMovement;
    }

    protected override void OnPhysicsStep()
    {
        if (!movementActivated) return;
        float dt = Time.DeltaTime;
        if (useMovement && isCustomInput) StepCustomInput(dt);
        else if (useMovement) StepTimed(dt);
        if (useRotation && !isCustomInput)
        {
            rotation += dt * rotationSpeed;
            rb2d?.MoveRotation(rotation);
        }
    }

    private void StepCustomInput(float dt)
    {
        // Releasing midway returns from the point reached: with 0.5 s up and 1 s down, 0.25 s held
        // gives 0.5, and 0.5 s released brings it back to 0.
        stateTime += customInputPressed ? dt / moveUpDuration : -dt / moveDownDuration;
        stateTime = MathUtil.Clamp01(stateTime);
        Place(moveUpCurve.Evaluate(stateTime), fromRest: true);
    }

    private void StepTimed(float dt)
    {
        stateTime += dt;
        bool separate = enableSeparateMoveUpDown;
        // Without separate settings the way back borrows the upward duration, wait and curve.
        float backDuration = separate ? moveDownDuration : moveUpDuration;
        float backWait = separate ? moveDownWait : moveUpWait;
        var backCurve = separate ? moveDownCurve : moveUpCurve;
        switch (currentState)
        {
            case MovementState.MoveUp:
            {
                float p = stateTime / moveUpDuration;
                Place(moveUpCurve.Evaluate(p), fromRest: true);
                // The leg ends only past 1: with 0.5 s and steps of 0.125 s, the fourth step gives
                // exactly 1 and the fifth ends it. The second Place then replaces the overshoot
                // with the exact end pose.
                if (p <= 1f) break;
                stateTime = 0f;
                currentState = MovementState.MoveDownWait;
                Place(1f, fromRest: true);
                // hasMoved stays true, so entering the zone again does nothing before a
                // ReviveReset.
                if (isProximityTrigger && movementPlayMode == MovementPlayMode.PlayOnce) movementActivated = false;
                break;
            }
            case MovementState.MoveDownWait:
                if (backWait < NoWait || stateTime / backWait > 1f)
                {
                    stateTime = 0f;
                    currentState = MovementState.MoveDown;
                }
                break;
            case MovementState.MoveDown:
            {
                float p = stateTime / backDuration;
                Place(backCurve.Evaluate(p), fromRest: false);
                if (p <= 1f) break;
                stateTime = 0f;
                currentState = MovementState.MoveUpWait;
                Place(0f, fromRest: true);
                // Stops after one full trip, back at the rest pose.
                if (isProximityTrigger && movementPlayMode == MovementPlayMode.PlayLoopOnce) movementActivated = false;
                break;
            }
            case MovementState.MoveUpWait:
                if (moveUpWait < NoWait || stateTime / moveUpWait > 1f)
                {
                    stateTime = 0f;
                    currentState = MovementState.MoveUp;
                }
                break;
        }
    }

    // Puts the body at fraction f of the way up (fromRest) or of the way back down.
    private void Place(float f, bool fromRest)
    {
        var from = fromRest ? downPosition : upPosition;
        var to = fromRest ? upPosition : downPosition;
        // Unclamped, so a curve that leaves 0 to 1 carries the body beyond its end poses. From
        // height 0 to 4, a fraction of 0.25 is 1 on the way up and 3 on the way down.
        var p = VectorUtil.LerpUnclamped(from, to, f);
        rb2d?.MovePosition(new Vector2(p.X, p.Y));
        // The spin in OnPhysicsStep sets the angle in timed movement, so tilting here as well
        // would compete with it.
        if (useRotation) return;
        float a = MathUtil.LerpUnclamped(fromRest ? downRotation : upRotation, fromRest ? upRotation : downRotation, f);
        rb2d?.MoveRotation(a);
    }

    public void ReviveReset()
    {
        if (!resetOnPlayerRevive) return;
        // Both flags must be cleared, or StartMovement would return at once.
        movementActivated = hasMoved = false;
        Transform.Position = downPosition;
        Transform.Rotation = QuaternionUtil.Euler(0f, 0f, downRotation);
        if (rb2d.IsLive())
        {
            // Undoes a fall: the body is kinematic again, back in place and without leftover
            // speed.
            rb2d!.BodyType = BodyType2D.Kinematic;
            rb2d.Position = new Vector2(downPosition.X, downPosition.Y);
            rb2d.Rotation = downRotation;
            rb2d.Velocity = Vector2.Zero;
            rb2d.AngularVelocity = 0f;
        }
        stateTime = 0f;
        currentState = MovementState.MoveUp;
        if (proximityTrigger.IsLive()) proximityTrigger!.SceneObject.SetActive(true);
        // Comes last because StartMovement records the rest pose from the transform restored
        // above. Proximity objects wait for their zone instead.
        if (isMovingObject) StartMovement();
    }
}
