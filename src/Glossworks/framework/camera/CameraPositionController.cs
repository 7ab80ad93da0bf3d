using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Moves the gameplay camera between the marker poses of <see cref="CameraPositions"/>: snapping onto a marker
/// (and staying glued to it) or gliding there along the tuning asset's ease. Each position may add its own
/// delay. A new move always cancels the one under way. Stands in the main scene.
/// </summary>
public sealed class CameraPositionController : SingletonScene<CameraPositionController>
{
    /// <summary>The marker of each position, indexed by the position's value.</summary>
    public List<Transform> cameraTransforms = new();

    /// <summary>The camera to move; when unset, the main camera (else the object tagged "MainCamera").</summary>
    public Transform? cam;

    /// <summary>The position last asked for (a <see cref="CameraPositions"/> value).</summary>
    public int cameraPositionIdx { get; private set; }

    /// <summary>Cleared by every move and at the end of every glide; nothing sets it yet.</summary>
    public static bool IsAnimating { get; private set; }

    private const string MainCameraTag = "MainCamera";

    static CameraPositionController() => RunReset.Register(() => IsAnimating = false);

    public Transform? CameraTransform =>
        cam.IsLive() ? cam : Camera.Main?.Transform ?? SceneObject.FindWithTag(MainCameraTag)?.Transform;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!BecameInstance) return;
        // The markers' cameras are for authoring only: they must not draw.
        foreach (var marker in cameraTransforms)
        {
            var markerCamera = marker.OrNull()?.GetComponent<Camera>();
            if (markerCamera != null) markerCamera.Enabled = false;
        }
    }

    private Transform? Marker(CameraPositions position)
    {
        int i = (int)position;
        return i >= 0 && i < cameraTransforms.Count && cameraTransforms[i].IsLive() ? cameraTransforms[i] : null;
    }

    // ---- moves ------------------------------------------------------------------------------------

    /// <summary>Moves to the position's marker over the position's own transition duration.</summary>
    public static void SetCameraPosition(CameraPositions cameraPosition, float waitBeforeMovePosition, bool shouldSnap) =>
        SetCameraPosition(cameraPosition, GameSettings.InGame.GetCamSetting(cameraPosition).transitionDuration, waitBeforeMovePosition, shouldSnap);

    /// <summary>Moves to the position's marker after the wait (plus the position's own delay, when it has one).</summary>
    public static void SetCameraPosition(CameraPositions cameraPosition, float duration, float waitBeforeMovePosition, bool shouldSnap)
    {
        var controller = Instance;
        if (controller == null) return;
        controller.cameraPositionIdx = (int)cameraPosition;
        IsAnimating = false;
        float delay = GameSettings.InGame.GetCamSetting(cameraPosition).delayBeforeTransition;
        controller.CancelMove();
        float wait = delay > 0.0001f ? delay + waitBeforeMovePosition : waitBeforeMovePosition;
        var marker = controller.Marker(cameraPosition);
        if (marker == null)
        {
            Log.Warning($"CameraPositionController: no marker for {cameraPosition} (there are {controller.cameraTransforms.Count}); the camera stays");
            return;
        }
        controller.BeginMove(marker, duration, wait, shouldSnap);
    }

    /// <summary>Moves to any transform (an ingredient's own marker); no per-position delay, the position index stays.</summary>
    public static void SetCameraPosition(Transform cameraPosition, float duration, float waitBeforeMovePosition, bool shouldSnap)
    {
        var controller = Instance;
        if (controller == null) return;
        IsAnimating = false;
        controller.CancelMove();
        if (!cameraPosition.IsLive()) return;
        controller.BeginMove(cameraPosition, duration, waitBeforeMovePosition, shouldSnap);
    }

    /// <summary>Whether the position equals the marker's (squared distance below 1e-10); remembers the position asked about.</summary>
    public static bool IsCameraOnPosition(Vector3 mainCameraPosition, CameraPositions cameraPosition)
    {
        var controller = Instance;
        if (controller == null) return false;
        controller.cameraPositionIdx = (int)cameraPosition;
        var marker = controller.Marker(cameraPosition);
        return marker != null && VectorUtil.NearlyEqual(mainCameraPosition, marker.Position);
    }

    // ---- the move -------------------------------------------------------------------------------

    private enum MovePhase { None, Waiting, Snapped, Gliding }

    // One move at a time, stepped by one routine the controller keeps: a move asked for (ingredients ask at every
    // pick-up and report) makes nothing, where a routine of its own would be made each time.
    private MovePhase phase;
    private Transform? moveMarker, moveCamera;
    private float moveDuration, glideStart, glideT;
    private bool moveSnaps;
    private int askedFrame;
    private double dueAt;
    private Vector3 fromPosition;
    private Quaternion fromRotation;
    private AnimationCurve? ease;
    private Routine? moveSteps;

    protected override void OnEnable()
    {
        // Switched off, the object lost its routines and the move under way with them.
        if (moveSteps is { IsRunning: true }) return;
        CancelMove();
        moveSteps = StartRoutine(StepMoves());
    }

    private void CancelMove()
    {
        phase = MovePhase.None;
        moveMarker = moveCamera = null;
        ease = null;
    }

    private void BeginMove(Transform marker, float duration, float wait, bool snap)
    {
        moveMarker = marker;
        moveDuration = duration;
        moveSnaps = snap;
        // Due as a timed wait begun now would be: never within this frame, however short the wait.
        askedFrame = Time.FrameCount;
        dueAt = Time.FrameClock + wait;
        phase = MovePhase.Waiting;
        if (moveSteps is not { IsRunning: true }) moveSteps = StartRoutine(StepMoves());
    }

    private IEnumerator StepMoves()
    {
        while (true)
        {
            yield return null;
            StepMove();
        }
    }

    private void StepMove()
    {
        switch (phase)
        {
            case MovePhase.Waiting:
                if (Time.FrameCount <= askedFrame || Time.FrameClock < dueAt - 1e-9) return;
                Arrive();
                return;
            case MovePhase.Snapped:
                // Kept on the marker, also when the marker moves, until the next move.
                if (!moveCamera.IsLive() || !moveMarker.IsLive())
                {
                    CancelMove();
                    return;
                }
                moveCamera!.SetPositionAndRotation(moveMarker!.Position, moveMarker.Rotation);
                return;
            case MovePhase.Gliding:
                StepGlide();
                return;
        }
    }

    private void Arrive()
    {
        var camera = CameraTransform;
        if (camera == null)
        {
            Log.Error($"CameraPositionController: no camera to move (set 'cam' or tag one \"{MainCameraTag}\")");
            CancelMove();
            return;
        }
        moveCamera = camera;
        if (moveSnaps)
        {
            camera.SetPositionAndRotation(moveMarker!.Position, moveMarker.Rotation);
            phase = MovePhase.Snapped;
            return;
        }
        glideStart = Time.TimeSinceStart;
        fromPosition = camera.Position;
        fromRotation = camera.Rotation;
        ease = GameSettings.CameraFocus.cameraMoveEase;
        glideT = 0f;
        phase = MovePhase.Gliding;
        StepGlide();
    }

    private void StepGlide()
    {
        if (glideT >= 1f)
        {
            IsAnimating = false;
            CancelMove();
            return;
        }
        // A duration of zero or less arrives at once; dividing by it would give NaN.
        glideT = moveDuration > 0f ? (Time.TimeSinceStart - glideStart) / moveDuration : 1f;
        float e = ease?.Evaluate(glideT) ?? glideT;
        if (!moveCamera.IsLive() || !moveMarker.IsLive())
        {
            CancelMove();
            return;
        }
        moveCamera!.SetPositionAndRotation(VectorUtil.Lerp(fromPosition, moveMarker!.Position, e), QuaternionUtil.Slerp(fromRotation, moveMarker.Rotation, e));
    }
}
