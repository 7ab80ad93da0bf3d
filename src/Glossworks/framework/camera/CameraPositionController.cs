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
        controller.StopAllRoutines();
        float wait = delay > 0.0001f ? delay + waitBeforeMovePosition : waitBeforeMovePosition;
        var marker = controller.Marker(cameraPosition);
        if (marker == null)
        {
            Log.Warning($"CameraPositionController: no marker for {cameraPosition} (there are {controller.cameraTransforms.Count}); the camera stays");
            return;
        }
        controller.StartRoutine(controller.Move(marker, duration, wait, shouldSnap));
    }

    /// <summary>Moves to any transform (an ingredient's own marker); no per-position delay, the position index stays.</summary>
    public static void SetCameraPosition(Transform cameraPosition, float duration, float waitBeforeMovePosition, bool shouldSnap)
    {
        var controller = Instance;
        if (controller == null) return;
        IsAnimating = false;
        controller.StopAllRoutines();
        if (!cameraPosition.IsLive()) return;
        controller.StartRoutine(controller.Move(cameraPosition, duration, waitBeforeMovePosition, shouldSnap));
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

    // ---- the routines -----------------------------------------------------------------------------

    // One routine for the whole move, its glide and its hold written in line: a nested routine for each would be
    // one more allocation in the frame the wait ends.
    private IEnumerator Move(Transform marker, float duration, float wait, bool snap)
    {
        // Never within the call itself: a zero wait still waits one frame.
        yield return Wait.Seconds(wait);
        var camera = CameraTransform;
        if (camera == null)
        {
            Log.Error($"CameraPositionController: no camera to move (set 'cam' or tag one \"{MainCameraTag}\")");
            yield break;
        }
        if (snap)
        {
            // Kept on the marker, also when the marker moves, until the next move.
            camera.SetPositionAndRotation(marker.Position, marker.Rotation);
            while (true)
            {
                yield return null;
                if (!camera.IsLive() || !marker.IsLive()) yield break;
                camera.SetPositionAndRotation(marker.Position, marker.Rotation);
            }
        }
        float start = Time.TimeSinceStart;
        var fromPosition = camera.Position;
        var fromRotation = camera.Rotation;
        var ease = GameSettings.CameraFocus.cameraMoveEase;
        float t = 0f;
        while (true)
        {
            if (t >= 1f)
            {
                IsAnimating = false;
                yield break;
            }
            // A duration of zero or less arrives at once; dividing by it would give NaN.
            t = duration > 0f ? (Time.TimeSinceStart - start) / duration : 1f;
            float e = ease?.Evaluate(t) ?? t;
            if (!camera.IsLive() || !marker.IsLive()) yield break;
            camera.SetPositionAndRotation(VectorUtil.Lerp(fromPosition, marker.Position, e), QuaternionUtil.Slerp(fromRotation, marker.Rotation, e));
            yield return null;
        }
    }
}
