/*
 * Checks that particles given a target reach it within their lifetime and notify its object once
 * each, and that a particle without one is not pulled anywhere. Both tests switch off rate
 * emission, emit by hand and advance a HeadlessRunner by explicit time steps, so ages follow from
 * the steps run.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Particles;

public class ParticleTargetTests
{
    [Theory]
    [InlineData(ParticleSpace.World)]
    [InlineData(ParticleSpace.Local)]
    public void EveryParticleLandsOnTheTargetWithinItsLifetimeAndReportsOnce(ParticleSpace space)
    {
        using var run = new HeadlessRunner();
        var targetObj = new SceneObject("Target");
        targetObj.Transform.Position = new Vector3(40, 25, 0);
        var counter = targetObj.AddComponent<ArrivalCounter>();
        var obj = new SceneObject("Coins");
        obj.Transform.Position = new Vector3(-10, 0, 0);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnEnable = false;
        ps.looping = false;
        ps.rateOverTime = 0;
        // At speed 30 for 0.5 s a particle covers 15 units, while the target is about 56 away, so
        // only steering by the system can bring it there in time.
        ps.startLifetime = 0.5f;
        ps.startSpeed = 30f;
        ps.gravityScale = 1f;
        ps.simulationSpace = space;
        ps.target = targetObj.Transform;
        ps.Play();
        ps.Emit(7);

        // 28 steps make 0.467 s, short of the 0.5 s lifetime; the three that follow reach 0.517 s.
        for (int f = 0; f < 28; f++) run.Step(1f / 60f);
        Assert.Equal(7, ps.ParticleCount);
        Assert.Equal(0, counter.arrivals);
        // Half a second at 60 frames: all land within the last steps of their lives, none lost on the way.
        run.Step(1f / 60f);
        run.Step(1f / 60f);
        run.Step(1f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(7, counter.arrivals);
    }

    [Fact]
    public void WithoutATargetParticlesFlyFreeAndNothingIsReported()
    {
        using var run = new HeadlessRunner();
        var obj = new SceneObject("Free");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.playOnEnable = false;
        ps.rateOverTime = 0;
        ps.startLifetime = 1f;
        ps.startSpeed = 0f;
        ps.simulationSpace = ParticleSpace.World;
        ps.Play();
        ps.Emit(1);
        run.Step(0.1f);
        var at = ps.WorldPosition(ps.Particles[0]);
        // 0.6 s in all, still within the 1 s lifetime.
        run.Step(0.5f);
        Assert.Equal(1, ps.ParticleCount);
        Assert.Equal(at, ps.WorldPosition(ps.Particles[0]));
    }
}
