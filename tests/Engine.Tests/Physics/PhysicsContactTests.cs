/*
 * Drives a headless world through falls, passes and edits, and checks which contact and trigger
 * callbacks each side hears. A test places objects with the fixture's helpers, attaches
 * CallbackLog components before stepping so that no enter is missed, then runs a known number of
 * 0.02 second steps. The logs accumulate over the whole test, so an exact list of calls also
 * proves that nothing else was raised earlier. Positions and velocities are checked beside the
 * logs, to tell a blocked body from one that merely overlapped.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class PhysicsContactTests : PhysicsFixture
{
    /// <summary>
    /// Replaces the fixture's default pairs: Ingredient ignores Liquid, and Cut ignores CutArea.
    /// Tests that expect a fall through the ground depend on the first pair.
    /// </summary>
    public PhysicsContactTests() : base("""[["Ingredient", "Liquid"], ["Cut", "CutArea"]]""")
    {
    }

    [Fact]
    public void ALandingRaisesOneEnterOnBothSidesWithTheImpactThenStaysUntilItSleeps()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<CallbackLog>();
        var ball = Ball(new Vector3(0, 3.5f, 0));
        var ballLog = ball.SceneObject.AddComponent<CallbackLog>();
        // Three seconds: enough to fall the 3 units, settle and go to sleep, which the sleeping
        // check below needs.
        Steps(150);
        Assert.Equal(1, ballLog.ContactEnters);
        Assert.Equal(1, groundLog.ContactEnters);
        Assert.Equal(0, ballLog.ContactExits);
        Assert.True(ballLog.ContactStays > 5);
        // Asleep, the pair holds without stay calls; woken, they resume.
        Assert.True(ball.IsSleeping);
        int stays = ballLog.ContactStays;
        Steps(20);
        Assert.Equal(stays, ballLog.ContactStays);
        ball.WakeUp();
        Steps(5);
        Assert.True(ballLog.ContactStays > stays);
        Assert.Equal(0, ballLog.ContactExits);
        var hit = ballLog.Enters[0];
        Assert.Same(ground.GetComponent<Collider>(), hit.Other);
        Assert.Equal(ground, hit.OtherObject);
        Assert.Null(hit.OtherBody);
        // Fallen 3 units: about 7.7 units per second downwards at impact.
        Assert.InRange(hit.RelativeVelocity.Y, -8.2f, -7f);
        // Each side gets the velocity relative to itself, so the two values differ only in sign.
        Assert.Equal(-hit.RelativeVelocity.Y, groundLog.Enters[0].RelativeVelocity.Y, 4);
        Assert.True(hit.PointCount > 0);
        Assert.True(hit.GetPoint(0).Normal.Y > 0.9f, "the ball is pushed up");
        Assert.True(groundLog.Enters[0].GetPoint(0).Normal.Y < -0.9f, "the ground is pushed down");
        Assert.Equal(0f, hit.GetPoint(0).Point.Y, 1);
    }

    [Fact]
    public void ATriggerReportsABodyPassingThroughOnceEachWayWithoutPushingIt()
    {
        // Without gravity the ball keeps a straight line at constant speed, so any change in its
        // velocity would have to come from the gate.
        Physics3D.Gravity = Vector3.Zero;
        var gate = new SceneObject("Gate") { Layer = Layer("Trigger") };
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 4, 4);
        box.IsTrigger = true;
        var gateLog = gate.AddComponent<CallbackLog>();
        var ball = Ball(new Vector3(-3, 0, 0));
        var ballLog = ball.SceneObject.AddComponent<CallbackLog>();
        ball.Velocity = new Vector3(5, 0, 0);
        Steps(60); // 6 units: through the gate and out
        Assert.Equal(5f, ball.Velocity.X, 3);
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball" }, gateLog.Calls);
        Assert.Equal(new[] { "trigger enter Gate", "trigger exit Gate" }, ballLog.Calls);
        // The ball overlaps the gate while its centre is between x = -1 and 1 (half the gate, 0.5,
        // plus the radius, 0.5). That lasts 0.4 seconds or 20 steps; the band allows for the steps
        // at either edge.
        Assert.InRange(gateLog.TriggerStays, 17, 21); // 2 units of overlap at 5 units per second
        Assert.Equal(0, gateLog.ContactEnters);

        // Back again: exit then enter, once more.
        ball.Velocity = new Vector3(-5, 0, 0);
        // Another 60 steps at 0.1 units each take the ball from about x = 3 back to -3, right
        // through the gate.
        Steps(60);
        Assert.Equal(new[] { "trigger enter Ball", "trigger exit Ball", "trigger enter Ball", "trigger exit Ball" }, gateLog.Calls);
    }

    [Fact]
    public void ABodyThatLeavesAndComesBackRaisesExitThenEnter()
    {
        Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var log = ball.SceneObject.AddComponent<CallbackLog>();
        Steps(10);
        ball.Velocity = new Vector3(0, 5, 0); // up about 1.3 units and back
        // The flight takes about a second, so 2.4 seconds leave time for the landing.
        Steps(120);
        // Only the first two calls are compared, because the landing adds a second enter after
        // them.
        Assert.Equal(new[] { "contact enter Ground", "contact exit Ground" }, log.Calls.Take(2));
        // Two enters against one exit means the ball is touching again at the end and did not
        // bounce off.
        Assert.Equal(2, log.ContactEnters);
        Assert.Equal(1, log.ContactExits);
    }

    [Fact]
    public void LayersThatIgnoreEachOtherPassThroughButStillBlockOthers()
    {
        var liquid = Ground(layer: "Liquid");
        var through = Ball(new Vector3(-2, 2, 0), layer: "Ingredient", name: "Through");
        var stopped = Ball(new Vector3(2, 2, 0), layer: "Default", name: "Stopped");
        // In two seconds of free fall a body drops nearly 20 units, so the ball that is let
        // through ends far below -5.
        Steps(100);
        Assert.True(through.Transform.Position.Y < -5f);
        Assert.Equal(0.5f, stopped.Transform.Position.Y, 1);
        Assert.False(Run.World.Layers.Collides(Layer("Ingredient"), Layer("Liquid")));
        // Queries ignore the matrix: a ray still finds the liquid surface.
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, layerMask: 1 << Layer("Liquid")));
        Assert.Same(liquid.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void StaticAndKinematicOnlyMeetThroughTriggers()
    {
        // No RigidBody is added, so the wall is static.
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        var wallLog = wall.AddComponent<CallbackLog>();
        var slider = Crate(new Vector3(-3, 0, 0), Vector3.One, name: "Slider");
        slider.IsKinematic = true;
        for (int i = 1; i <= 30; i++)
        {
            // Each target is 0.2 further on and is followed by one step, so the slider overlaps
            // the wall on several steps instead of jumping over it.
            slider.MovePosition(new Vector3(-3 + 0.2f * i, 0, 0));
            Steps(1);
        }
        Assert.Equal(3f, slider.Transform.Position.X, 3); // passed through the wall
        Assert.Equal(0, wallLog.ContactEnters);

        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        for (int i = 1; i <= 30; i++)
        {
            slider.MovePosition(new Vector3(3 - 0.2f * i, 0, 0));
            Steps(1);
        }
        // The log has been running since the first pass, so these two entries also confirm that
        // the solid wall reported nothing.
        Assert.Equal(new[] { "trigger enter Slider", "trigger exit Slider" }, wallLog.Calls);
    }

    /// <summary>
    /// Fails on every contact enter, to show that one handler's exception does not keep the call
    /// from the others.
    /// </summary>
    private sealed class Thrower : Component, IContactHandler
    {
        public void OnContactEnter(in Contact contact) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillHear()
    {
        Ground();
        var ball = Ball(new Vector3(0, 1, 0));
        // Added ahead of the log, so that giving up on the object's later components after the
        // exception would leave the log without its enter.
        ball.SceneObject.AddComponent<Thrower>();
        var log = ball.SceneObject.AddComponent<CallbackLog>();
        Steps(60);
        Assert.Equal(1, log.ContactEnters);
        Assert.Contains(Run.LogsAtLeast(LogLevel.Exception), e => e.Message.Contains("Thrower on 'Ball'") && e.Message.Contains("boom"));
    }

    [Fact]
    public void DestroyingATouchingBodyEndsTheContactForTheOtherSide()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<CallbackLog>();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        Steps(10);
        EngineObject.Destroy(ball.SceneObject);
        Steps(2);
        Assert.Equal(new[] { "contact enter Ball", "contact exit Ball" }, groundLog.Calls);
    }

    [Fact]
    public void ChangingALayerOrTheTriggerFlagWhileOverlappingTakesEffect()
    {
        var shelf = Ground(layer: "Liquid");
        var ball = Ball(new Vector3(0, 0.3f, 0), layer: "Ingredient"); // starts half sunk into the shelf
        // 0.4 seconds of fall is about 0.8 units, enough to bring the centre from 0.3 to below
        // zero.
        Steps(20);
        Assert.True(ball.Transform.Position.Y < 0f, "ignored layers: it falls through");
        ball.Transform.Position = new Vector3(0, 0.3f, 0);
        // Default is not paired with Liquid in the matrix, so from here on the shelf has to hold
        // the ball.
        ball.SceneObject.Layer = Layer("Default");
        Steps(30);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1); // pushed out and resting on top

        var box = shelf.GetComponent<BoxCollider>()!;
        box.IsTrigger = true;
        // The ball may have gone to sleep on the shelf, and a sleeping body would not start to
        // fall by itself.
        ball.WakeUp();
        Steps(20);
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger holds nothing up");
    }
}
