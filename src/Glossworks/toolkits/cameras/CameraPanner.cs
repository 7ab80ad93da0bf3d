/*
 * Places its object on the pose of a marker looked up by Find, either at once in
 * SnapToCameraPosition or step by step in LerpToCameraPosition. The first enable and each
 * OnValueChanged snap to currentCameraPosition. A glide runs as a routine held in
 * activeCameraLerp, and currentCameraPosition takes the new view when the glide starts, so it
 * names the destination rather than the arrival.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Moves its camera between preset views, each given by a marker camera in the scene: a snap, or a glide over
/// the preset's transition time that matches position, rotation and zoom. The marker is read at every step of
/// a glide, so a moving marker is followed.
/// </summary>
public class CameraPanner : CustomBehaviour
{
    public enum CameraPosition { A = 0, B = 1, C = 2 }

    public sealed class CameraData
    {
        public CameraPosition cameraPosition;
        public Camera? cam;
        public float transitionDuration = 2f;
    }

    public List<CameraData> cameraPositions = new();
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public CameraPosition currentCameraPosition = CameraPosition.A;
    public Camera? cam;
    [NonSerialized] public Routine? activeCameraLerp;

    private bool enabledOnce;

    protected override void OnEnable()
    {
        // Later enables leave the camera where it is; only the first one snaps.
        if (enabledOnce) return;
        enabledOnce = true;
        OnValueChanged();
    }

    public override void OnValueChanged()
    {
        cam = GetComponent<Camera>();
        SnapToCameraPosition(currentCameraPosition);
    }

    private CameraData? Find(CameraPosition position)
    {
        // The first entry wins when two share a position.
        foreach (var data in cameraPositions)
            if (data != null && data.cameraPosition == position) return data;
        return null;
    }

    public void SnapToCameraPosition(CameraPosition newPosition)
    {
        var preset = Find(newPosition);
        // An unset preset leaves both the pose and currentCameraPosition unchanged, without a log
        // entry.
        if (preset == null || !preset.cam.IsLive()) return;
        currentCameraPosition = newPosition;
        var marker = preset.cam!;
        Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
        if (!cam.IsLive()) return;
        // This camera's own projection, not the marker's, decides which zoom value is copied.
        if (cam!.Orthographic) cam.OrthographicSize = marker.OrthographicSize;
        else cam.FieldOfView = marker.FieldOfView;
    }

    public void LerpToCameraPosition(CameraPosition newPosition) => LerpToCameraPosition(newPosition, null);

    public void LerpToCameraPosition(CameraPosition newPosition, Action? onComplete)
    {
        // Already the current view, so it completes at once. The two error exits below do not call
        // onComplete.
        if (newPosition == currentCameraPosition)
        {
            onComplete?.Invoke();
            return;
        }
        var preset = Find(newPosition);
        if (preset == null)
        {
            Log.Error("CameraPosition missing camera! " + newPosition + $" (on '{SceneObject.Name}')");
            return;
        }
        if (!preset.cam.IsLive())
        {
            Log.Error("CameraPosition is not setup! " + newPosition + $" (on '{SceneObject.Name}')");
            return;
        }

        // Stopped first so that two glides do not write the same transform.
        RoutineHelper.StopRoutine(activeCameraLerp);
        currentCameraPosition = newPosition;
        var marker = preset.cam!;
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        float startFov = cam.IsLive() ? cam!.FieldOfView : 0f;
        float startOrtho = cam.IsLive() ? cam!.OrthographicSize : 0f;
        activeCameraLerp = RoutineHelper.Lerp(preset.transitionDuration, curve, t =>
        {
            if (!marker.IsLive() || !IsAlive) return;
            // The start stays fixed while the marker is read anew. Unclamped, so a t above 1
            // overshoots: a zoom from 5 to 9 at t 1.1 gives 9.4.
            Transform.Position = VectorUtil.LerpUnclamped(startPosition, marker.Transform.Position, t);
            Transform.Rotation = QuaternionUtil.SlerpUnclamped(startRotation, marker.Transform.Rotation, t);
            if (!cam.IsLive()) return;
            if (cam!.Orthographic) cam.OrthographicSize = MathUtil.LerpUnclamped(startOrtho, marker.OrthographicSize, t);
            else cam.FieldOfView = MathUtil.LerpUnclamped(startFov, marker.FieldOfView, t);
        }, () =>
        {
            // Cleared before the callback, which may start another glide and store its routine
            // here.
            activeCameraLerp = null;
            onComplete?.Invoke();
        });
    }
}
