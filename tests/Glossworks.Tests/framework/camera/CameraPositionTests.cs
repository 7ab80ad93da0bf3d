/*
 * Steps CameraPositionController through snaps, glides and waits and checks where the camera
 * stands after each frame. The constructor writes the settings, starts the runner, and adds a
 * tagged camera and a controller with twelve markers. Moves are asked for through static calls and
 * take effect only in later frames of a quarter second each. The camera starts at the origin,
 * where no marker stands, so a camera still at zero has not moved yet.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.camera;

public class CameraPositionTests : IDisposable
{
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;
    private readonly CameraPositionController controller;
    private readonly Transform camera;

    public CameraPositionTests()
    {
        // A straight-line ease, so glide positions are easy to predict.
        content.Write("GameSettings.asset.json", """
            { "ingame": { "defaultTransitionDuration": 1,
                          "camSettings": [ { "camPos": "Mix", "transitionDuration": 0.5, "delayBeforeTransition": 0.5 },
                                           { "camPos": "Grating", "transitionDuration": 1, "delayBeforeTransition": 0.0001 } ] },
              "cameraFocus": { "cameraMoveEase": { "keys": [ { "time": 0, "value": 0, "inTangent": 1, "outTangent": 1 },
                                                             { "time": 1, "value": 1, "inTangent": 1, "outTangent": 1 } ] } } }
            """);
        // Created once the settings file exists, since it is given the content folder. A quarter
        // second keeps the glide ratios exact.
        run = new HeadlessRunner(content.Root) { FrameTime = 0.25f };
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = cam.Transform;
        var root = new SceneObject("CameraPositions");
        controller = root.AddComponent<CameraPositionController>();
        for (int i = 0; i < 12; i++)
        {
            var marker = new SceneObject(((CameraPositions)i).ToString()).Transform;
            marker.SetParent(root.Transform, false);
            // Each marker has a place of its own, for example index 3 at (12, 10, -10), so
            // arriving at a wrong one fails the test.
            marker.Position = new Vector3(i * 4, 10, -10);
            marker.Rotation = QuaternionUtil.Euler(i * 5, 0, 0);
            // The order matters: the list index must equal the enum's number, which Marker relies
            // on. Values from 12 up have no marker.
            controller.cameraTransforms.Add(marker);
        }
    }

    public void Dispose()
    {
        run.Dispose();
        content.Dispose();
    }

    private Transform Marker(CameraPositions p) => controller.cameraTransforms[(int)p];

    /// <summary>
    /// For points along a glide, where floats may round; arrivals are compared exactly.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>A one-second glide to the position, and where the camera stands after each of the frames.</summary>
    private List<Vector3> GlideFrames(CameraPositions p, int frames)
    {
        CameraPositionController.SetCameraPosition(p, 1f, 0f, shouldSnap: false);
        var seen = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            // Each entry is taken after a whole frame. The first frame stands at t = 0, so entry n
            // is n quarters of the way and entry 4 is the arrival.
            run.Step();
            seen.Add(camera.Position);
        }
        return seen;
    }

    [Fact]
    public void ASnapLandsOneFrameLaterAndFollowsItsMarkerUntilTheNextMove()
    {
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, shouldSnap: true);
        Assert.Equal(Vector3.Zero, camera.Position); // never within the call
        run.Step();
        Assert.Equal(Marker(CameraPositions.AddIngredients).Position, camera.Position);
        Assert.True(QuaternionUtil.Angle(camera.Rotation, Marker(CameraPositions.AddIngredients).Rotation) < 0.01f);

        // Moving the marker after the snap shows that the camera is held to it and not just placed
        // once.
        Marker(CameraPositions.AddIngredients).Position = new Vector3(1, 2, 3);
        run.Step();
        Assert.Equal(new Vector3(1, 2, 3), camera.Position);

        // The new request lets go of the old marker at once, although its own 5 s wait has barely
        // begun after the two frames below.
        CameraPositionController.SetCameraPosition(CameraPositions.Start, 1f, 5f, shouldSnap: false);
        Marker(CameraPositions.AddIngredients).Position = new Vector3(7, 7, 7);
        run.Frames(2);
        Assert.Equal(new Vector3(1, 2, 3), camera.Position); // no longer glued, not yet moving
    }

    [Fact]
    public void ALinearGlideReachesTheMarkerAndEndsTheFrameAfter()
    {
        var target = Marker(CameraPositions.Container).Position;
        var seen = GlideFrames(CameraPositions.Container, 7);
        // The glide starts the frame after the call at t = 0, then a quarter per frame.
        Assert.True(Near(Vector3.Zero, seen[0]));
        Assert.True(Near(target * 0.25f, seen[1]), $"{seen[1]}");
        Assert.True(Near(target * 0.5f, seen[2]));
        Assert.Equal(target, seen[4]);
        Assert.True(CameraPositionController.IsCameraOnPosition(camera.Position, CameraPositions.Container));
        Assert.Equal((int)CameraPositions.Container, controller.cameraPositionIdx);
        // Moving the marker by one unit after the arrival tells a finished glide from a snap,
        // which would follow it.
        Marker(CameraPositions.Container).Position += Vector3.UnitX;
        run.Step();
        Assert.Equal(target, camera.Position); // the glide is over: it does not follow
        Assert.False(CameraPositionController.IsAnimating);
    }

    [Fact]
    public void AGlideWithTheDefaultEaseStartsAndEndsSlowly()
    {
        // Replaces the straight line from the settings file with the ease a new settings object
        // starts with; it must be in place before the glide is asked for.
        GameSettings.CameraFocus.cameraMoveEase = new GameSettings.CameraFocusSettings().cameraMoveEase;
        var target = Marker(CameraPositions.Container).Position;
        // The values below are those of 3t² - 2t³: at t = 0.25 that is 0.1875 - 0.03125 = 0.15625,
        // and at t = 0.75 it is 1.6875 - 0.84375 = 0.84375.
        var seen = GlideFrames(CameraPositions.Container, 5);
        // A linear glide would stand at a quarter and three quarters of the way.
        Assert.True(Near(target * 0.15625f, seen[1]), $"{seen[1]}");
        Assert.True(Near(target * 0.5f, seen[2]), $"{seen[2]}");
        Assert.True(Near(target * 0.84375f, seen[3]), $"{seen[3]}");
        Assert.Equal(target, seen[4]);
    }

    [Fact]
    public void AGlideRequestedMidwayStartsFromWhereTheCameraIs()
    {
        CameraPositionController.SetCameraPosition(CameraPositions.Container, 1f, 0f, shouldSnap: false);
        // Three frames stand at t = 0, 0.25 and 0.5, hence halfway.
        run.Frames(3);
        var midway = camera.Position;
        Assert.True(Near(Marker(CameraPositions.Container).Position * 0.5f, midway));

        CameraPositionController.SetCameraPosition(CameraPositions.Start, 1f, 0f, shouldSnap: false);
        run.Step();
        // The first frame of the new glide is its t = 0, so the camera must not jump, neither back
        // to the old start nor on to the old target.
        Assert.Equal(midway, camera.Position);
        run.Step();
        var start = Marker(CameraPositions.Start).Position;
        Assert.True(Near(Vector3.Lerp(midway, start, 0.25f), camera.Position), $"{camera.Position}");
        // Three frames finish the glide; the fourth shows that the camera stays there.
        run.Frames(4);
        Assert.Equal(start, camera.Position);
    }

    [Fact]
    public void TimeScaleZeroFreezesTheWaitAndTheGlide()
    {
        CameraPositionController.SetCameraPosition(CameraPositions.Container, 1f, 0.5f, shouldSnap: false);
        // Frozen right after the request, so the eight frames below, two seconds of real time,
        // must not use up the half second of wait.
        Time.TimeScale = 0f;
        run.Frames(8);
        Assert.Equal(Vector3.Zero, camera.Position);
        Time.TimeScale = 1f;
        run.Frames(4); // 0.5 s of wait, then the glide's first frame
        Time.TimeScale = 0f;
        // One frozen frame passes before the sample, so both positions compared were taken with
        // time standing still.
        run.Step();
        var frozen = camera.Position;
        run.Frames(6);
        Assert.Equal(frozen, camera.Position);
        Time.TimeScale = 1f;
        // Six frames are 1.5 s, more than the one-second glide can have left.
        run.Frames(6);
        Assert.Equal(Marker(CameraPositions.Container).Position, camera.Position);
    }

    /// <summary>
    /// With zero or a negative duration there is no ratio to work out, so the glide must go
    /// straight to its end, and the NaN check catches a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AGlideWithoutDurationArrivesOnItsFirstFrame(float duration)
    {
        CameraPositionController.SetCameraPosition(CameraPositions.Cutting, duration, 0f, shouldSnap: false);
        run.Step();
        Assert.Equal(Marker(CameraPositions.Cutting).Position, camera.Position);
        run.Frames(2);
        Assert.False(float.IsNaN(camera.Position.X));
        Assert.Equal(Marker(CameraPositions.Cutting).Position, camera.Position);
    }

    [Fact]
    public void APositionWithoutAMarkerMovesNothing()
    {
        CameraPositionController.SetCameraPosition(CameraPositions.MakeOverCloseNormal, 0f, 0f, shouldSnap: true);
        run.Frames(3);
        Assert.Equal(Vector3.Zero, camera.Position);
        // Asking about a position without a marker must answer false and not fail on the missing
        // list entry.
        Assert.False(CameraPositionController.IsCameraOnPosition(Vector3.Zero, CameraPositions.MakeOverCloseNormal));
        Assert.Contains(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("MakeOverCloseNormal"));
    }

    /// <summary>
    /// A case's frame count is its total delay over 0.25 s, and at least one, as a move never lands
    /// within the call. Mix with a wait of 0.5 s gives 0.5 + 0.5 = 1 s, or four frames.
    /// </summary>
    [Theory]
    [InlineData(CameraPositions.Grating, 0f, 1)] // a delay of 0.0001 adds nothing
    [InlineData(CameraPositions.Mix, 0f, 2)] // 0.5 s of the position's own delay
    [InlineData(CameraPositions.Mix, 0.5f, 4)] // on top of the caller's wait
    public void APositionsOwnDelayAddsToTheCallersWait(CameraPositions position, float wait, int framesToArrive)
    {
        CameraPositionController.SetCameraPosition(position, 0f, wait, shouldSnap: true);
        // Stops one frame short, so that the test fails for an early arrival as well as for a late
        // one. For a count of 1 no frame runs here.
        run.Frames(framesToArrive - 1);
        Assert.Equal(Vector3.Zero, camera.Position);
        run.Step();
        Assert.Equal(Marker(position).Position, camera.Position);
    }

    [Fact]
    public void TheEnumMoveTakesThePositionsDuration()
    {
        // Mix: 0.5 s of delay, then 0.5 s of glide.
        CameraPositionController.SetCameraPosition(CameraPositions.Mix, 0f, shouldSnap: false);
        // The second frame ends the delay and is also the glide's t = 0, so the camera has not
        // moved. The third is 0.25 / 0.5, halfway, and the fourth arrives.
        run.Frames(2);
        Assert.Equal(Vector3.Zero, camera.Position);
        run.Step();
        Assert.True(Near(Marker(CameraPositions.Mix).Position * 0.5f, camera.Position), $"{camera.Position}");
        run.Step();
        Assert.Equal(Marker(CameraPositions.Mix).Position, camera.Position);
    }

    [Fact]
    public void AMoveToAnyTransformKeepsThePositionIndex()
    {
        var spot = new SceneObject("Spot").Transform;
        spot.Position = new Vector3(-5, 1, 2);
        // The answer is not needed: the call is made for the index, which the last assertion
        // expects to be Blender's still after a move to a plain transform.
        CameraPositionController.IsCameraOnPosition(Vector3.Zero, CameraPositions.Blender);
        CameraPositionController.SetCameraPosition(spot, 0.5f, 0f, shouldSnap: true);
        run.Step();
        Assert.Equal(spot.Position, camera.Position);
        Assert.Equal((int)CameraPositions.Blender, controller.cameraPositionIdx);
    }

    [Fact]
    public void TheMarkersCamerasAreSwitchedOffAndTheMainCameraIsMoved()
    {
        // This test needs a world of its own, because the constructor's already has a controller
        // and a second one would be destroyed.
        using var fresh = new HeadlessRunner(content.Root) { FrameTime = 0.25f };
        var main = new SceneObject("Gameplay Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var root = new SceneObject("Positions");
        // The root stays inactive until its marker is in the controller's list. No frame runs
        // before the camera checks, so the switching off has to happen during activation.
        root.SetActive(false);
        var marker = new SceneObject("Start");
        marker.Transform.SetParent(root.Transform, false);
        marker.Transform.Position = new Vector3(3, 4, 5);
        var authoring = marker.AddComponent<Camera>();
        var placed = root.AddComponent<CameraPositionController>();
        placed.cameraTransforms.Add(marker.Transform);
        root.SetActive(true);
        Assert.False(authoring.Enabled);
        // The gameplay camera is not among the markers and must stay on.
        Assert.True(main.Enabled);

        CameraPositionController.SetCameraPosition(CameraPositions.Start, 0f, 0f, shouldSnap: true);
        fresh.Step();
        Assert.Equal(new Vector3(3, 4, 5), main.Transform.Position);
    }

    [Fact]
    public void ASecondControllerDestroysItsOwnObject()
    {
        var other = new SceneObject("Another");
        other.AddComponent<CameraPositionController>();
        // The doomed object is checked only after a frame has run, while the first controller must
        // remain the instance.
        run.Step();
        Assert.False(other.IsLive());
        Assert.Same(controller, CameraPositionController.Instance);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message == "More than 1 singleton exists: CameraPositionController");
    }
}
