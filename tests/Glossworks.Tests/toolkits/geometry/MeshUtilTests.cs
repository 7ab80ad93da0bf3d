/*
 * Checks the shapes and coloured meshes MeshUtil makes, including the minimum sizes it enforces,
 * and that a MeshObject carries its stencil settings over to a new material. Only the material
 * test needs a running world.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.geometry;

public class MeshUtilTests
{
    [Fact]
    public void ABoxSideBelowItsMinimumIsRaisedAroundThePivot()
    {
        var box = MeshUtil.GetBoxShape(new Vector2(0, 4), new Vector2(1, 0));
        // Height 4 gives y = -2 and 2; width 0 is raised to 0.1, which puts the sides 0.05 either
        // side of x = 1.
        Assert.Equal(new[] { new Vector2(0.95f, -2), new Vector2(0.95f, 2), new Vector2(1.05f, 2), new Vector2(1.05f, -2) }, box);
    }

    [Fact]
    public void ACircleStartsAboveThePivotAndRunsClockwiseWithItsMinimums()
    {
        // Both arguments are too small: radius 0.2 is raised to 0.5 and two points to three.
        var circle = MeshUtil.GetCircleShape(0.2f, 2, new Vector2(1, 1));
        Assert.Equal(3, circle.Count);
        Assert.All(circle, p => Assert.Equal(0.5f, Vector2.Distance(p, new Vector2(1, 1)), 5));
        Assert.Equal(new Vector2(1, 1.5f), circle[0]);
        Assert.True(circle[1].X > 1f, "the second point lies to the right: clockwise");
    }

    [Fact]
    public void ACircleGetsAColouredFillAndAnOutline()
    {
        var fill = new Mesh();
        var outline = new Mesh();
        MeshUtil.UpdateCircleMeshes(fill, 1f, 12, Vector2.Zero, Color.Red, outline, 0.1f, Color.Black, ShapeTool.MeshType.Simple, false);
        // Twelve corners fill with 12 - 2 = 10 triangles; the outline's 26 vertices are 13 pairs,
        // one more than the corners.
        Assert.Equal(10, fill.TriangleCount);
        Assert.All(fill.Colors, c => Assert.Equal(Color.Red, c));
        Assert.Equal(26, outline.VertexCount);
        Assert.All(outline.Colors, c => Assert.Equal(Color.Black, c));
    }

    [Fact]
    public void AStencilSetOnceFollowsTheHolderOntoANewMaterial()
    {
        using var run = new HeadlessRunner();
        var holder = new SceneObject("Piece").AddComponent<MeshObject>();
        holder.SetMaterial(new Material("Unlit", "A"));
        // Set before the second material arrives, so the values read below must have been applied
        // again to B.
        holder.SetStencilAndRenderQueue(3, 2450);
        holder.SetMaterial(new Material("Unlit", "B"));
        var own = holder.mr!.Material;
        Assert.Equal(3, own.GetInt("_Stencil"));
        Assert.Equal(2450, own.RenderQueue);
        Assert.Equal("B", holder.mr.SharedMaterial!.Name.Split(' ')[0]);
    }
}
