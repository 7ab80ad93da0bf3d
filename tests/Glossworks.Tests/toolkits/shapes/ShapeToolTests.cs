/*
 * Exercises ShapeTool, which builds a flat shape as a fill mesh, an outline mesh on a child object
 * and a matching 2D collider. The shape is built when its object becomes active, and again on
 * UpdateMesh or SetTheme. Tests that need meshes, colliders or logs run inside a HeadlessRunner;
 * those on pure geometry, such as outline points, handles and Bezier evaluation, construct the
 * objects directly. Mesh ownership, collider swaps and bad input are covered as well.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.toolkits.shapes;

public class ShapeToolTests
{
    /// <summary>
    /// The object stays inactive while setup runs, so the shape is first built from the finished
    /// settings when it is switched on. Callers can inspect meshes and colliders as soon as this
    /// returns.
    /// </summary>
    private static ShapeTool NewShape(Action<ShapeTool>? setup = null)
    {
        var obj = new SceneObject("Shape");
        obj.SetActive(false);
        var shape = obj.AddComponent<ShapeTool>();
        setup?.Invoke(shape);
        obj.SetActive(true);
        return shape;
    }

    [Fact]
    public void ADefaultShapeIsAVisibleBoxWithItsCollider()
    {
        using var run = new HeadlessRunner();
        var shape = NewShape();
        Assert.Equal(new Vector2(0.1f), shape.boxSize);
        // A box fills with two triangles, and its outline needs at least two for each of the four
        // edges, hence 8.
        Assert.Equal(2, shape.mf!.SharedMesh!.TriangleCount);
        Assert.True(shape.outlineMF!.SharedMesh!.TriangleCount >= 8);
        Assert.Equal(ShapeTool.OutlineName, shape.outlineMF.SceneObject.Name);
        Assert.Equal(new Vector3(0, 0, -0.1f), shape.outlineMF.Transform.LocalPosition);
        Assert.Equal(new Vector2(0.1f), shape.boxCollider!.Size);
    }

    [Fact]
    public void AFreshMeshReleasesTheOneItReplacesAndTheToolReleasesItsOwn()
    {
        using var run = new HeadlessRunner();
        run.World.App.IsEditing = true; // outside play every rebuild starts from fresh meshes
        var shape = NewShape();
        var first = new[] { shape.mf!.SharedMesh!, shape.outlineMF!.SharedMesh! };
        shape.UpdateMesh();
        // The replaced meshes are released during UpdateMesh itself, with no step between. Without
        // that, each rebuild in the editor would leave two meshes behind.
        Assert.All(first, m => Assert.False(m.IsAlive));

        // A mesh the tool did not make is replaced, not released.
        var authored = new Mesh("Authored");
        // Ownership decides what is released: the authored mesh is swapped out but stays alive,
        // since others may still be using it.
        shape.mf.SharedMesh = authored;
        shape.UpdateMesh();
        Assert.True(authored.IsAlive);

        var last = new[] { shape.mf.SharedMesh!, shape.outlineMF.SharedMesh! };
        Assert.All(last, m => Assert.True(m.IsAlive));
        EngineObject.Destroy(shape.SceneObject);
        // Destroying the object takes effect by the end of this step, and the tool then releases
        // the fill and outline meshes it made.
        run.Step();
        Assert.All(last, m => Assert.False(m.IsAlive));
    }

    [Fact]
    public void APolygonOfCornersHasOnePointACornerAndABezierCornerCurvesBothItsEdges()
    {
        var shape = new ShapeTool { shapeType = ShapeTool.ShapeType.Polygon };
        // With corners alone the subdivision count has no effect, as straight edges need no points
        // in between.
        Assert.Equal(shape.points.Select(p => p.position), shape.GetPolyShape(5));

        shape.points[1].pointType = ShapeTool.PointType.MirrorBezier;
        // The two edges at the curved corner give 4 points each; the straight third edge its corner.
        var outline = shape.GetPolyShape(5);
        Assert.Equal(1 + 2 * 4, outline.Count);
        Assert.Equal(shape.points[0].position, outline[0]);
        // Each curved edge leaves out its end point, which the next edge supplies. The first edge
        // fills indices 0 to 3, so the curved corner itself sits at index 4 and appears once.
        Assert.Equal(shape.points[1].position, outline[4]);
    }

    [Fact]
    public void AShortHandleIsReadBackAtTheMinimumLengthInItsDirection()
    {
        var point = new ShapeTool.ShapePoint { _handles = new[] { new Vector2(0.05f, 0), Vector2.Zero } };
        // Reading lengthens a handle of 0.05 to 0.15 in its own direction. A zero handle has no
        // direction and stays zero instead of turning into NaN.
        Assert.Equal(new Vector2(0.15f, 0), point.handles[0]);
        Assert.Equal(Vector2.Zero, point.handles[1]);
        Assert.Equal(Vector2.Zero, point.GetHandle(0));
        Assert.Equal(new Vector2(-1, -1), new ShapeTool.ShapePoint { pointType = ShapeTool.PointType.LinearBezier }.GetHandle(1));
    }

    [Fact]
    public void SwitchingFromBoxToCircleSwapsTheCollider()
    {
        using var run = new HeadlessRunner();
        var shape = NewShape(s => s.pivot = new Vector2(1, 2));
        var box = shape.boxCollider;
        shape.shapeType = ShapeTool.ShapeType.Circle;
        shape.circleRadius = 2f;
        shape.UpdateMesh();
        // The box collider's removal is checked after a step; the field is null by then and the
        // component is gone from the object.
        run.Step();

        Assert.False(box.IsLive());
        Assert.Null(shape.boxCollider);
        Assert.Null(shape.GetComponent<BoxCollider2D>());
        Assert.Equal(2f, shape.circleCollider!.Radius);
        // The pivot set before activation carries over to the new collider as its offset.
        Assert.Equal(new Vector2(1, 2), shape.circleCollider.Offset);
        Assert.Equal(3, shape.circleSegments);
        // Three segments make a single triangle, while the collider remains a true circle of
        // radius 2.
        Assert.Equal(1, shape.mf!.SharedMesh!.TriangleCount);
    }

    [Fact]
    public void APolygonFillsOutlinesAndCollidesAlongItsOutline()
    {
        using var run = new HeadlessRunner();
        var shape = NewShape(s =>
        {
            s.shapeType = ShapeTool.ShapeType.Polygon;
            // The point (1, 1) dents the right side, so the outline is concave and a simple fan
            // from an arbitrary corner could cover area outside it.
            s.points = new() { new(new Vector2(0, 0)), new(new Vector2(0, 2)), new(new Vector2(2, 2)), new(new Vector2(1, 1)), new(new Vector2(2, 0)) };
            s.fillColor = Color.Blue;
        });
        // Five corners triangulate into 5 - 2 = 3 triangles. The outline has at least two vertices
        // per corner, and the collider path has one point per corner.
        Assert.Equal(3, shape.mf!.SharedMesh!.TriangleCount);
        Assert.All(shape.mf.SharedMesh.Colors, c => Assert.Equal(Color.Blue, c));
        Assert.True(shape.outlineMF!.SharedMesh!.VertexCount >= 10);
        Assert.Equal(5, shape.polyCollider!.GetPath(0).Length);
    }

    [Fact]
    public void APolygonOfTwoPointsIsLoggedByNameAndDrawsNothing()
    {
        using var run = new HeadlessRunner();
        var shape = NewShape(s =>
        {
            s.shapeType = ShapeTool.ShapeType.Polygon;
            s.points = new() { new(new Vector2(0, 0)), new(new Vector2(0, 2)) };
        });
        // Two points enclose no area, so the mesh exists but is empty. The log entry includes the
        // object's name, which helps to find the culprit in a large scene.
        Assert.Equal(0, shape.mf!.SharedMesh!.VertexCount);
        Assert.Contains(run.Logs, l => l.Message.Contains("Shape 'Shape'") && l.Message.Contains("three points"));
    }

    [Fact]
    public void InsertingAtIndexZeroAppends()
    {
        var shape = new ShapeTool();
        // Index 0 means "at the end" here, not "in front". The second call inserts at index 1 as
        // usual, so (5, 5) is still last afterwards.
        shape.InsertPoint(0, new Vector2(5, 5));
        shape.InsertPoint(1, new Vector2(6, 6));
        Assert.Equal(new Vector2(5, 5), shape.points[^1].position);
        Assert.Equal(new Vector2(6, 6), shape.points[1].position);
        Assert.Equal(ShapeTool.PointType.Corner, shape.points[1].pointType);
    }

    [Fact]
    public void EvaluatingABrokenControlListLogsAndGivesZero()
    {
        using var run = new HeadlessRunner();
        Assert.Equal(Vector2.Zero, ShapeTool.GetBezierPos(null, 0.5f));
        Assert.Equal(Vector2.Zero, ShapeTool.GetBezierPos(new List<Vector2> { Vector2.One }, 0.5f));
        Assert.Contains(run.Logs, l => l.Message == "List is nulll??");
        Assert.Contains(run.Logs, l => l.Message == "Invalid point count! : 1");
        // Three control points form a quadratic curve. At 0.5 the weights are 0.25, 0.5 and 0.25,
        // so x is 0.5 * 1 + 0.25 * 2 = 1 and y is 0.5 * 2 = 1.
        Assert.Equal(new Vector2(1, 1), ShapeTool.GetBezierPos(new List<Vector2> { Vector2.Zero, new(1, 2), new(2, 0) }, 0.5f));
    }

    [Fact]
    public void TheThemeSetsColoursMaterialsAndAClampedThickness()
    {
        using var run = new HeadlessRunner();
        var shape = NewShape();
        var fill = new Material("Unlit", "Fill");
        var line = new Material("Unlit", "Line");
        shape.SetTheme(Color.Green, Color.Red, fill, line, 5f, true);
        // The requested thickness of 5 is cut to 1. The outline colours are read with no
        // UpdateMesh call, so SetTheme must rebuild the meshes itself.
        Assert.Equal(1f, shape.outlineThickness);
        Assert.Same(fill, shape.mr!.SharedMaterial);
        Assert.All(shape.outlineMF!.SharedMesh!.Colors, c => Assert.Equal(Color.Red, c));
        // Edge strips: four vertices per edge of the box.
        Assert.Equal(16, shape.outlineMF.SharedMesh.VertexCount);
    }
}
