/*
 * Checks the engine's 2D physics by building small scenes, advancing them by fixed steps or
 * frames, and comparing poses, velocities, callbacks, query hits and logged errors with values
 * worked out by hand. Disc and Floor build the common objects, and Log2D is attached to an object
 * to record what the physics reports to it. Bodies are set up first, time is then advanced, and
 * only then are results read; the ray and overlap test is the exception, as it queries without
 * stepping. Expected numbers rest on a 0.02 second step, so changing the step or a shape's size
 * moves many of them.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Physics;

public class Physics2DTests : PhysicsFixture
{
    /// <summary>
    /// Enter and exit calls go into one ordered list, so a test can compare the whole sequence and
    /// catch a duplicate or an extra exit. Stay calls are only counted, because their number
    /// depends on how many steps a touch lasts.
    /// </summary>
    private sealed class Log2D : Component, IContactHandler2D, ITriggerHandler2D
    {
        public readonly List<string> Calls = new();
        public readonly List<Contact2D> Enters = new();
        public int stays, triggerStays;

        public void OnContactEnter2D(in Contact2D contact)
        {
            Enters.Add(contact);
            Calls.Add($"enter {contact.Other.Name}");
        }

        public void OnContactStay2D(in Contact2D contact) => stays++;
        public void OnContactExit2D(in Contact2D contact) => Calls.Add($"exit {contact.Other.Name}");
        public void OnTriggerEnter2D(in TriggerContact2D trigger) => Calls.Add($"trigger enter {trigger.Other.Name}");
        public void OnTriggerStay2D(in TriggerContact2D trigger) => triggerStays++;
        public void OnTriggerExit2D(in TriggerContact2D trigger) => Calls.Add($"trigger exit {trigger.Other.Name}");
    }

    /// <summary>
    /// Depth is set to 3 rather than 0 so that a test can tell whether the 2D simulation leaves Z
    /// alone. The body is returned; its object is reached through SceneObject.
    /// </summary>
    private static RigidBody2D Disc(Vector2 position, float radius = 0.5f, string name = "Disc")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(position, 3f);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return o.AddComponent<RigidBody2D>();
    }

    /// <summary>
    /// Called without points, it gives a flat edge along y = 0 from x = -10 to 10.
    /// </summary>
    private static SceneObject Floor(params Vector2[] points)
    {
        var o = new SceneObject("Floor");
        o.AddComponent<EdgeCollider2D>().Points = points.Length > 0 ? points : new[] { new Vector2(-10, 0), new Vector2(10, 0) };
        return o;
    }

    [Fact]
    public void ABodyFallsAndLandsOnAnEdgeCollider()
    {
        var floor = Floor();
        var floorLog = floor.AddComponent<Log2D>();
        var disc = Disc(new Vector2(1, 5.5f));
        var log = disc.SceneObject.AddComponent<Log2D>();
        // Stays null until the first enter is seen, then keeps that step's time, so later steps
        // cannot overwrite it.
        float? landed = null;
        for (int i = 0; i < 200; i++)
        {
            Steps(1);
            if (landed == null && log.Enters.Count > 0) landed = Time.PhysicsTime;
        }
        Assert.NotNull(landed);
        // The disc's underside starts 5 above the floor, so free fall takes sqrt(10 / 9.81), about
        // 1.01 s. One step early and two late are allowed, since contact is only noticed on whole
        // steps.
        Assert.InRange(landed!.Value, MathF.Sqrt(2f * 5f / 9.81f) - Step, MathF.Sqrt(2f * 5f / 9.81f) + 2 * Step);
        // Exact lists on both sides: a bounce that left the floor would add an exit and a second
        // enter, and fail here.
        Assert.Equal(new[] { "enter Floor" }, log.Calls);
        Assert.Equal(new[] { "enter Disc" }, floorLog.Calls);
        Assert.Equal(0.5f, disc.Transform.Position.Y, 1);
        Assert.Equal(3f, disc.Transform.Position.Z); // the plane's depth is kept
        var hit = log.Enters[0];
        Assert.True(hit.Normal.Y > 0.99f, "the disc is pushed up");
        // Impact speed is about 9.81 * 1.01 = 9.9, negative because the disc moves down relative
        // to the floor.
        Assert.True(hit.RelativeVelocity.Y < -9f);
        Assert.Equal(1, hit.PointCount);
        Assert.Equal(0f, hit.GetPoint(0).Y, 1);
        Assert.True(disc.IsSleeping || disc.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void DragFollowsTheSameModelAsIn3D(float drag)
    {
        Physics2D.Gravity = Vector2.Zero;
        var disc = Disc(Vector2.Zero);
        disc.Drag = drag;
        disc.Velocity = new Vector2(10, 0);
        Steps(50);
        // Each step divides the velocity by 1 + drag * Step. With drag 5 that is 1.1, so 50 steps
        // leave 10 / 1.1^50, about 0.085; with drag 0 the speed stays 10.
        Assert.Equal(10f * MathF.Pow(1f / (1f + drag * Step), 50), disc.Velocity.X, 3);
    }

    [Fact]
    public void GravityScaleScalesTheFall()
    {
        // The discs stand 3 apart with radius 0.5 and there is no floor, so nothing but gravity
        // changes their speed.
        var floating = Disc(new Vector2(-3, 5), name: "Floating");
        floating.GravityScale = 0f;
        var normal = Disc(new Vector2(0, 5), name: "Normal");
        var heavy = Disc(new Vector2(3, 5), name: "Heavy");
        heavy.GravityScale = 2f;
        Steps(25); // half a second
        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        Assert.Equal(-9.81f * 0.5f, normal.Velocity.Y, 1);
        Assert.Equal(2f * normal.Velocity.Y, heavy.Velocity.Y, 1);
    }

    [Fact]
    public void AKinematicBodyMovedByMovePositionPushesADynamicOneAndTurns()
    {
        Floor();
        var pusherObject = new SceneObject("Pusher");
        pusherObject.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusherObject.AddComponent<BoxCollider2D>();
        var pusher = pusherObject.AddComponent<RigidBody2D>();
        pusher.BodyType = BodyType2D.Kinematic;
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider2D>();
        box.AddComponent<RigidBody2D>();
        for (int i = 1; i <= 100; i++)
        {
            // The target advances 0.04 per step, a speed of 2 units a second, and reaches x = 2 on
            // the last pass. A new target is given before every step so the pusher sweeps into the
            // box instead of jumping past it.
            pusher.MovePosition(new Vector2(-2 + 4f * i / 100f, 0.5f));
            Steps(1);
        }
        Assert.Equal(2f, pusherObject.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.X > 2.8f, $"pushed to {box.Transform.Position.X}");
        pusher.MoveRotation(45f);
        Steps(1);
        Assert.Equal(45f, AetherMath.ZAngle(pusherObject.Transform.Rotation), 2);
        // Turning alone must not shift the pusher: being kinematic, it is not lifted by the floor
        // even when a corner turns into it.
        Assert.Equal(0.5f, pusherObject.Transform.Position.Y, 3);
    }

    [Fact]
    public void ATriggerReportsOnceEachWayAndPushesNothing()
    {
        Physics2D.Gravity = Vector2.Zero;
        var zone = new SceneObject("Zone") { Layer = Layer("Trigger") };
        zone.Transform.SetPositionAndRotation(Vector3.Zero, QuaternionUtil.Euler(0, 0, 30));
        var box = zone.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 4);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<Log2D>();
        var disc = Disc(new Vector2(-3, 0));
        disc.Velocity = new Vector2(5, 0);
        // At 0.1 per step the disc goes from x = -3 to 3. The tilted zone touches it between about
        // x = -1.15 and 1.15, some 23 steps, so it both enters and leaves.
        Steps(60);
        Assert.Equal(5f, disc.Velocity.X, 3);
        Assert.Equal(new[] { "trigger enter Disc", "trigger exit Disc" }, zoneLog.Calls);
        Assert.True(zoneLog.triggerStays > 5);
    }

    [Fact]
    public void RaysAndCircleOverlapsFindColliders()
    {
        Floor();
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(5, 1, 0);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 2);
        var sensor = new SceneObject("Sensor");
        sensor.Transform.Position = new Vector3(2, 1, 0);
        var s = sensor.AddComponent<CircleCollider2D>();
        s.IsTrigger = true;

        // No step has run in this test, so the queries must find colliders that were only just
        // added.
        Assert.True(Physics2D.RayCast(new Vector2(0, 1), Vector2.UnitX, out var hit));
        Assert.Equal("Sensor", hit.Collider.Name);
        Assert.True(Physics2D.RayCast(new Vector2(0, 1), Vector2.UnitX, out hit, triggers: TriggerQuery.Ignore));
        Assert.Equal("Wall", hit.Collider.Name);
        // The wall is 1 wide and centred on x = 5, so its near face is at 4.5; the limit of 4 used
        // below therefore stops short of it.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 3);
        Assert.False(Physics2D.RayCast(new Vector2(0, 1), Vector2.UnitX, out _, maxDistance: 4f, triggers: TriggerQuery.Ignore));
        Assert.True(Physics2D.RayCast(new Vector2(0, 3), -Vector2.UnitY, out hit));
        Assert.Equal("Floor", hit.Collider.Name);

        // The circle's lowest point just touches the floor at y = 0, and the wall's face is 0.3
        // from its centre. The sensor is over 2 away. The order of the results is compared too.
        var near = Physics2D.OverlapCircle(new Vector2(4.2f, 0.5f), 0.5f);
        Assert.Equal(new[] { "Floor", "Wall" }, near.Select(c => c.Name));
        Assert.Empty(Physics2D.OverlapCircle(new Vector2(0, 5), 0.5f));
    }

    [Fact]
    public void AConcavePolygonHoldsABodyInBothArms()
    {
        var cup = new SceneObject("Cup");
        var poly = cup.AddComponent<PolygonCollider2D>();
        // A U: floor and two walls, one outline.
        poly.SetPath(0, new[]
        {
            new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 3), new Vector2(1.5f, 3),
            new Vector2(1.5f, 0.5f), new Vector2(-1.5f, 0.5f), new Vector2(-1.5f, 3), new Vector2(-2, 3),
        });
        var disc = Disc(new Vector2(0.5f, 2.5f), radius: 0.4f);
        disc.Velocity = new Vector2(3, 0);
        Run.RunSeconds(4f);
        var p = disc.Transform.Position;
        // The inner walls are at x = -1.5 and 1.5; less the radius of 0.4, the centre can reach
        // 1.1 either way. It rests at 0.5 + 0.4 = 0.9, which a hull filling the hollow would not
        // allow.
        Assert.InRange(p.X, -1.1f, 1.1f);
        Assert.Equal(0.9f, p.Y, 1);
        Assert.Empty(Run.LogsAtLeast(LogLevel.Error));
    }

    [Fact]
    public void InterpolatedBodiesAreDrawnBetweenStepsAndSteppedForFrameCode()
    {
        Physics2D.Gravity = Vector2.Zero;
        var disc = Disc(Vector2.Zero);
        disc.Interpolate = true;
        disc.Velocity = new Vector2(1, 0);
        var drawn = new List<float>();
        // Reads the pose as rendering sees it. At velocity 1 the X value equals the seconds
        // travelled, so it compares directly with time.
        Run.World.Render = () => drawn.Add(disc.Transform.Position.X);
        Run.Frames(6, 1f / 60f);
        // Six frames make 0.1 s, or five whole steps. Outside rendering the stepped pose is read,
        // 0.1, while the last drawn one is 0.08.
        Assert.Equal(0.1f, disc.Transform.Position.X, 4);
        // Once two steps have run, the drawn pose trails the frame's time by exactly one step.
        for (int i = 1; i < drawn.Count; i++) Assert.Equal((i + 1) / 60f - 0.02f, drawn[i], 3);
    }

    [Fact]
    public void ShapesThatCannotWorkAreLoggedAndCollideWithNothing()
    {
        var o = new SceneObject("Line");
        // Three points on one line enclose no area.
        o.AddComponent<PolygonCollider2D>().SetPath(0, new[] { Vector2.Zero, Vector2.UnitX, new Vector2(2, 0) });
        new SceneObject("Dot").AddComponent<EdgeCollider2D>().Points = new[] { Vector2.Zero, Vector2.Zero };
        Steps(1);
        var errors = Run.LogsAtLeast(LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("PolygonCollider2D on 'Line': path 0 has no area"));
        Assert.Contains(errors, m => m.Contains("EdgeCollider2D on 'Dot': needs at least two distinct points"));
        // The ray crosses y = 0 at x = 0.5, on the rejected outline, and must pass through.
        Assert.False(Physics2D.RayCast(new Vector2(0.5f, 2), -Vector2.UnitY, out _));
    }
}
