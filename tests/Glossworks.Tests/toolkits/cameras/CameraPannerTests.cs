/*
 * Checks snapping and gliding between camera presets. The constructor makes preset A at the origin
 * with a field of view of 60, and B at x = 10, turned 90 degrees, with 30, and leaves the panner
 * at A. The tests start glides and step frames of 0.1 s, so ten frames make up the one second a
 * glide takes. Completion callbacks raise a shared counter, which shows whether a glide finished,
 * was stopped or was refused.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.cameras;

public class CameraPannerTests : KitWorld
{
    private readonly CameraPanner panner;
    private int completions;

    public CameraPannerTests() : base(0.1f)
    {
        var obj = new SceneObject("Panner");
        // The object stays inactive until the presets are in the list, because the snap on first
        // enabling needs them.
        obj.SetActive(false);
        obj.AddComponent<Camera>().FieldOfView = 60f;
        panner = obj.AddComponent<CameraPanner>();
        panner.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        panner.cameraPositions.Add(Preset(CameraPanner.CameraPosition.A, Vector3.Zero, 0f, 60f));
        panner.cameraPositions.Add(Preset(CameraPanner.CameraPosition.B, new Vector3(10f, 0f, 0f), 90f, 30f));
        panner.currentCameraPosition = CameraPanner.CameraPosition.B;
        obj.SetActive(true); // first enable snaps to the current preset
        // The first enabling put the camera at B, so it is moved to A to give each test the same
        // start.
        panner.currentCameraPosition = CameraPanner.CameraPosition.A;
        panner.SnapToCameraPosition(CameraPanner.CameraPosition.A);
    }

    private static CameraPanner.CameraData Preset(CameraPanner.CameraPosition position, Vector3 at, float yaw, float fov)
    {
        var marker = new SceneObject("Marker" + position);
        marker.Transform.SetPositionAndRotation(at, QuaternionUtil.Euler(0f, yaw, 0f));
        var cam = marker.AddComponent<Camera>();
        cam.FieldOfView = fov;
        // The marker camera is switched off and serves only as a source of pose and field of view.
        cam.Enabled = false;
        return new CameraPanner.CameraData { cameraPosition = position, cam = cam, transitionDuration = 1f };
    }

    [Fact]
    public void TheFirstEnableSnapsToTheCurrentPreset()
    {
        var obj = new SceneObject("Other");
        obj.SetActive(false);
        obj.AddComponent<Camera>();
        var other = obj.AddComponent<CameraPanner>();
        // The new panner shares the preset entries of the first one, so B means the same marker
        // for both.
        other.cameraPositions.AddRange(panner.cameraPositions);
        other.currentCameraPosition = CameraPanner.CameraPosition.B;
        obj.SetActive(true);
        Assert.Equal(new Vector3(10f, 0f, 0f), obj.Transform.Position);
        Assert.Equal(30f, obj.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void AGlideMatchesPoseAndZoomOverThePresetsTime()
    {
        panner.LerpToCameraPosition(CameraPanner.CameraPosition.B, () => completions++);
        // Five frames are half of the glide. With the linear curve, x is 5 and the field of view
        // is halfway from 60 to 30, which is 45.
        run.Frames(5);
        Assert.Equal(5f, panner.Transform.Position.X, 2);
        Assert.Equal(45f, panner.cam!.FieldOfView, 1);
        Assert.Equal(0, completions);
        // Eleven frames in all make 1.1 s, one more than needed, so rounding in the summed time
        // can't leave the glide unfinished.
        run.Frames(6);
        Assert.Equal(new Vector3(10f, 0f, 0f), panner.Transform.Position);
        Assert.Equal(30f, panner.cam.FieldOfView, 3);
        Assert.Equal(90f, panner.Transform.EulerAngles.Y, 1);
        Assert.Equal(1, completions);
        Assert.Null(panner.activeCameraLerp);
    }

    [Fact]
    public void ASecondGlideStopsTheFirstAndStartsFromWhereTheCameraIs()
    {
        panner.LerpToCameraPosition(CameraPanner.CameraPosition.B, () => completions++);
        run.Frames(5);
        // Starting the second glide must not move the camera by itself, so x is still 5 straight
        // after the call.
        panner.LerpToCameraPosition(CameraPanner.CameraPosition.A);
        Assert.Equal(5f, panner.Transform.Position.X, 2);
        run.Frames(5);
        // Half of the way from 5 back to 0 is 2.5. A glide that began at preset B would be at 5
        // here.
        Assert.Equal(2.5f, panner.Transform.Position.X, 2);
        run.Frames(6);
        Assert.Equal(0f, panner.Transform.Position.X, 3);
        Assert.Equal(0, completions); // the stopped glide never completes
    }

    [Fact]
    public void GlidingToThePresetAlreadyCurrentOnlyCompletes()
    {
        panner.LerpToCameraPosition(CameraPanner.CameraPosition.A, () => completions++);
        // The callback has to run inside the call, since no frame has been stepped.
        Assert.Equal(1, completions);
        run.Frames(3);
        Assert.Equal(Vector3.Zero, panner.Transform.Position);
    }

    /// <summary>
    /// In the first row C has no entry in the list at all. In the second it has one, but without a
    /// camera. Each case has its own message.
    /// </summary>
    [Theory]
    [InlineData(false, "CameraPosition missing camera! C")]
    [InlineData(true, "CameraPosition is not setup! C")]
    public void AGlideToAnUnusablePresetIsLoggedAndMovesNothing(bool presetWithoutMarker, string message)
    {
        if (presetWithoutMarker) panner.cameraPositions.Add(new CameraPanner.CameraData { cameraPosition = CameraPanner.CameraPosition.C });
        panner.LerpToCameraPosition(CameraPanner.CameraPosition.C, () => completions++);
        run.Frames(3);
        Assert.Single(run.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith(message));
        // The current preset must stay A, so a refused glide doesn't leave the panner claiming a
        // place it never reached.
        Assert.Equal(CameraPanner.CameraPosition.A, panner.currentCameraPosition);
        Assert.Equal(Vector3.Zero, panner.Transform.Position);
        Assert.Equal(0, completions);
    }
}
