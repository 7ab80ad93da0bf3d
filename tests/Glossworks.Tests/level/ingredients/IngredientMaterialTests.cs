/*
 * Checks what becomes of the bits an ingredient drops: IngredientMaterialDropper releases them
 * from its templates, the bowl lists them in matInBowl, and a landing brings splashes, a sound and
 * a vibration. The fixture gets its layers and effects as inline JSON, and the constructor adds a
 * floor to land on. Stepped spawns an ingredient whose dropper holds templates made by Bit; a test
 * then calls DropMaterial and steps the run for as long as the fall or the effects take. One test
 * also holds repeated landings to no allocation at all.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.Tests.level;

namespace Glossworks.Tests.level.ingredients;

public class IngredientMaterialTests : IDisposable
{
    /// <summary>
    /// The layer names must match the ones looked up with NameToLayer below. Both effects burst
    /// five particles at time 0, last 0.5 seconds with a 0.5 second lifetime and don't loop, so
    /// they are over after about a second.
    /// </summary>
    private readonly TableFixture f = new(c => c
        .Write("layers.json", """{ "layers": { "0": "Default", "8": "Ingredient", "9": "IngredientMaterial", "10": "Bowl" } }""")
        .Write("Effects/Splash.template.json", """{ "name": "Splash", "components": [ { "type": "ParticleSystem", "looping": false, "duration": 0.5, "startLifetime": 0.5, "rateOverTime": 0, "maxParticles": 10, "bursts": [ { "time": 0, "count": 5 } ] } ] }""")
        .Write("Effects/Splat.template.json", """{ "name": "Splat", "components": [ { "type": "ParticleSystem", "looping": false, "duration": 0.5, "startLifetime": 0.5, "rateOverTime": 0, "maxParticles": 10, "bursts": [ { "time": 0, "count": 5 } ] } ] }""")
        .Write("LevelAssets.asset.json", """{ "flasher": "Materials/Flasher", "bowlRTSplash": "Effects/Splash", "bowlColorSplat": "Effects/Splat" }"""));

    /// <summary>
    /// Holds splash objects, not landings: one seen playing in many frames counts once, and so
    /// would one that was played again by a later landing.
    /// </summary>
    private readonly HashSet<SceneObject> splashes = new();

    public IngredientMaterialTests()
    {
        // The bowl's floor, and a sound manager without clips: each asked-for sound is logged by name.
        var floor = new SceneObject("Floor") { Layer = Layers.NameToLayer("Bowl") };
        floor.Transform.SetParent(f.Bowl.Transform, false);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        new SceneObject("SoundManager").AddComponent<SoundManager>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>A stepped ingredient whose dropper holds bit templates at these heights above it.</summary>
    private IngredientMaterialDropper Stepped(string name, ScoopType scoop, float x, params float[] heights)
    {
        // Assigned in the callback that Spawn runs on the new ingredient, so the templates are in
        // place before the method returns.
        IngredientMaterialDropper? dropper = null;
        f.Spawn(name, BowlAction.AnimationSteps, x, 0, i =>
        {
            i.scoopType = scoop;
            dropper = i.SceneObject.AddComponent<IngredientMaterialDropper>();
            dropper.rbs = heights.Select(h => Bit(i.Transform, new Vector3(0, h, 0))).ToArray();
        });
        return dropper!;
    }

    private static RigidBody Bit(Transform parent, Vector3 at)
    {
        var bit = new SceneObject("Bit");
        // Kept inactive while it is put together, so that it is activated with its collider and
        // body already there.
        bit.SetActive(false);
        bit.Transform.SetParent(parent, false);
        bit.Transform.LocalPosition = at;
        bit.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = bit.AddComponent<RigidBody>();
        // A kinematic body isn't moved by gravity, so the template stays at its height until it is
        // dropped.
        body.IsKinematic = true;
        bit.AddComponent<IngredientMaterial>();
        bit.SetActive(true);
        return body;
    }

    /// <summary>
    /// Counts requests for a sound by the message logged when the manager has no clip of that name.
    /// </summary>
    private int Sounds(string name) => f.Run.Logs.Count(l => l.Message == "No clipData with name " + name);

    private void WatchSplashes(float seconds)
    {
        float end = Time.TimeSinceStart + seconds;
        // Looks after every step, since a splash plays briefly and would be missed by one look at
        // the end.
        while (Time.TimeSinceStart < end)
        {
            f.Run.Step();
            // The level keeps its splashes: those seen playing are the landings'.
            foreach (var t in f.Level.Transform.Children)
                if (t.SceneObject.Name == "Splash" && t.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying) splashes.Add(t.SceneObject);
        }
    }

    [Fact]
    public void TemplatesDoNotCollideAndAPauseDropsNothing()
    {
        var dropper = Stepped("Yoghurt", ScoopType.Yoghurt, 0, 3);
        var ingredient = dropper.GetComponent<Ingredient>()!;
        ingredient.StartSteppedAnimation();
        // A waiting template must not touch anything, so its collider is off until the drop turns
        // it on.
        Assert.False(dropper.rbs[0].GetComponent<Collider>()!.Enabled);
        Assert.Equal(Layers.NameToLayer("IngredientMaterial"), dropper.rbs[0].SceneObject.Layer);
        dropper.pause = true;
        dropper.DropMaterial();
        Assert.Empty(f.Bowl.matInBowl);
        Assert.False(ingredient.droppedMaterial);

        dropper.pause = false;
        dropper.DropMaterial();
        var bit = Assert.Single(f.Bowl.matInBowl);
        Assert.True(ingredient.droppedMaterial);
        Assert.True(bit.GetComponent<Collider>()!.Enabled);
        // Read before any step, so it is the velocity given by the drop, with no gravity added
        // yet.
        Assert.Equal(new Vector3(0, -3, 0), bit.GetComponent<RigidBody>()!.Velocity);
    }

    [Fact]
    public void TheSecondScoopOfAGroupSplashesAndSoundsOnceABitAndABitLandingOnABitCounts()
    {
        // Makes the yoghurt the second ingredient of its group. It stands at x -5, away from the
        // bits falling at x 0.
        f.Spawn("Oats", BowlAction.DropIn, -5);
        // Both bits fall along the same line from heights 3 and 5, so the upper one comes down on
        // the lower one and that landing must count too.
        var dropper = Stepped("Yoghurt", ScoopType.Yoghurt, 0, 3, 5);
        dropper.GetComponent<Ingredient>()!.SetSplatMapColor(1);
        int buzzes = 0;
        VynVibrator.Vibrated += _ => buzzes++;
        dropper.DropMaterial();
        WatchSplashes(3f);

        Assert.Equal(2, splashes.Count);
        Assert.Equal(2, Sounds("ScoopCollisionYoghurt"));
        Assert.True(buzzes >= 3, $"{buzzes} buzzes");
        // A landed bit becomes a fixed part of the bowl: it is parented there and loses its body,
        // so physics no longer moves it. It keeps the channel set by SetSplatMapColor(1) and
        // carries one splat, while splashes are children of the level.
        Assert.All(f.Bowl.matInBowl, b =>
        {
            Assert.Same(f.Bowl.Transform, b.Transform.Parent);
            Assert.Null(b.GetComponent<RigidBody>());
            Assert.Equal(1, b.channelFill);
            Assert.Single(b.Transform.Children, c => c.SceneObject.Name == "Splat");
        });
    }

    [Fact]
    public void ALandingOnceWarmPlaysKeptSplashesInTheBitsColourAndMakesNoObject()
    {
        var dropper = Stepped("Yoghurt", ScoopType.Yoghurt, 0, 3);
        // A real landing comes first, and two seconds let its effects end, so the measured
        // landings start with everything created and idle.
        dropper.DropMaterial();
        WatchSplashes(2f);
        var bit = Assert.Single(f.Bowl.matInBowl).Transform;
        var kept = BowlSplashes.For(f.Level);
        // Two colours take turns, so a reused effect that kept its previous tint would fail the
        // colour check.
        var tints = new[] { new Color(1, 0, 0, 1), new Color(0, 0, 1, 1) };
        int landings = 0;
        long bytes = AllocationMeter.Steady(() =>
        {
            var tint = tints[landings++ % 2];
            // The inner meter covers just the landing and its three frames, because the asserts
            // below allocate through their queries.
            long b = AllocationMeter.Bytes(() =>
            {
                kept.Land(bit, tint);
                f.Run.Frames(3); // their first emissions
            });
            var splat = Assert.Single(bit.Children.Select(c => c.SceneObject),
                o => o.Name == "Splat" && o.GetComponent<ParticleSystem>()!.IsPlaying).GetComponent<ParticleSystem>()!;
            Assert.Equal(tint, splat.startColor.min);
            Assert.True(splat.ParticleCount > 0);
            Assert.Single(f.Level.Transform.Children, c => c.SceneObject.Name == "Splash" && c.SceneObject.GetComponent<ParticleSystem>()!.IsPlaying);
            // Ninety frames are 1.5 seconds, longer than an effect's one second or so. The next
            // round thus starts with none playing, which the single-match checks need.
            f.Run.Frames(90); // they have played out
            return b;
        });
        Assert.True(bytes == 0, $"a landing's splashes allocated {bytes} bytes once warm");
        // Repeated landings leave the number of splashes at Ahead, so they are reused and not
        // added to.
        Assert.Equal(BowlSplashes.Ahead, f.Level.Transform.Children.Count(c => c.SceneObject.Name == "Splash"));
    }

    [Fact]
    public void HiddenBitsAreInactiveAndStillInTheBowl()
    {
        var dropper = Stepped("Honey", ScoopType.Honey, 0, 3);
        dropper.hide = true;
        dropper.DropMaterial();
        var bit = Assert.Single(f.Bowl.matInBowl);
        Assert.False(bit.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RandomVelocitiesNeverPointUpRightOrForwardAndSometimesAreZero()
    {
        // The seed makes the 300 draws the same in each run, so finding a zero and a length of 2
        // doesn't depend on luck.
        RandomSource.SeedShared(1234);
        var seen = new List<Vector3>();
        for (int n = 0; n < 300; n++) seen.Add(IngredientMaterialDropper.RandomVelocity());
        Assert.All(seen, v => Assert.True(v.X <= 0 && v.Y <= 0 && v.Z <= 0, $"{v}"));
        Assert.Contains(seen, v => v == Vector3.Zero);
        Assert.Contains(seen, v => MathF.Abs(v.Length() - 2f) < 1e-4f);
        // Lengths are rounded to three decimals before being compared with the allowed speeds 0, 1
        // and 2.
        Assert.All(seen, v => Assert.Contains(MathF.Round(v.Length(), 3), new[] { 0f, 1f, 2f }));

        var dropper = Stepped("Yoghurt", ScoopType.Yoghurt, 0, 3, 4, 5, 6);
        dropper.randomVelocity = true;
        // Seeded after the spawn, so that random draws made while spawning can't shift the
        // sequence.
        RandomSource.SeedShared(7);
        dropper.DropMaterial();
        // The same seed replays the sequence. The lists match only if the drop draws one velocity
        // per bit, in the order of matInBowl, with no other draw in between.
        RandomSource.SeedShared(7);
        var expected = Enumerable.Range(0, 4).Select(_ => IngredientMaterialDropper.RandomVelocity()).ToList();
        Assert.Equal(expected, f.Bowl.matInBowl.Select(b => b.GetComponent<RigidBody>()!.Velocity));
    }
}
