/*
 * Checks a floating joystick driven by the pointer, its variant that works on a plane in the
 * world, and two example characters that move a body. A press sets the joystick's centre, the drag
 * from there divided by the reach gives the output, and a drag beyond the reach pulls the centre
 * along. The tests step the world after a pointer change, because the input is read during a
 * frame.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.toolkits;

namespace Glossworks.Tests.toolkits.movement;

public class GenericJoystickTests : KitWorld
{
    public GenericJoystickTests() : base(0.05f) { }

    [Fact]
    public void ADragPastTheReachPullsTheCentreAlongAndAReleaseZeroesTheOutput()
    {
        var stick = new GenericJoystick(100f);
        // The joystick is a plain object here, so its Update has to be hooked into the frame by
        // hand.
        FrameHook.Add(frame: stick.Update);
        run.Pointer.Press(100f, 400f);
        run.Step();
        Assert.Equal(Vector3.Zero, stick.joystickOutput);

        run.Pointer.MoveTo(160f, 400f);
        run.Step();
        // 60 pixels of a reach of 100 give 0.6, and within the reach the centre stays at the
        // press.
        Assert.Equal(0.6f, stick.joystickOutput.X, 4);
        Assert.Equal(new Vector3(100f, 400f, 0f), stick.joystickCenter);

        run.Pointer.MoveTo(400f, 400f);
        run.Step();
        Assert.Equal(1f, stick.joystickOutput.Length(), 4);
        // The centre trails the pointer by exactly the reach: 400 - 100 = 300.
        Assert.Equal(new Vector3(300f, 400f, 0f), stick.joystickCenter); // 200 along the drag from the press

        run.Pointer.Release();
        run.Step();
        Assert.Equal(Vector3.Zero, stick.joystickOutput);
    }

    [Fact]
    public void AWorldJoystickKeepsItsLastPointWhenTheRayMissesThePlane()
    {
        var camObj = new SceneObject("Cam");
        camObj.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), QuaternionUtil.Euler(90f, 0f, 0f)); // looking down
        var cam = camObj.AddComponent<Camera>();
        var stick = new WorldSpaceJoystick(1f, new Plane(Vector3.UnitY, 0f), cam);
        // The ray through the middle of the screen goes straight down and meets the plane below
        // the camera, at the origin.
        run.Pointer.Press(270f, 480f);
        run.Step();
        var onPlane = stick.inputPosition;
        Assert.Equal(0f, onPlane.Y, 4);
        Assert.Equal(0f, onPlane.X, 3);

        camObj.Transform.Rotation = QuaternionUtil.Euler(-90f, 0f, 0f); // now looking up, away from the plane
        // The button is still held, so only the missed plane can account for the unchanged point.
        run.Step();
        Assert.Equal(onPlane, stick.inputPosition);
    }

    [Fact]
    public void ThePlayerExampleMovesItsBodyAlongTheJoystick()
    {
        var obj = new SceneObject("Player");
        var player = obj.AddComponent<PlayerControllerTopDownExample>();
        // Without gravity the body's velocity comes from the controller alone.
        player.rb!.UseGravity = false;
        run.Step();
        Assert.Equal(96f, player.joystick!.maxDistance); // a tenth of 960
        run.Pointer.Press(100f, 100f);
        run.Step();
        // 200 pixels is more than the reach of 96, so the output is at its full length.
        run.Pointer.MoveTo(100f, 300f); // straight up the screen: forward on the ground
        run.RunSeconds(1f);
        Assert.True(player.rb.Velocity.Z > 1.5f, $"moving forward: {player.rb.Velocity}");
        Assert.Equal(0f, player.rb.Velocity.X, 3);
    }

    [Fact]
    public void TheEnemyExampleWandersWithinTheSpeedLimit()
    {
        var enemy = new SceneObject("Enemy").AddComponent<EnemyControllerTopDownExample>();
        enemy.rb!.UseGravity = false;
        run.RunSeconds(3f);
        var v = enemy.rb.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        // The lower bound shows that the enemy really moves; the upper one is the speed limit of 2
        // plus a rounding margin.
        Assert.InRange(speed, 0.5f, 2f + 1e-4f);
    }
}
