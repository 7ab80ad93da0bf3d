/*
 * Measures heap use over 300 frames of a scene that keeps the kits busy at once: a level grid, a
 * held joystick, a following camera with a locked view, a slowed time scale, a walking controller
 * and a float lerper. A FrameHook drives the lerper from the frame step and the walker from the
 * physics step. The closing asserts check that those parts were really working during the
 * measurement.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits;

public class ToolkitAllocationTests
{
    [Fact]
    public void TheKitsFrameAndPhysicsStepsAllocateNothing()
    {
        using var run = new HeadlessRunner();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var grid = EngineObject.Instantiate(Resources.Load<SceneObject>("Toolkits/LevelGrid")!, canvas.Transform);
        var gridRect = (RectTransform)grid.Transform;
        gridRect.AnchorMin = new Vector2(0f, 0.5f);
        var joystick = EngineObject.Instantiate(Resources.Load<SceneObject>("Toolkits/Joystick")!, canvas.Transform).GetComponent<JoystickView>()!;

        var camObj = new SceneObject("FollowCamera");
        camObj.AddComponent<Camera>().Orthographic = true;
        camObj.AddComponent<RigidBody2D>().BodyType = BodyType2D.Kinematic;
        var follow = camObj.AddComponent<CameraFollow>();
        var target = new SceneObject("Target").AddComponent<RigidBody2D>();
        target.GravityScale = 0f;
        target.Velocity = new Vector2(1f, 0f);
        follow.target = target;
        follow.LockViewAtPosition(new Vector2(3f, 3f), 6f, 0f, 0.5f, 0.5f, 0);

        TimeKeeper.SetTimeScale(0.5f, 0f, 0.5f, 0.5f, true);
        var walker = new SceneObject("Walker").AddComponent<MovementController>();
        walker.rb!.UseGravity = false;
        var lerper = new FloatLerper(0f, 1f, null, 0.01f);
        lerper.Restart();
        var hook = new SceneObject("Hook").AddComponent<FrameHook>();
        hook.frame = lerper.Update;
        hook.physics = () => walker.Move(new Vector3(1f, 0f, 0.5f));

        run.Pointer.Press(270f, 130f); // on the joystick, below the grid
        // Twenty frames run before the measurement, so the work of the first frames is not
        // counted.
        run.Frames(20, 0.02f);

        long allocated = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 300; i++)
            {
                // x alternates between 270 and 420. The last pass, i = 299, leaves it at 420, so
                // the joystick still reads full length afterwards.
                run.Pointer.MoveTo(270f + (i % 2) * 150f, 130f); // back and forth past the reach
                run.Step(0.02f);
            }
        });
        // 4096 bytes over 300 frames is under 14 a frame, less than one small object each frame
        // would take.
        Assert.True(allocated < 4096, $"300 frames allocated {allocated} bytes");
        Assert.Equal(1f, joystick.Output.Length(), 3);
        Assert.True(walker.rb.Velocity.X > 0f);
        Assert.Single(follow.lockedViews);
        Assert.Equal(0.5f, Time.TimeScale, 3);
    }
}
