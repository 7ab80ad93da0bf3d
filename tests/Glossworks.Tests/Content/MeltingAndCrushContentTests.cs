/*
 * Checks the geometry and references that the melting and crush stations depend on. The first test
 * poses the spoon of the melting station by hand and measures where its stream would start. The
 * second places the level base and the camera markers together and checks the mortar's clearances
 * and its view from the Blender marker. The last reads the wax ingredient and the station's melt
 * material. Each test gets a new instance of the class and so its own runner, and each of the
 * first two ends by requiring a log without errors.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.Content;

/// <summary>The melting station's template, the crush station on every level and the melting ingredient, as the stations read them.</summary>
public class MeltingAndCrushContentTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void TheMeltFloorKeepsTheSpoonAboveThePourBandUntilMeltedAndThePourLandsInsideTheBowl()
    {
        var station = SceneObject.Instantiate(run.World.Content.LoadTemplate("Stations/MeltController")!).GetComponent<MeltController>()!;
        Assert.True(station.flameObjPivot.IsLive() && station.meltPosition.IsLive() && station.meltingObjPivot.IsLive()
            && station.minimumDragPos.IsLive() && station.spoonLiquid.IsLive() && station.pourVfx.IsLive() && station.ingredientStartPos.IsLive());
        // The lowest drag point has to move with the flame and the liquid with the spoon, so their
        // direct parents are checked and not just that they exist.
        Assert.Same(station.flameObjPivot, station.minimumDragPos!.Parent);
        Assert.Same(station.meltingObjPivot, station.spoonLiquid!.Transform.Parent);
        float m = station.meltPosition!.Position.Y;
        // The limit for the unmelted spoon lies 0.3 above the marker; once melted it is 1 lower,
        // as the second check below uses it.
        float floor = station.minimumDragPos.Position.Y + 0.3f;
        Assert.True(floor >= m + 2f, $"the melt floor {floor} lets the unmelted spoon into the pour band below {m + 2f}");
        // Together the two checks pin the height. With the melt position at 10 the floor must be
        // at least 12 and at most 12, so the marker belongs 1.7 above the melt position, and
        // moving either one means moving the other.
        Assert.True(floor - 1f <= m + 1f, $"the melted spoon cannot reach the band's middle ({floor - 1f} against {m + 1f})");

        // At the band's middle over the flame, leaning 1 deeper and tipped fully: the stream starts over the bowl's inside.
        var spoon = station.meltingObjPivot!;
        spoon.Position = new Vector3(station.meltPosition.Position.X, m + 1f, spoon.Position.Z);
        // Adding the difference sets the local Z to exactly 1. It has to follow the world position
        // above, which would otherwise overwrite it, and both come before the lip is read.
        spoon.LocalPosition += new Vector3(0, 0, 1f - spoon.LocalPosition.Z);
        spoon.Rotation = QuaternionUtil.Euler(MeltController.PourTilt, 0, 0);
        var lip = station.pourVfx!.Transform.Position;
        var bowl = run.World.Content.LoadTemplate("Bowls/GlassBowl")!;
        // Half the width of the body's bounds serves as the rim's radius, read from the template
        // without placing a bowl in the scene.
        float rim = bowl.GetComponentsInChildren<MeshRenderer>(true).First(r => r.SceneObject.Name == "Body").Bounds.Extents.X;
        // The distance is measured on the table plane from the origin, and the stream must start
        // at least 0.8 inside the rim.
        Assert.True(new Vector2(lip.X, lip.Z).Length() < rim - 0.8f, $"the stream starts at {lip}, outside the bowl's {rim}");
        Assert.True(lip.Y > 4.5f, $"the lip at {lip} dips into the bowl");
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), _ => true);
    }

    [Fact]
    public void EveryLevelCarriesTheMortarClearOfTheBowlAndTheBlenderAndSeenFromTheBlendersMarker()
    {
        var levelBase = SceneObject.Instantiate(run.World.Content.LoadTemplate("LevelParts/LevelBase")!);
        var crusher = levelBase.GetComponent<Level>()!.crushController;
        Assert.True(crusher.IsLive());
        Assert.Same(levelBase.Transform, crusher!.Transform.Parent);
        Assert.True(crusher.pestle.IsLive() && crusher.crushPosition.IsLive() && crusher.mortarRenderer.IsLive());
        var at = crusher.Transform.Position;
        var mortar = crusher.mortarRenderer!.Bounds;
        // The mortar is treated as a circle with this radius, so subtracting it from a distance
        // between centres leaves the gap to the mortar's edge.
        float reach = mortar.Extents.X;
        Assert.True(new Vector2(at.X, at.Z).Length() - reach > 5.2f, $"the mortar at {at} meets the bowl");
        // The blender's place is written here as X 13 and Z 2, so it has to follow if the blender
        // is moved.
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(13, 2)) - reach > 3f, $"the mortar at {at} meets the blender");

        var markers = SceneObject.Instantiate(run.World.Content.LoadTemplate("Kitchen/CameraMarkers")!);
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.FieldOfView = 45f;
        eye.Aspect = 9f / 16f;
        var marker = markers.Transform.Find("Blender")!;
        eye.Transform.SetPositionAndRotation(marker.Position, marker.Rotation);
        // Two opposite corners of the bounds and the pestle stand for the whole tool. Each must
        // keep 5 percent of the view's width and height free at the edges.
        foreach (var corner in new[] { mortar.Min, mortar.Max, crusher.pestle!.Position })
        {
            var v = eye.WorldToViewportPoint(corner);
            Assert.True(v.Z > 0 && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"{corner} at {v} from the blender's marker");
        }
        foreach (var name in new[] { "Level20", "Level21", "Level24" })
            Assert.True(SceneObject.Instantiate(run.World.Content.LoadTemplate("Levels/" + name)!).GetComponent<Level>()!.crushController.IsLive(), name);
        Assert.DoesNotContain(run.LogsAtLeast(LogLevel.Error), _ => true);
    }

    [Fact]
    public void TheMeltingSolidSinksIntoTheSpoonAndTheStationsMeltMaterialReadsTheMeltAmount()
    {
        var wax = SceneObject.Instantiate(run.World.Content.LoadTemplate("Ingredients/Beeswax")!).GetComponent<Ingredient>()!;
        Assert.Equal(BowlAction.Melt, wax.bowlAction);
        Assert.True(wax.meltAmount > 0f);
        // Compares just the two ends of the melt, so the curve may take any shape between them as
        // long as it finishes higher than it starts.
        Assert.True(wax.meltCurve.Evaluate(wax.meltAmount) > wax.meltCurve.Evaluate(0f));
        var melt = run.World.Content.LoadTemplate("Stations/MeltController")!.GetComponent<MeltController>()!.meltMaterial;
        Assert.NotNull(melt);
        // The material's shader name is also its file path below the shaders folder, and the
        // declaration must appear in the text exactly as written here.
        Assert.Contains("uniform float _Amount", File.ReadAllText(Path.Combine(run.World.Content.Root, "shaders", melt!.Shader + ".glsl")));
        Assert.NotNull(wax.GetSelectedTexture());
    }
}
