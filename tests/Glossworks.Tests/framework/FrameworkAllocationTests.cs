/*
 * Measures what the framework's running routines, pointer drag and camera moves allocate in steady
 * frames. Each test builds a small scene on a headless runner, runs it once outside the meter so
 * that first-use costs are already paid, and then hands the same kind of frames to
 * AllocationMeter. Closing assertions check that the work really happened, since a scene that did
 * nothing would allocate nothing too.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework;

public class FrameworkAllocationTests
{
    [Fact]
    public void RunningLerpsAGlideAndThePointerDragAllocateNothingPerFrame()
    {
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        new SceneObject("Input").AddComponent<InputManager>();
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        var controller = new SceneObject("Positions").AddComponent<CameraPositionController>();
        var marker = new SceneObject("Marker").Transform;
        marker.Position = new Vector3(0, 10, -10);
        controller.cameraTransforms.Add(marker);
        float sum = 0;
        var position = Vector3.Zero;
        // At 100 s these lerps outlast the measured 300 × 0.02 = 6 s by far, so the meter sees
        // them running and not starting or completing.
        for (int i = 0; i < 50; i++)
        {
            RoutineHelper.Lerp(100f, v => sum += v, null);
            RoutineHelper.Lerp(Vector3.Zero, Vector3.One, 100f, VectorUtil.Lerp, (Vector3 v) => position = v, (Action?)null);
        }
        CameraPositionController.SetCameraPosition(CameraPositions.Start, 100f, 0f, shouldSnap: false);
        run.Pointer.Press(10, 10);
        run.Frames(10, 0.02f);

        long allocated = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                run.Pointer.MoveTo(10 + i, 10);
                run.Step(0.02f);
            }
        });
        // The allowance is for the whole run, under 14 bytes a frame: one 24-byte object per frame
        // would come to 7200 and fail.
        Assert.True(allocated < 4096, $"300 frames allocated {allocated} bytes");
        Assert.True(sum > 0 && position.X > 0 && cam.Transform.Position.Y > 0);
        Assert.True(InputManager.Instance!.mouseDragDelta.X > 0);
    }

    [Fact]
    public void CameraMovesAskedForInSteadyFramesAllocateNothing()
    {
        using var content = new TestContent();
        // As the game's settings do, every position asked for has its own.
        content.Write("GameSettings.asset.json", """
            { "ingame": { "camSettings": [ { "camPos": "Start", "transitionDuration": 1 }, { "camPos": "AddIngredients", "transitionDuration": 1 } ] } }
            """);
        using var run = new HeadlessRunner(content.Root);
        var cam = new SceneObject("Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var controller = new SceneObject("Positions").AddComponent<CameraPositionController>();
        for (int i = 0; i < 2; i++)
        {
            var marker = new SceneObject("Marker").Transform;
            marker.Position = new Vector3(i * 4, 10, -10);
            controller.cameraTransforms.Add(marker);
        }
        // A glide, a wait cut short by the next move, a snap held: every kind a frame can ask for.
        void Moves()
        {
            // Targets alternate, every third move waits 0.05 s, and moves 1, 5 and 9 snap. Each
            // gets five frames, 0.1 s.
            for (int i = 0; i < 12; i++)
            {
                var to = (CameraPositions)(i % 2);
                CameraPositionController.SetCameraPosition(to, 0.05f, i % 3 == 0 ? 0.05f : 0f, shouldSnap: i % 4 == 1);
                run.Frames(5, 0.02f);
            }
        }
        Moves();

        long allocated = AllocationMeter.Steady(Moves);
        Assert.Equal(0, allocated);
        // The last move, i = 11, is a glide to marker 1 without a wait; its 0.05 s fit into the
        // five frames, so the camera must have arrived.
        Assert.True(Vector3.Distance(controller.cameraTransforms[1].Position, cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position}");
    }
}
