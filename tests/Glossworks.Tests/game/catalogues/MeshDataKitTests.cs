/*
 * Checks how MeshAssets sorts a template's meshes into a record, how a record is looked up by
 * name, and how the utility keeps a list of holder objects in step with a list of meshes. The last
 * case covers turning a mesh into a trigger's collider. Cases that destroy objects step the runner
 * before counting, because removals wait for the end of the frame.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.catalogues;

public class MeshDataKitTests
{
    [Fact]
    public void ATemplatesMeshesAndColliderMeshesAreFoundByTheirObjectsNames()
    {
        using var run = new HeadlessRunner();
        var root = new SceneObject("Prop");
        var mesh = Child(root, "BodyMesh");
        var collider = Child(root, "BodyCollider");
        // This child has a mesh too, but its name puts it in neither list.
        Child(root, "Decoration");

        var data = MeshAssets.GetMeshData(root);
        Assert.Equal("Prop", data.name);
        Assert.Equal(new[] { mesh }, data.meshes);
        Assert.Equal(new[] { collider }, data.colliderMeshes);
        // No template still gives a record, with a null name, rather than null.
        Assert.Null(MeshAssets.GetMeshData(null).name);
    }

    [Fact]
    public void ALookUpByNameFallsBackToTheFirstRecordOrNone()
    {
        var list = new List<MeshAssets.MeshData> { new() { name = "A" }, new() { name = "B" } };
        Assert.Same(list[1], MeshAssets.GetMeshDataFromList(list, "B"));
        // Names match by case, so "b" misses "B" and gets the first record.
        Assert.Same(list[0], MeshAssets.GetMeshDataFromList(list, "b"));
        Assert.Null(MeshAssets.GetMeshDataFromList(new(), "A"));
    }

    [Fact]
    public void ShrinkingTheListDestroysTheFirstObjectsAndHandsTheRestTheMeshesInOrder()
    {
        using var run = new HeadlessRunner();
        var parent = new SceneObject("Meshes").Transform;
        List<MeshObject>? holders = null;
        List<Mesh>? meshes = Enumerable.Range(0, 5).Select(i => new Mesh("m" + i)).ToList();
        MeshAssets.Utility.FillMeshList("MeshObject", ref holders, ref meshes, parent, (h, m) => h.SetMesh(m));
        // Going from five holders to two should drop the first three, so the last two are
        // remembered.
        var kept = holders!.Skip(3).ToList();

        meshes = new List<Mesh> { new("a"), new("b") };
        MeshAssets.Utility.FillMeshList("MeshObject", ref holders, ref meshes, parent, (h, m) => h.SetMesh(m));
        run.Step();

        Assert.Equal(kept, holders);
        // Kept holders are given new meshes by position: the former fourth now shows "a", the
        // fifth "b".
        Assert.Equal(new[] { "a", "b" }, holders!.Select(h => h.mf!.SharedMesh!.Name));
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void ATriggersMeshBecomesItsOnlyConvexTriggerCollider()
    {
        using var run = new HeadlessRunner();
        var obj = new SceneObject("Zone");
        obj.AddComponent<BoxCollider>();
        var trigger = obj.AddComponent<Trigger3D>();
        obj.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var mesh = MeshGenerators.Box(System.Numerics.Vector3.One);
        MeshAssets.Utility.SetupTrigger3D(trigger, mesh);
        run.Step();
        // The BoxCollider added above must be gone, leaving just the mesh collider.
        var col = Assert.Single(obj.GetComponents<Collider>());
        var meshCollider = Assert.IsType<MeshCollider>(col);
        Assert.True(meshCollider.Convex && meshCollider.IsTrigger);
        Assert.Same(mesh, meshCollider.Mesh);
        Assert.Equal(System.Numerics.Vector3.Zero, obj.Transform.LocalPosition);
    }

    private static Mesh Child(SceneObject root, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform);
        var m = new Mesh(name);
        child.AddComponent<MeshFilter>().SharedMesh = m;
        return m;
    }
}
