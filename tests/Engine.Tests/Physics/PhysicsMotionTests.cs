/*
 * Checks how rigid bodies move under a fixed physics step of 0.02 s: falling, drag, frozen axes,
 * kinematic moves, teleports, child colliders and interpolated drawing. A test builds a small
 * scene with the fixture's Ground, Ball and Crate helpers, advances it, and compares poses and
 * velocities with values worked out by hand. Steps advances by whole physics steps, while
 * Run.Frames advances by frame time, so a 1/60 s frame may contain no step at all. Gravity is a
 * static setting, and the tests that need undisturbed motion zero it before they step.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsMotionTests : PhysicsFixture
{
    [Fact]
    public void BodyDroppedFromTenUnitsLandsWithinOneStepOfTheAnalyticTime()
    {
        Ground();
        var ball = Ball(new Vector3(0, 10.5f, 0)); // its bottom 10 units above the ground
        // The analytic time below is for free fall, so drag must be zero. The loop allows 200
        // steps (4 s); a ball that never touches leaves landed null and fails the NotNull check.
        ball.Drag = 0f;
        var log = ball.SceneObject.AddComponent<CallbackLog>();
        float? landed = null;
        for (int i = 0; i < 200 && landed == null; i++)
        {
            Steps(1);
            if (log.ContactEnters > 0) landed = Time.PhysicsTime;
        }
        float analytic = MathF.Sqrt(2f * 10f / 9.81f); // 1.428 s
        Assert.NotNull(landed);
        // Tolerance: one physics step (0.02 s) either side of the analytic time.
        Assert.InRange(landed!.Value, analytic - Step, analytic + Step);
    }

    /// <summary>
    /// Gravity is off, so drag alone changes the speeds. At drag 5 each step divides by 1.1,
    /// leaving 10 / 1.1^50, about 0.085, after 50 steps; at drag 0 the divisor is 1 and the speed
    /// stays 10. The same formula must hold for linear and angular drag.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void DragSlowsByOneOverOnePlusDragTimesStepEachStep(float drag)
    {
        Physics3D.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(0, 5, 0));
        ball.Drag = drag;
        ball.AngularDrag = drag;
        ball.Velocity = new Vector3(10, 0, 0);
        ball.AngularVelocity = new Vector3(0, 10, 0);
        Steps(50);
        float expected = 10f * MathF.Pow(1f / (1f + drag * Step), 50);
        Assert.Equal(expected, ball.Velocity.X, 3);
        Assert.Equal(expected, ball.AngularVelocity.Y, 3);
    }

    [Fact]
    public void DragFiveFallsAtGravityOverDrag()
    {
        // There is no ground here; at under 2 units per second the ball drops less than 6 units in
        // 3 s, so nothing interrupts the approach to terminal speed.
        var ball = Ball(new Vector3(0, 100, 0));
        ball.Drag = 5f;
        Steps(150);
        // Terminal speed of v = (v + g·dt) / (1 + drag·dt) is g / drag.
        Assert.Equal(-9.81f / 5f, ball.Velocity.Y, 3);
        // PerStep gives the share of speed lost in one step: 1 - 1 / (1 + 5 · 0.02) = 0.1 / 1.1 =
        // 0.0909.
        Assert.Equal(0.0909f, PhysicsDamping.PerStep(5f, Step), 4);
        Assert.Equal(0f, PhysicsDamping.PerStep(0f, Step));
    }

    [Fact]
    public void FrozenAxesStayFrozen()
    {
        Ground();
        var crate = Crate(new Vector3(0, 3, 0), Vector3.One);
        crate.Freeze = FrozenAxes.PositionX | FrozenAxes.Rotation;
        var start = crate.Transform.Rotation;
        // The impulse has a part along frozen X and a part along free Z, so one push shows both
        // that X is held and that Z still moves. The spin set next must likewise come to nothing.
        crate.AddImpulse(new Vector3(5, 0, 3));
        crate.AngularVelocity = new Vector3(4, 4, 4);
        // A tilted ramp under it would turn an unfrozen crate.
        var ramp = new SceneObject("Ramp");
        ramp.Transform.SetPositionAndRotation(new Vector3(0, 0.5f, 0), QuaternionUtil.Euler(0, 0, 30));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 4);
        Steps(100);
        Assert.Equal(0f, crate.Transform.Position.X, 4);
        Assert.True(QuaternionUtil.Angle(start, crate.Transform.Rotation) < 0.01f);
        Assert.True(crate.Transform.Position.Z > 1f, "free axes still move");
        Assert.True(crate.Transform.Position.Y < 2.5f, "gravity still acts");
    }

    [Fact]
    public void KinematicBodyMovedByMovePositionPushesADynamicOne()
    {
        Ground();
        var pusher = Crate(new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), name: "Pusher");
        pusher.IsKinematic = true;
        var box = Crate(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), name: "Box");
        // The pusher advances 0.04 per step, from x = -2 to x = 2, and meets the box when its
        // centre reaches -1. At the end its right face is at 2.5, which puts the box's centre near
        // 3; the 2.8 limit below leaves room for solver softness.
        for (int i = 1; i <= 100; i++)
        {
            pusher.MovePosition(new Vector3(-2 + 4f * i / 100f, 0.5f, 0));
            Steps(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.X > 2.8f, $"pushed to {box.Transform.Position.X}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3); // nothing pushes a kinematic body back
    }

    /// <summary>
    /// One step is enough to reach the requested rotation. Gravity stays on and nothing supports
    /// the paddle, so a dynamic body would sink by roughly 0.24 units over these 11 steps; the
    /// unchanged height shows that a kinematic one does not fall.
    /// </summary>
    [Fact]
    public void KinematicMoveRotationTurnsToTheTargetAndIgnoresGravity()
    {
        var paddle = Crate(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 0.2f));
        paddle.IsKinematic = true;
        var target = QuaternionUtil.Euler(0, 0, 90);
        paddle.MoveRotation(target);
        Steps(1);
        Assert.True(QuaternionUtil.Angle(target, paddle.Transform.Rotation) < 0.01f);
        Steps(10);
        Assert.Equal(2f, paddle.Transform.Position.Y, 4);
    }

    [Fact]
    public void MovingTheTransformByCodeTeleportsTheBodyAndKeepsItsVelocity()
    {
        Physics3D.Gravity = Vector3.Zero;
        var ball = Ball(new Vector3(0, 0, 0));
        ball.Velocity = new Vector3(1, 0, 0);
        Steps(5);
        // Writing the position must not be read as motion: the velocity stays 1, and the next step
        // adds 1 · 0.02 to the new place, giving 10.02.
        ball.Transform.Position = new Vector3(10, 5, 0);
        Steps(1);
        Assert.Equal(10.02f, ball.Transform.Position.X, 3);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }

    [Fact]
    public void CollidersOnChildObjectsMoveWithTheirBody()
    {
        Ground();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0, 3, 0);
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(body.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
        // The body is added after the child's collider exists, so it has to pick up colliders
        // already present below it. The foot's underside is 1 + 0.1 below the body's origin, hence
        // the resting height of 1.1.
        var rb = body.AddComponent<RigidBody>();
        Steps(150);
        // The foot rests on the ground, one unit below the body's origin.
        Assert.Equal(1.1f, body.Transform.Position.Y, 1);
        Assert.Same(rb, foot.GetComponent<Collider>()!.AttachedBody);
        Assert.True(rb.IsSleeping || rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void KinematicChildRidesWithItsMovingParentBodyAndADynamicOneIsLeftToTheSolver()
    {
        Physics3D.Gravity = Vector3.Zero;
        var bowl = Crate(new Vector3(0, 2, 0), Vector3.One, name: "Bowl");
        bowl.IsKinematic = true;
        bowl.Interpolate = true;
        var berry = Crate(Vector3.Zero, new Vector3(0.4f, 0.4f, 0.4f), name: "Berry");
        berry.IsKinematic = true;
        berry.Transform.SetParent(bowl.Transform, false);
        berry.Transform.LocalPosition = new Vector3(2, 0, 0);
        var loose = Ball(Vector3.Zero, 0.2f, name: "Loose");
        loose.Transform.SetParent(bowl.Transform, false);
        loose.Transform.LocalPosition = new Vector3(-2, 0, 0);
        Steps(1);

        var drawnGaps = new List<float>();
        // The callback samples the poses as drawn, where the bowl is interpolated between steps.
        // The gap stays at 2 only if the berry is placed from the same interpolated pose as the
        // bowl.
        Run.World.Render = () => drawnGaps.Add(Vector3.Distance(berry.Transform.Position, bowl.Transform.Position));
        for (int i = 1; i <= 30; i++)
        {
            bowl.MovePosition(new Vector3(0.2f * i, 2, 0));
            bowl.MoveRotation(QuaternionUtil.Euler(0, 0, 3f * i));
            Run.Frames(1, 1f / 60f);
        }
        // Two more frames last 0.033 s, longer than one step, so the last requested move and turn
        // are carried out before the final poses are compared.
        Run.Frames(2, 1f / 60f);

        // The bowl ends at (6, 2, 0), turned 30 · 3 = 90 degrees about z, so the offset (2, 0, 0)
        // becomes (0, 2, 0) and the berry belongs at (6, 4, 0). The dynamic ball must still be at
        // its starting place, (-2, 2, 0), despite its moving parent.
        var expected = bowl.Transform.Position + Vector3.Transform(new Vector3(2, 0, 0), bowl.Transform.Rotation);
        Assert.True(Vector3.Distance(expected, berry.Transform.Position) < 1e-3f, $"berry at {berry.Transform.Position}, bowl's hold at {expected}");
        Assert.All(drawnGaps, gap => Assert.Equal(2f, gap, 3));
        // Its body went too: a ray down through where it is drawn meets it.
        Assert.True(Physics3D.RayCast(new Ray(expected + new Vector3(0, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(berry, hit.Body);
        Assert.Equal(new Vector3(-2, 2, 0), loose.Transform.Position);
    }

    /// <summary>
    /// With its body disabled the ball stops falling, but its collider still answers rays at the
    /// height where it stopped; the top is one radius, 0.5, above the centre.
    /// </summary>
    [Fact]
    public void DisablingTheBodyLeavesItsCollidersStatic()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        Steps(10);
        float y = ball.Transform.Position.Y;
        ball.Enabled = false;
        Steps(20);
        Assert.Equal(y, ball.Transform.Position.Y, 5);
        Assert.Null(ball.GetComponent<Collider>()!.AttachedBody);
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0, 20, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void InterpolatedBodiesAreDrawnBetweenStepsAndSteppedForFrameCode()
    {
        Physics3D.Gravity = Vector3.Zero;
        var ball = Ball(Vector3.Zero);
        ball.Interpolate = true;
        ball.Velocity = new Vector3(1, 0, 0);
        var drawn = new List<float>();
        Run.World.Render = () => drawn.Add(ball.Transform.Position.X);
        Run.Frames(3, 1f / 60f); // 0.0167, 0.0333, 0.05: steps at 0.02 and 0.04
        Run.Frames(3, 1f / 60f); // steps at 0.06, 0.08, 0.10
        // After the frame at t = 0.1, the stepped pose is 0.1; each drawn pose trails by less than one step.
        Assert.Equal(0.1f, ball.Transform.Position.X, 4);
        for (int i = 0; i < drawn.Count; i++)
        {
            float t = (i + 1) / 60f;
            Assert.InRange(drawn[i], t - 0.02f - 1e-4f, t - 0.02f + 0.02f + 1e-4f);
        }
        // At 1 unit per second a step covers 0.02, so x · 50 is the position counted in steps. A
        // drawn x of 0.0133 gives 0.667, well away from a whole number, which only a pose between
        // steps can do.
        Assert.Contains(drawn, x => MathF.Abs(x * 50f - MathF.Round(x * 50f)) > 0.05f); // not only step poses
    }
}
