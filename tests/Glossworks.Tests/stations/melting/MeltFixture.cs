using System.Numerics;
using Glossworks.Engine;
using Glossworks.Tests.level;

namespace Glossworks.Tests.stations.melting;

/// <summary>
/// A melting station built in code on the bare table: the flame melts at (0, 3, 0), the floor's marker stands
/// 1.7 above it, the spoon waits at (−10, 6, 0); the camera looks along +z so the pointer drags on the plane z = 0.
/// The group's liquid level is 0.6.
/// </summary>
public sealed class MeltFixture : IDisposable
{
    public static readonly Vector3 Melt = new(0, 3, 0);
    public readonly TableFixture Table;
    public readonly MeltController Melter;
    public readonly Transform Spoon;
    public readonly SpoonLiquid Liquid;

    /// <param name="flameRest">Where the flame waits between uses; by default just where the pour pushes it aside.</param>
    public MeltFixture(string? leaveOut = null, Vector3? flameRest = null)
    {
        Table = new TableFixture();
        var cam = Table.Camera.Transform;
        cam.Position = new Vector3(0, 4, -30);
        cam.Rotation = Quaternion.Identity;
        Table.Level.ingredientGroupSettings.Clear();
        Table.Level.ingredientGroupSettings.Add(new Level.IngredientGroupSetting { liquidLevel = 0.6f });
        Table.Level.currentIngredientSetupGroupIdx = 0;

        var root = new SceneObject("MeltController");
        root.SetActive(false);
        root.Transform.SetParent(Table.Level.Transform, false);
        Transform Child(string name, Transform parent, Vector3 at)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = at;
            return t;
        }
        var flame = Child(leaveOut == MeltController.FlamePivotName ? "Flame" : MeltController.FlamePivotName, root.Transform, flameRest ?? Melt + new Vector3(10, 0, 0));
        Child(MeltController.MinimumDragName, flame, new Vector3(0, 1.7f, 0));
        Child(MeltController.IngredientStartName, root.Transform, Melt + new Vector3(0, 3.3f, 0));
        if (leaveOut != MeltController.MeltPositionName) Child(MeltController.MeltPositionName, root.Transform, Melt);
        Spoon = Child(MeltController.SpoonPivotName, root.Transform, new Vector3(-10, 6, 0));
        Spoon.SceneObject.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Sphere(1f, 12, 6);
        Spoon.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Spoon");
        var liquid = Child("SpoonLiquid", Spoon, new Vector3(0, -0.2f, 0));
        liquid.SceneObject.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Cylinder(0.9f, 0.04f, 12);
        liquid.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material("Stations/SpoonLiquid", "SpoonLiquid");
        Liquid = liquid.SceneObject.AddComponent<SpoonLiquid>();
        Liquid.crayonMat = new Material("Stations/SpoonLiquid", "Crayon");
        var stream = Child("PourVfx", Spoon, new Vector3(0, 0, -1));
        Melter = root.AddComponent<MeltController>();
        Melter.pourVfx = stream.SceneObject.AddComponent<ParticleSystem>();
        root.SetActive(true);
        Table.Level.meltController = Melter;
    }

    /// <summary>A melting solid on the table at x = 4 that sinks 0.5 into the spoon over the melt.</summary>
    public Ingredient Wax(string name = "Wax") => Table.Spawn(name, BowlAction.Melt, 4f, 0f, i =>
    {
        i.meltAmount = 1f;
        i.meltCurve = AnimationCurve.Linear(0, 0, 1, 0.5f);
    });

    /// <summary>Hands the solid to the station as the level does, and waits until it lies in the spoon.</summary>
    public void StartMelting(Ingredient wax)
    {
        Table.Level.touchedIngredient = wax;
        Table.Level.MeltIngredient(wax);
        Assert.True(Table.Run.RunUntil(() => Melter.isMelting, 3f), "the spoon never took the solid");
    }

    /// <summary>Stands the spoon at that point relative to the flame's melt position and keeps it there.</summary>
    public void HoldSpoonAt(Vector3 fromMelt)
    {
        Spoon.Position = Melt + fromMelt;
        Melter.moveToPos = Melt + fromMelt;
    }

    /// <summary>Presses on the spoon and drags the pointer by that much on the drag plane, in steps.</summary>
    public void DragSpoonBy(Vector3 move, int frames = 30)
    {
        var start = Spoon.Position;
        Table.Run.Pointer.Press(Table.ScreenAt(start));
        Table.Run.Step();
        for (int i = 1; i <= frames; i++)
        {
            Table.Run.Pointer.MoveTo(Table.ScreenAt(start + move * (i / (float)frames)));
            Table.Run.Step();
        }
    }

    public void Dispose() => Table.Dispose();
}
