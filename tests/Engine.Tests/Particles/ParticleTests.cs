/*
 * Drives ParticleSystem through a HeadlessRunner at a fixed 0.1 s a frame, so counts, ages and
 * positions can be worked out by hand. Rate and burst emission happens in a step, so tests set a
 * system's fields after adding it and then run frames; Emit adds particles at once. Collision
 * tests put a FloorPhysics into the static ParticlePhysics, and one test changes the static
 * Time.TimeScale; Dispose resets both. The allocation tests run the same code once before
 * measuring, so that one-off costs stay out.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Particles;

public class ParticleTests : IDisposable
{
    private const float Frame = 0.1f;
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public ParticleTests()
    {
        run = new HeadlessRunner(content.Root) { FrameTime = Frame };
    }

    public void Dispose()
    {
        // The physics hook and the time scale are static and would carry over into the next test.
        // The runner goes before the content it was built on.
        ParticlePhysics.Use(null);
        Time.TimeScale = 1f;
        run.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// A one-shot system: all count particles come at time 0 of a 0.5 s run, with no rate emission.
    /// Callers may still change its fields, since the burst fires in the first step.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, string name = "Fx")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.duration = 0.5f;
        ps.rateOverTime = 0f;
        ps.startLifetime = lifetime;
        ps.startSpeed = 1f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void ABurstEmitsTheCountAskedAndItsParticlesDieAfterTheirLifetime()
    {
        var ps = Burst(30, 1f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount); // emission happens in the step
        run.Step();
        Assert.Equal(30, ps.ParticleCount);
        // By now the 0.5 s duration has passed, yet IsPlaying holds while particles live. Two more
        // frames bring the age to 1.1 s, past the lifetime, and end it.
        run.Frames(8); // 0.9 s of life
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        run.Frames(2);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsSimulating);
    }

    [Fact]
    public void RateOverTimeEmitsThatManyPerSecondAndLoopingRepeatsBursts()
    {
        var ps = new SceneObject("Rain").AddComponent<ParticleSystem>();
        ps.rateOverTime = 20f;
        // Far longer than the 2 s run, so no particle dies and the count is the total emitted.
        ps.startLifetime = 100f;
        ps.duration = 0.5f;
        ps.bursts.Add(new ParticleBurst(0.25f, 5));
        run.Frames(10); // 1 s: 20 by rate, the burst in both cycles
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsEmitting);

        ps.EmissionEnabled = false;
        // This second passes two more burst times, so a count still at 30 shows the switch holds
        // back bursts as well as the rate, while the system goes on playing.
        run.Frames(10);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void MaxParticlesCapsEmission()
    {
        var ps = Burst(50, 5f);
        ps.maxParticles = 12;
        run.Step();
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void StopKeepsParticlesUnlessCleared_AndEmitWorksWithoutPlaying()
    {
        var ps = new SceneObject("Coins").AddComponent<ParticleSystem>();
        ps.Stop(); // made in code, it started playing as it was added
        ps.startLifetime = 10f;
        run.Step();
        Assert.False(ps.IsPlaying);
        // Emit adds the particles at once, without a step and without starting the system.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
        run.Frames(3);
        Assert.Equal(3, ps.ParticleCount);

        ps.Play();
        run.Frames(5);
        // Recorded rather than computed, because the rate here is the component's default. The 10
        // s lifetime rules out deaths in the frames that follow.
        int live = ps.ParticleCount;
        Assert.True(live > 3);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        run.Frames(2);
        Assert.Equal(live, ps.ParticleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachTheSystemsBelowUnlessAskedNotTo()
    {
        var parent = Burst(1, 1f, "Parent");
        var child = new SceneObject("Child").AddComponent<ParticleSystem>();
        child.Transform.SetParent(parent.Transform, false);
        // The child began playing when it was added, so both are stopped first; only then does
        // child.IsPlaying tell whether Play reached it.
        parent.Stop();
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void StartColourAndSizeSetAfterInstantiatingApplyToTheFirstParticles()
    {
        content.Write("Fx/Splash.template.json", """
            {
              "name": "Splash",
              "components": [ {
                "type": "ParticleSystem", "looping": false, "duration": 0.2, "rateOverTime": 0,
                "startLifetime": [0.5, 1], "startSize": [0.5, 1], "startColor": ["#FF0000", "#0000FF"],
                "bursts": [ { "time": 0, "count": 8 } ],
                "shape": { "kind": "Sphere", "radius": 0.1 }
              } ]
            }
            """);
        var template = Resources.Load<ParticleSystem>("Fx/Splash")!;
        Assert.Equal(new FloatRange(0.5f, 1f), template.startSize);
        Assert.Equal(Color.Red, template.startColor.min);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));

        var ps = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // The burst fires in the step, so values set between Instantiate and the first step
        // replace the template's ranges for its eight particles.
        ps.startColor = Color.Green;
        ps.startSize = 0.25f;
        run.Step();
        Assert.Equal(8, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(Color.Green, p.color);
            Assert.Equal(0.25f, p.size);
            // At most the 0.1 sphere radius plus one frame at 5 units a second: 0.1 + 0.5 = 0.6
            // from the spawn point.
            Assert.InRange(Vector3.Distance(ps.WorldPosition(p), new Vector3(1, 2, 3)), 0f, 0.1f + Frame * 5f);
        }
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 5f)]
    public void WorldSpaceParticlesStayBehindWhenTheSystemMoves(ParticleSpace space, float expectedShift)
    {
        var ps = Burst(1, 10f);
        // With no speed, a change in X can only come from moving the system: 5 when particles
        // follow it, 0 when they stay.
        ps.startSpeed = 0f;
        ps.simulationSpace = space;
        run.Step();
        var before = ps.WorldPosition(ps.Particles[0]);
        ps.Transform.Position = new Vector3(5, 0, 0);
        run.Step();
        Assert.Equal(expectedShift, ps.WorldPosition(ps.Particles[0]).X - before.X, 4);
    }

    [Fact]
    public void LifetimeCurvesShapeSizeAndAlpha()
    {
        var ps = Burst(1, 1f);
        ps.startSpeed = 0;
        ps.sizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.alphaOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.5f);
        run.Step();
        run.Frames(4); // age .4 (born at the start of the first step)
        var p = ps.Particles[0];
        // Five steps of 0.1 s over a 1 s lifetime give 0.5. There the size curve has fallen from 1
        // to 0.5, and the alpha curve is halfway from 1 to 0.5, at 0.75.
        Assert.Equal(0.5f, p.NormalizedAge, 3);
        Assert.Equal(0.5f, p.size, 3);
        Assert.Equal(0.75f, p.color.A, 3);
    }

    [Fact]
    public void ParticlesThatHitAColliderOnTheMaskRaiseTheHookOnBothObjects()
    {
        var physics = new FloorPhysics();
        ParticlePhysics.Use(physics);
        var bowl = new SceneObject("Bowl") { Layer = Layers.NameToLayer("Bowl") };
        physics.floors.Add(bowl.AddComponent<FloorCollider>());
        var bowlListener = bowl.AddComponent<HitListener>();
        var table = new SceneObject("Table") { Layer = Layers.NameToLayer("Ingredient") };
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        physics.floors.Add(table.AddComponent<FloorCollider>()); // above the bowl, but not on the mask

        var ps = Burst(4, 5f);
        // All four start at one point with no speed, so they fall alike and hit in the same step.
        // They pass the table at 0.5 first, which must not stop them, and reach the bowl at 0.
        ps.Transform.Position = new Vector3(0, 1, 0);
        ps.startSpeed = 0f;
        ps.gravityScale = 1f;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.collision.enabled = true;
        ps.collision.layers.Add("Bowl");
        ps.collision.lifetimeLoss = 1f;
        var own = ps.SceneObject.AddComponent<HitListener>();

        Assert.True(run.RunUntil(() => bowlListener.calls > 0, 2f));
        Assert.Equal(1, bowlListener.calls);                 // once per frame, however many particles hit
        Assert.Same(ps.SceneObject, bowlListener.others[0]);
        Assert.Equal(4, bowlListener.events.Count);
        foreach (var e in bowlListener.events)
        {
            Assert.Equal(0f, e.Intersection.Y, 4);
            Assert.Equal(Vector3.UnitY, e.Normal);
            Assert.True(e.Velocity.Y < 0);
            Assert.Same(bowl, e.HitObject);
            Assert.Equal(e.Collider.InstanceId, e.ColliderInstanceId);
        }
        Assert.Equal(new[] { bowl }, own.others);          // the system's object hears which object it hit
        Assert.Equal(0, ps.ParticleCount);                  // lifetime loss 1 kills them

        var events = new List<ParticleCollisionEvent>();
        Assert.Equal(0, ps.GetCollisionEvents(table, events));
        run.Step();
        Assert.Equal(0, ps.GetCollisionEvents(bowl, events)); // events last one step
    }

    [Fact]
    public void BouncingParticlesStayAboveTheSurface()
    {
        var physics = new FloorPhysics();
        ParticlePhysics.Use(physics);
        var floor = new SceneObject("Floor");
        physics.floors.Add(floor.AddComponent<FloorCollider>());
        // The 5 s lifetime outlasts the 3 s loop, so Particles[0] exists at each step.
        var ps = Burst(1, 5f);
        ps.Transform.Position = new Vector3(0, 0.2f, 0);
        ps.startSpeed = 0f;
        ps.gravityScale = 1f;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.collision.enabled = true;
        // A bounce keeps only part of the speed, so no rebound may exceed the starting height of
        // 0.2 and the particle settles at 0.
        ps.collision.bounce = 0.5f;
        var heights = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            heights.Add(ps.WorldPosition(ps.Particles[0]).Y);
        }
        Assert.All(heights, y => Assert.InRange(y, 0f, 0.2f));
        Assert.Equal(0f, heights[^1], 2); // come to rest on it
        Assert.True(physics.casts > 0);
    }

    [Fact]
    public void SubEmittersFireWhenParticlesDie()
    {
        var ps = Burst(3, 0.25f);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Stopped so that its own emission adds nothing; the sparks counted below come from deaths
        // alone.
        sparks.Stop();
        sparks.startLifetime = 5f;
        ps.subEmitters.Add(new SubEmitter { system = sparks, trigger = SubEmitterTrigger.Death, count = 2 });
        // At 0.2 s the three particles are still alive; at 0.4 s they are past their 0.25 s and
        // have fired 3 × 2 = 6 sparks.
        run.Frames(2);
        Assert.Equal(0, sparks.ParticleCount);
        run.Frames(2);
        Assert.Equal(6, sparks.ParticleCount);
        Assert.Equal(new List<ParticleSystem> { sparks }, ps.GetSubEmitters());
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var ps = Burst(5, 10f);
        run.Step();
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Reactivation plays from time 0, so the burst fires again. A count of 5 rather than 10
        // shows the old particles are gone.
        ps.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledSystemsOnly()
    {
        var scaled = Burst(1, 10f, "Scaled");
        var unscaled = Burst(1, 10f, "Unscaled");
        unscaled.useUnscaledTime = true;
        run.Step();
        Time.TimeScale = 0f;
        run.Frames(5);
        // The first step, at normal scale, ages both by 0.1 s. The five frozen frames add 0.5 s to
        // the unscaled one alone.
        Assert.Equal(0.1f, scaled.Particles[0].age, 4);
        Assert.Equal(0.6f, unscaled.Particles[0].age, 4);
    }

    [Fact]
    public void SteadySimulationAllocatesNothing()
    {
        var physics = new FloorPhysics();
        ParticlePhysics.Use(physics);
        physics.floors.Add(new SceneObject("Floor").AddComponent<FloorCollider>());
        for (int i = 0; i < 20; i++)
        {
            var ps = new SceneObject("Fountain").AddComponent<ParticleSystem>();
            ps.Transform.Position = new Vector3(i, 1, 0);
            ps.rateOverTime = 200f;
            ps.startLifetime = 1f;
            ps.gravityScale = 1f;
            ps.collision.enabled = true;
            ps.subEmitters.Add(new SubEmitter { system = ps.SceneObject.AddComponent<ParticleSystem>() });
        }
        // 3 s is well past the fountains' 1 s lifetime, so their births and deaths have balanced
        // before measuring starts.
        run.Frames(30);
        long allocated = AllocationMeter.Steady(() => run.Frames(200));
        // About 20 bytes a frame for all systems together, less than one small object.
        Assert.True(allocated < 4096, $"200 frames of 20 systems allocated {allocated} bytes");
    }

    [Theory]
    [InlineData(200, 10f, 1)] // a small pool: whole at once, whatever code later sets the rate to
    [InlineData(200, 100f, 1)]
    [InlineData(5000, 10f, 1)] // a large one: what one particle a frame keeps alive
    [InlineData(5000, 100f, 2)] // a rate code raises outgrows that once
    public void ASystemStartingToEmitAllocatesInItsFirstFramesOnceOrTwice(int max, float laterRate, int allocations)
    {
        ParticleSystem Trickle(string name)
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.maxParticles = max;
            ps.rateOverTime = 10f; // one particle a frame
            ps.startLifetime = 5f;
            return ps;
        }
        Trickle("Warm");
        run.Frames(30); // the code paths of emitting run once
        ParticleSystem ps = null!;
        // Counts how many of a new system's first 30 frames allocate. The rate changes only after
        // the first step, so the system starts at one particle a frame and meets laterRate from
        // the second frame on.
        int AllocatingFrames(int attempt)
        {
            ps = Trickle($"Fresh{attempt}");
            int allocating = 0;
            for (int i = 0; i < 30; i++)
            {
                if (AllocationMeter.Bytes(() => run.Step()) > 0) allocating++;
                ps.rateOverTime = laterRate;
            }
            return allocating;
        }
        // A fresh system each time, until two agree: a loaded machine's runtime may add a one-off frame to the first.
        int count = AllocatingFrames(0), previous = -1;
        // The right side is evaluated first, so the old count moves to previous before the new one
        // replaces it. The initial -1 equals no count, which forces at least two systems; five is
        // the most tried.
        for (int attempt = 1; attempt < 5 && count != previous; attempt++) (previous, count) = (count, AllocatingFrames(attempt));
        Assert.Equal(allocations, count);
        // One particle from the first frame, then 29 frames at the later rate: 1 + 29 × 10 = 291
        // at rate 100, capped to 200 in the small pool, and 30 at rate 10. ps is the last system
        // tried.
        Assert.Equal(Math.Min(max, 1 + 29 * (int)(laterRate * Frame)), ps.ParticleCount);
    }

    [Theory]
    [InlineData(200, false)]
    [InlineData(200, true)] // with a system below it, played and stopped with it
    [InlineData(5000, false)]
    public void AStartedSystemPlaysEmitsAndStopsForTheFirstTimeWithoutAllocating(int max, bool withChild)
    {
        ParticleSystem Idle(string name)
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.Stop(false); // it played on its enable: it waits idle for its use, as a station's do
            ps.maxParticles = max;
            ps.rateOverTime = 10f;
            ps.startLifetime = 1f;
            ps.bursts.Add(new ParticleBurst(0f, 2));
            if (withChild)
            {
                var child = new SceneObject(name + "Child").AddComponent<ParticleSystem>();
                child.Stop(false);
                // Once parented, the child is reached by the Play and Stop in Use, so what it
                // allocates is measured too.
                child.Transform.SetParent(ps.Transform, false);
            }
            return ps;
        }
        void Use(ParticleSystem ps)
        {
            ps.Play();
            run.Frames(5);
            ps.Stop(clear: true);
            run.Frames(1);
        }
        Use(Idle("Warm")); // the code paths run once
        var fresh = Idle("Fresh");
        run.Frames(2); // made and started, as a level's systems are at its load
        Assert.Equal(0, AllocationMeter.Bytes(() => Use(fresh)));
        fresh.Play();
        run.Frames(1);
        // Shows that the system does emit: zero bytes would mean little if no particle had been
        // made.
        Assert.True(fresh.ParticleCount > 0);
    }

    [Theory]
    [InlineData(200)] // a small pool, made whole at the start
    [InlineData(5000)] // a large one, made to what its emission keeps alive
    public void ASystemMadeAgainAfterOneLikeItWasDestroyedStartsOnItsRoom(int max)
    {
        ParticleSystem Fountain(string name)
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.maxParticles = max;
            ps.rateOverTime = 100f;
            ps.startLifetime = 5f;
            return ps;
        }
        var first = Fountain("Level1");
        run.Frames(5);
        Assert.Equal(50, first.ParticleCount);
        EngineObject.DestroyNow(first.SceneObject);
        // A smaller system made first does not take the kept room, which the one like it then finds.
        var smaller = Fountain("Smaller");
        smaller.maxParticles = max / 2;
        smaller.rateOverTime = 50f;
        run.Step();
        var again = Fountain("Level2");
        long started = AllocationMeter.Bytes(() => run.Step());
        // An age and a size float for each of 200 particles would take 1600 bytes, so this limit
        // tells reused room from new.
        Assert.True(started < 1024, $"the start of a system like a destroyed one allocated {started} bytes");
        // What the destroyed one held does not come back with its room.
        Assert.Equal(10, again.ParticleCount);
        run.Frames(4);
        Assert.Equal(50, again.ParticleCount);
    }
}
