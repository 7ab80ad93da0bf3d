using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.effects;

public class ParticleControllerTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private static ParticleController Controller(string name = "Fx")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.looping = false;
        ps.playOnEnable = false;
        ps.rateOverTime = 0f;
        return ps.SceneObject.AddComponent<ParticleController>();
    }

    [Theory]
    [InlineData(new[] { 0.6f, 0.6f }, 1f, new[] { 0, 1 }, 0.2f)] // the second call passes 1 and emits the whole particle
    [InlineData(new[] { 1f }, 1f, new[] { 0 }, 1f)]              // exactly 1 is not above 1: nothing yet
    [InlineData(new[] { 0.6f }, 4f, new[] { 2 }, 0.4f)]          // the multiplier scales the build-up
    public void EmitBuildupEmitsOnlyWholeParticlesAboveOneAndKeepsTheRest(float[] calls, float multiplier, int[] counts, float kept)
    {
        var c = Controller();
        c.emissionRateMultiplier = multiplier;
        for (int i = 0; i < calls.Length; i++)
        {
            c.EmitBuildup(calls[i]);
            Assert.Equal(counts[i], c.ps!.ParticleCount);
        }
        Assert.Equal(kept, c.emitBuildup, 4);
    }

    [Fact]
    public void RatesAreScaledAndTogglingStartsTheSystem()
    {
        var c = Controller();
        c.emissionRateMultiplier = 2f;
        c.SetEmissionRateOverTime(5f);
        c.SetEmissionRateOverDistance(3f);
        Assert.Equal((10f, 6f), (c.ps!.rateOverTime, c.ps.rateOverDistance));
        c.ToggleEmission(false);
        Assert.True(c.ps.IsPlaying);
        Assert.False(c.ps.EmissionEnabled);
    }

    [Fact]
    public void EveryTenthBowlHitOfAFluidIsForwardedCountedAcrossFrames()
    {
        var bowlObj = new SceneObject("Bowl");
        var bowl = bowlObj.AddComponent<IngredientBowl>();
        // Only their place in the hierarchy counts here: neither may move the wall or the stream.
        bowl.Enabled = false;
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer("Bowl") };
        wall.Transform.SetParent(bowlObj.Transform, false);
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);

        var ingredient = new SceneObject("Water").AddComponent<Ingredient>();
        ingredient.Enabled = false;
        var c = Controller("Stream");
        c.SceneObject.Tag = ParticleController.FluidTag;
        c.Transform.SetParent(ingredient.Transform, false);
        var ps = c.ps!;
        ps.startLifetime = 2f;
        ps.startSpeed = 10f;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.collision.enabled = true;
        ps.collision.layers.Add("Bowl");
        ps.collision.bounce = 0f;
        ps.simulationSpace = ParticleSpace.World;
        // Hits of 7 arrive a few frames apart, so the count must carry across frames.
        for (int i = 0; i < 5; i++) ps.bursts.Add(new ParticleBurst(0.5f + i * 0.1f, 7));
        ps.duration = 2f;
        var forwarded = new List<(IngredientBowl, Ingredient)>();
        int hitsSeen = 0, framesWithHits = 0;
        c.forwardHit = (b, ing, _) => forwarded.Add((b, ing));
        wall.AddComponent<HitCounter>().onHit = n =>
        {
            hitsSeen += n;
            framesWithHits++;
        };
        ps.Play();

        run.RunSeconds(2f);
        // Batches of 7 never make a tenth hit on their own: the forwarded ones prove the count carries over.
        Assert.True(hitsSeen >= 20 && framesWithHits >= 3, $"{hitsSeen} hits in {framesWithHits} frames");
        Assert.Equal(hitsSeen / 10, forwarded.Count);
        Assert.Equal(hitsSeen % 10, c.skipCount);
        Assert.All(forwarded, f => Assert.Equal((bowl, ingredient), f));
    }

    [Theory]
    [InlineData(false, "Bowl", 0)]   // not a fluid
    [InlineData(true, "Default", 0)] // a fluid, but not on the bowl
    [InlineData(true, "Bowl", 2)]    // a fluid on the bowl: 12 hits, one tenth passed on, 2 counted towards the next
    public void OnlyAFluidsHitsOnTheBowlCount(bool fluid, string layer, int counted)
    {
        var wall = new SceneObject("Wall") { Layer = Layers.NameToLayer(layer) };
        wall.Transform.Position = new Vector3(0, 0, 3);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        int hitsSeen = 0;
        wall.AddComponent<HitCounter>().onHit = n => hitsSeen += n;
        var c = Controller();
        if (fluid) c.SceneObject.Tag = ParticleController.FluidTag;
        var ps = c.ps!;
        ps.startSpeed = 10f;
        ps.shape.kind = EmitterShapeKind.Point;
        ps.collision.enabled = true;
        ps.collision.lifetimeLoss = 1f;
        ps.bursts.Add(new ParticleBurst(0f, 12));
        ps.Play();
        run.RunSeconds(1f);
        // Every particle reaches the wall, so a zero count is the filter's doing.
        Assert.Equal(12, hitsSeen);
        Assert.Equal(counted, c.skipCount);
    }

    private sealed class HitCounter : Component, IParticleCollisionReceiver
    {
        public Action<int>? onHit;
        private readonly List<ParticleCollisionEvent> events = new();

        public void OnParticleCollision(SceneObject other) =>
            onHit?.Invoke(other.GetComponent<ParticleSystem>()!.GetCollisionEvents(SceneObject, events));
    }
}
