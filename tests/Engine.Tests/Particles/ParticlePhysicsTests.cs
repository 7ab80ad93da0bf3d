using System.Numerics;
using Glossworks.Engine.Tests.Physics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Particles;

/// <summary>Particles against the world's own 3D physics: real colliders, layers and gravity.</summary>
public class ParticlePhysicsTests : PhysicsFixture
{
    /// <summary>Five particles shot along +z at 10 units per second from the origin, colliding with "Bowl" only.</summary>
    private static ParticleSystem Shot()
    {
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 1f;
        ps.rateOverTime = 0f;
        ps.startLifetime = 2f;
        ps.startSpeed = 10f;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.bursts.Add(new ParticleBurst(0f, 5));
        ps.collision.enabled = true;
        ps.collision.layers.Add("Bowl");
        ps.collision.bounce = 0f;
        return ps;
    }

    private static SceneObject Wall(string layer, bool trigger = false)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0, 0, 3);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 1); // front face at z = 2.5
        box.IsTrigger = trigger;
        return wall;
    }

    [Fact]
    public void ABurstAtABoxOnTheMaskRaisesTheHookWithWhereHowAndWhatItHit()
    {
        var wall = Wall("Bowl");
        var listener = wall.AddComponent<HitListener>();
        var ps = Shot();
        var own = ps.SceneObject.AddComponent<HitListener>();

        Assert.True(Run.RunUntil(() => listener.calls > 0, 1f));
        Assert.Equal(1, listener.calls);
        Assert.Same(ps.SceneObject, listener.others[0]);
        Assert.Equal(new[] { wall }, own.others);
        Assert.Equal(5, listener.events.Count);
        var box = wall.GetComponent<BoxCollider>();
        foreach (var e in listener.events)
        {
            Assert.Equal(2.5f, e.Intersection.Z, 3);
            Assert.Equal(0f, e.Intersection.X, 3);
            Assert.Equal(-1f, e.Normal.Z, 4); // facing back towards the particles
            Assert.Equal(1f, e.Normal.Length(), 4);
            Assert.Equal(10f, e.Velocity.Z, 2);
            Assert.Same(box, e.Collider);
        }
        // Stopped dead on the face, and they stay in front of it.
        Run.Frames(10, Step);
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(ps.WorldPosition(p).Z, 2.4f, 2.5f));
    }

    [Fact]
    public void AStepThatEndsExactlyOnTheFaceStillHitsIt()
    {
        var listener = Wall("Bowl").AddComponent<HitListener>();
        Shot();
        // At 10 units a second, sixtieths of a second land a step end on z = 2.5 and start the next one there.
        Run.Frames(30, 1f / 60f);
        Assert.Equal(1, listener.calls);
        Assert.Equal(5, listener.events.Count);
    }

    [Theory]
    [InlineData("Ingredient", false)] // a layer the system does not collide with
    [InlineData("Bowl", true)]        // on the mask, but a trigger
    public void ParticlesPassThroughWhatIsOffTheMaskOrATrigger(string layer, bool trigger)
    {
        var listener = Wall(layer, trigger).AddComponent<HitListener>();
        var ps = Shot();
        Run.Frames(25, Step); // half a second: 5 units, well past the wall
        Assert.Equal(0, listener.calls);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(ps.WorldPosition(p).Z > 4f));
    }

    [Fact]
    public void CollisionLayersChangedInFlightApplyAtOnce()
    {
        var listener = Wall("Bowl").AddComponent<HitListener>();
        var ps = Shot();
        ps.collision.layers[0] = "Ingredient";
        Run.Frames(5, Step); // a unit along, short of the wall
        Assert.Equal(0, listener.calls);
        ps.collision.layers[0] = "Bowl";
        Assert.True(Run.RunUntil(() => listener.calls > 0, 0.5f));
        Assert.Empty(Run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void ParticlesFallByTheWorldsGravityAndCastsAllocateNothing()
    {
        Physics3D.Gravity = new Vector3(0, -2f, 0);
        Wall("Bowl");
        var ps = Shot();
        ps.startSpeed = 0f;
        ps.gravityScale = 1f;
        Run.Frames(50, Step); // one second of the world's gravity
        Assert.Equal(-1f, ps.WorldPosition(ps.Particles[0]).Y, 1);

        var physics = ParticlePhysics.Current!;
        int mask = Layers.GetMask("Bowl");
        Assert.True(physics.CastSegment(new Vector3(0, 0, 0), new Vector3(0, 0, 3), mask, out _));
        int hits = 0, casts = 0;
        long bytes = AllocationMeter.Steady(() =>
        {
            for (int i = 0; i < 1000; i++, casts++)
                if (physics.CastSegment(new Vector3(0.001f * i, 0, 0), new Vector3(0.001f * i, 0, 3), mask, out _)) hits++;
        });
        Assert.Equal(0, bytes);
        Assert.Equal(casts, hits);
    }
}
