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
        Assert.True(allocated < 4096, $"300 frames allocated {allocated} bytes");
        Assert.True(sum > 0 && position.X > 0 && cam.Transform.Position.Y > 0);
        Assert.True(InputManager.Instance!.mouseDragDelta.X > 0);
    }
}
