/*
 * Plays one pour from start to end with the shipped blender and hibiscus water: the carafe is
 * placed beside the jar, grabbed with the pointer and steered over the opening until the station
 * reports the pour done. While liquid flows, the loop records the carafe's lowest tilt and how far
 * the stream's particles stray sideways; the asserts after it judge those extremes, then check
 * that the carafe stands up again and its stream stops.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The hibiscus water as the shipped templates hold it, poured from its carafe into the shipped blender.</summary>
public class PouredLiquidContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheCarafeTipsOverTheOpeningWhileItsStreamFallsIntoTheJarAndStandsAgainOncePoured()
    {
        GameState.isPlaying = true;
        var station = SceneObject.Instantiate(run.World.Content.LoadTemplate("Stations/BlenderController")!).GetComponent<BlenderController>()!;
        var water = SceneObject.Instantiate(run.World.Content.LoadTemplate("Ingredients/HibiscusWater")!).GetComponent<Ingredient>()!;
        Assert.Equal((BowlAction.Blend, SubstanceType.Liquid), (water.bowlAction, water.substanceType));
        var stream = water.pourInBlenderParticles!;
        var body = water.Transform.Find("Body")!;
        water.Transform.Position = station.ingredientPosition!.Position + new Vector3(-3f, 0f, 0f);
        // Looking along +z at the jar, as the level's blender camera does.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = station.Transform.Position + new Vector3(-2f, 7f, -40f);
        run.Step();
        station.StartBlending(water);
        // Fails after five seconds instead of waiting forever if the blender never starts.
        Assert.True(run.RunUntil(() => station.isBlending, 5f), "the blender never opened for the liquid");
        run.RunSeconds(0.5f);

        var drop = station.ingredientDropInPosition!.Position;
        var rb = water.GetComponent<RigidBody>()!;
        Vector2 Screen(Vector3 w) { var s = cam.WorldToScreenPoint(w); return new Vector2(s.X, s.Y); }
        var p = Screen(rb.Position + new Vector3(0f, 2f, 0f));
        run.Pointer.Press(p);
        // The press is only taken up in a step, so the grab can't be checked before this one.
        run.Step();
        Assert.Same(rb, station.grabbedObj);
        // Starting values for the extremes: if no frame qualifies, upright stays 1 and fails its
        // assert. A farthest of 0 would pass unearned, so seen must also be above zero.
        float upright = 1f, farthest = 0f;
        int seen = 0;
        // At most 300 frames, so a pour that never finishes ends in the assert below with its
        // progress.
        for (int f = 0; f < 300 && !station.hasPoured; f++)
        {
            // Read before the step, so a rise afterwards shows that this very frame poured.
            float before = water.completionProgress;
            // Moves the pointer by 30% of the gap still left on the screen: a gap of 100 pixels
            // gives a move of 30. The gap is measured from the body, not the pointer, so the
            // offset at which the carafe was grabbed doesn't matter.
            p += (Screen(drop) - Screen(rb.Position)) * 0.3f;
            run.Pointer.MoveTo(p);
            run.Step();
            // Well into the pour, on a frame that poured: the carafe has had time to tip.
            if (water.completionProgress < 0.4f || !(water.completionProgress > before) || station.hasPoured) continue;
            Assert.True(stream.EmissionEnabled, "the stream is off while the liquid pours");
            // The dot product is 1 when upright, 0 when lying level and negative once tipped past
            // level, which the assert after the loop demands.
            upright = MathF.Min(upright, Vector3.Dot(body.Up, Vector3.UnitY));
            // Whatever has fallen below the rim has fallen into the jar, not beside it.
            foreach (var drip in stream.Particles)
            {
                if (drip.position.Y > drop.Y - station.openingDepth) continue;
                seen++;
                farthest = MathF.Max(farthest, MathF.Abs(drip.position.X - drop.X));
            }
        }
        Assert.True(station.hasPoured, $"the liquid did not pour (progress {water.completionProgress:0.00})");
        Assert.True(upright < 0f, $"the carafe stayed upright as it poured (up·y {upright:0.00})");
        Assert.True(seen > 0, "no drop of the stream fell below the rim");
        Assert.True(farthest < station.openingHalfWidth, $"the stream fell {farthest:0.00} from the opening's middle, outside the jar");

        // Time for the carafe to swing back; 0.99 allows a lean of about 8 degrees.
        run.RunSeconds(0.6f);
        Assert.False(stream.EmissionEnabled);
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) > 0.99f, "the carafe did not stand up again once poured");
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Warning), _ => true);
    }
}
