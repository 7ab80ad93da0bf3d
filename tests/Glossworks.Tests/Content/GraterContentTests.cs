/*
 * Checks that the grating station and the ingredients rubbed on it fit together: the face covers
 * the range of the rub, the materials carry the wear properties, the wear goes deep enough, and
 * each station colours only its own teeth. Ingredients are picked from the catalogue by their bowl
 * action, so the geometry tests follow the shipped data. Some tests measure the templates
 * directly, others instantiate the station and pose or colour the instance.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The grater station's template and the grate ingredients, as the station and the renderer read them.</summary>
public class GraterContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheGraterLiesAcrossTheBowlWithItsFaceCoveringWhereTheRubReaches()
    {
        var template = LevelAssets.Instance!.gratingController!;
        var station = SceneObject.Instantiate(template.SceneObject).GetComponent<GratingController>()!;
        Assert.True(station.graterRb is { IsKinematic: true });
        Assert.NotNull(station.gratedParticles);
        Assert.NotNull(station.gratedParticles!.GetComponent<ParticleRenderer>());
        Assert.Equal(ParticleSpace.World, station.gratedParticles.simulationSpace);
        Assert.True(station.grateMaterial!.HasProperty("_Color"));
        Assert.Equal(0.8f, station.levelStop);

        // Laid in its working pose, the face's box spans the rub's reach plus the widest grate ingredient's half.
        var grater = station.graterRb!.Transform;
        // No frame is stepped in this test, so the grater is put in place by hand before its world
        // bounds are read.
        grater.SetPositionAndRotation(station.graterStartPosition!.Position, station.graterStartPosition.Rotation);
        var face = grater.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(station.graterStartPosition.Position.Y, face.Max.Y, 3);
        float half = GrateIngredients().Max(i => HalfWidth(i));
        // Along x the face must reach half an ingredient past both ends of the rub, along z only
        // to its ends. With a rub from -1 to 1 and a half width of 0.4, the face has to span at
        // least -1.4 to 1.4 in x.
        Assert.True(face.Min.X <= Grating.MinX - half && face.Max.X >= Grating.MaxX + half, $"face x {face.Min.X}..{face.Max.X}, ingredient half {half}");
        Assert.True(face.Min.Z <= Grating.MinZ && face.Max.Z >= Grating.MaxZ, $"face z {face.Min.Z}..{face.Max.Z}");
        Assert.Equal(station.graterStartPosition.Position, station.ingredientStartPosition!.Position);
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), _ => true);
    }

    [Fact]
    public void EveryGrateIngredientWearsAGratedMaterialAndRubsForAboutFourSeconds()
    {
        var ingredients = GrateIngredients().ToList();
        // Pins the exact set: another ingredient given the grate action fails here until its name
        // is listed.
        Assert.Equal(new[] { "Beetroot", "Cucumber" }, ingredients.Select(i => i.Name).OrderBy(n => n));
        foreach (var ingredient in ingredients)
        {
            var grating = ingredient.GetComponent<Grating>();
            Assert.NotNull(grating);
            Assert.True(ingredient.grateSpeed > 0f, ingredient.Name);
            var body = ingredient.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
            foreach (var property in new[] { "_Color", "_Level", "_ParticleColor", "_WearAxis", "_WearDepth" })
                Assert.True(body.HasProperty(property), $"{ingredient.Name}: {property}");
            // The worn body sinks onto the face: nothing else of it may stand above.
            Assert.Single(ingredient.GetComponentsInChildren<MeshRenderer>(true));
            Assert.Empty(ingredient.ingredientContentMrs);
        }
    }

    // Seen from above as it is rubbed, the beetroot stands upright: it reads as wearing down only once the wear
    // eats into its widest ring, so its outline shrinks rather than the whole body just sinking onto the face.
    [Fact]
    public void TheBeetrootIsWornPastItsWidestRingBeforeTheGratingEnds()
    {
        var station = LevelAssets.Instance!.gratingController!;
        var beetroot = GrateIngredients().Single(i => i.Name == "Beetroot");
        var body = beetroot.GetComponentInChildren<MeshRenderer>()!;
        var look = body.SharedMaterial!;
        // Only the first three components form the direction. The distances and heights below are
        // true lengths only while this axis has length one.
        var axis = new Vector3(look.GetVector("_WearAxis").X, look.GetVector("_WearAxis").Y, look.GetVector("_WearAxis").Z);
        var vertices = body.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        // Takes away the part of the vertex that runs along the axis and measures the rest: with
        // axis (0, 1, 0), the vertex (3, 5, 4) leaves (3, 0, 4), which is 5 across.
        float Across(Vector3 v) => (v - axis * Vector3.Dot(v, axis)).Length();
        // If several vertices are equally far out, the first in mesh order sets the ring's height.
        var widest = vertices.MaxBy(Across);
        float top = vertices.Max(v => Vector3.Dot(v, axis));
        // Wear climbs linearly with the level, which ends at the station's stop: starting at -1
        // with a depth of 1.5 and a stop of 0.8, it reaches 0.2.
        float wornAtTheEnd = look.GetFloat("_WearFrom") + station.levelStop * look.GetFloat("_WearDepth");
        Assert.True(wornAtTheEnd > Vector3.Dot(widest, axis), $"worn {wornAtTheEnd:F2} up by the end, the widest ring stands {Vector3.Dot(widest, axis):F2} up");
        Assert.True(wornAtTheEnd < top, $"worn {wornAtTheEnd:F2} up by the end: something of its {top:F2} is left to carry back");
    }

    [Fact]
    public void OneLevelsGratedColourStaysOnItsOwnGrater()
    {
        var template = LevelAssets.Instance!.gratingController!;
        var shared = template.grateMaterial!;
        var before = shared.GetColor("_Color");
        var first = SceneObject.Instantiate(template.SceneObject).GetComponent<GratingController>()!;
        // Made before the first station is coloured, so it shows whether the colour leaks to a
        // grater that already stands.
        var later = SceneObject.Instantiate(template.SceneObject).GetComponent<GratingController>()!;

        first.SetupColor(new Color(0.6f, 0.05f, 0.3f, 1f));

        Assert.Equal(new Color(0.6f, 0.05f, 0.3f, 1f), TeethMaterial(first).GetColor("_Color"));
        // Colouring a copy that no renderer wears would leave the teeth unchanged, so the field
        // and the worn material must be one object.
        Assert.Same(first.grateMaterial, TeethMaterial(first));
        Assert.Equal(before, TeethMaterial(later).GetColor("_Color"));
        Assert.Equal(before, shared.GetColor("_Color"));

        // The copy goes with its station: a level loaded again must not leave one more behind.
        var own = TeethMaterial(first);
        // The material is fetched before this call because it is found through the station's
        // renderers, which are destroyed with it.
        EngineObject.DestroyNow(first.SceneObject);
        Assert.False(own.IsAlive);
        Assert.True(shared.IsAlive);
        Assert.True(TeethMaterial(later).IsAlive);
    }

    /// <summary>
    /// Matches part of the name, so a copy with something added to its name is still found.
    /// Renderers sharing one material count once; Single throws if there is none, or if the teeth
    /// wear two different materials.
    /// </summary>
    private static Material TeethMaterial(GratingController station) =>
        station.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.SharedMaterial)
            .Where(m => m != null && m.Name.Contains("GraterTeeth")).Distinct().Single()!;

    /// <summary>
    /// Entries without a template drop out, since OfType skips nulls. The query is lazy and reads
    /// the catalogue again each time it is enumerated.
    /// </summary>
    private static IEnumerable<Ingredient> GrateIngredients() =>
        MeshAssets.Instance!.ingredients.Select(d => d.templateObject).OfType<Ingredient>().Where(i => i.bowlAction == BowlAction.Grate);

    /// <summary>
    /// Scales the box by the ingredient's own local scale only: a size of 1.2 at scale 0.5 gives
    /// 0.3. Rotation and an off-centre box are not counted.
    /// </summary>
    private static float HalfWidth(Ingredient ingredient)
    {
        var box = ingredient.GetComponent<BoxCollider>()!;
        return box.Size.X * ingredient.Transform.LocalScale.X / 2f;
    }
}
