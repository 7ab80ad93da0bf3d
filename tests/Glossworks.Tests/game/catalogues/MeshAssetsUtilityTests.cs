/*
 * Checks how MeshAssets.Utility creates, adopts, renames and marks scene objects, and how a flag
 * makes it add or remove a component. Each case runs in its own HeadlessRunner with two parents at
 * different world positions, so a move that keeps the world pose can be told from one that resets
 * the local pose. Stray builds an object under the wrong parent, and Markers counts the Unselect
 * components left on it.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.game.catalogues;

/// <summary>The helpers the level and station set-ups build their child objects with.</summary>
public class MeshAssetsUtilityTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runner exists before the
    /// constructor makes scene objects.
    /// </summary>
    private readonly HeadlessRunner run = new();
    private readonly Transform parent;
    private readonly Transform elsewhere;

    public MeshAssetsUtilityTests()
    {
        parent = new SceneObject("Level").Transform;
        parent.Position = new Vector3(10, 0, 0);
        elsewhere = new SceneObject("Elsewhere").Transform;
        elsewhere.Position = new Vector3(0, 5, 0);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Local position, rotation and scale all differ from the defaults, so a reset of any of them
    /// shows. Under elsewhere the world position is (0,5,0) + (1,2,3) = (1,7,3).
    /// </summary>
    private Transform Stray(string name)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(elsewhere, false);
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = QuaternionUtil.Euler(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        return t;
    }

    private static int Markers(Transform t) => t.SceneObject.GetComponents<Unselect>().Count();

    [Fact]
    public void EnsureTransformMakesOrAdoptsTheObjectAndResetsItsLocalPose()
    {
        var made = MeshAssets.Utility.EnsureTransform("BowlOffsidePosition", null, parent, new Vector3(-14, 0, 0), false);
        Assert.Equal("BowlOffsidePosition", made.Name);
        Assert.Same(parent, made.Parent);
        // The offset is local to the parent: 10 + (-14) = -4 on x.
        Assert.Equal(new Vector3(-4, 0, 0), made.Position);
        Assert.Equal(0, Markers(made));

        var stray = Stray("Kept");
        var adopted = MeshAssets.Utility.EnsureTransform("Other", stray, parent, Vector3.UnitY, false);
        Assert.Same(stray, adopted);
        // An adopted object keeps its own name; the name argument serves only when one is made.
        Assert.Equal("Kept", adopted.Name);
        Assert.Same(parent, adopted.Parent);
        Assert.Equal((Vector3.UnitY, Quaternion.Identity, Vector3.One), (adopted.LocalPosition, adopted.LocalRotation, adopted.LocalScale));
    }

    [Fact]
    public void EnsureTransformSimpleRenamesAndKeepsTheWorldPose()
    {
        var stray = Stray("Old");
        var world = stray.Position;
        var scale = stray.LocalScale;
        var t = MeshAssets.Utility.EnsureTransformSimple("Blades", stray, parent, false);
        Assert.Equal("Blades", t.Name);
        Assert.Same(parent, t.Parent);
        // The local position is recomputed for the new parent, so rounding is allowed for.
        Assert.True(Vector3.Distance(world, t.Position) < 1e-4f);
        Assert.Equal(scale, t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryObjectOfTheTreeGetsOneMarker(bool markedBefore)
    {
        var root = Stray("Root");
        var child = new SceneObject("Child").Transform;
        child.SetParent(root, false);
        var grandchild = new SceneObject("Grandchild").Transform;
        grandchild.SetParent(child, false);
        // Marking only the middle object shows that it gains no second marker and does not stop
        // the walk to the grandchild.
        if (markedBefore) child.SceneObject.AddComponent<Unselect>();

        MeshAssets.Utility.EnsureTransformSimple("Root", root, parent, addUnselect: true);
        MeshAssets.Utility.EnsureUnselectOnChildren(root);
        Assert.Equal((1, 1, 1), (Markers(root), Markers(child), Markers(grandchild)));
    }

    [Theory]
    [InlineData(true, false, "added")]
    [InlineData(true, true, "found")]
    [InlineData(false, true, "destroyed")]
    [InlineData(false, false, "none")]
    public void EnsureComponentAddsOrRemovesTheComponent(bool add, bool present, string outcome)
    {
        var go = new SceneObject("Piece");
        var existing = present ? go.AddComponent<SphereCollider>() : null;
        // Starts null even when the component is present, so the "found" case passes only if the
        // call looks it up on the object.
        SphereCollider? obj = null;
        MeshAssets.Utility.EnsureComponent(add, go, ref obj);
        run.Step(); // a removal in play waits for the end of the frame
        switch (outcome)
        {
            case "added":
                Assert.True(obj.IsLive());
                Assert.Same(obj, go.GetComponent<SphereCollider>());
                break;
            case "found":
                Assert.Same(existing, obj);
                Assert.Single(go.GetComponents<SphereCollider>());
                break;
            case "destroyed":
                // The reference is kept though the component is gone.
                Assert.Same(existing, obj);
                Assert.False(obj!.IsAlive);
                Assert.Null(go.GetComponent<SphereCollider>());
                break;
            default:
                Assert.Null(obj);
                break;
        }
    }
}
