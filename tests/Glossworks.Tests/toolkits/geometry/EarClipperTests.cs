/*
 * Checks triangulation of flat polygons by EarClipper, along with its point-in-triangle tests,
 * triangle bounds and the Vector2z point type. The polygon theory compares the output with facts
 * worked out independently here: Distinct gives the expected triangle count, Area the signed size
 * of a triangle and PolygonArea the total to be covered.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.geometry;

public class EarClipperTests
{
    private static Vector2z[] Points(params (float x, float z)[] p) => p.Select(q => new Vector2z(q.x, q.z)).ToArray();

    [Fact]
    public void AConvexQuadComesBackLastTriangleFirstWithReversedCorners()
    {
        var quad = Points((0, 0), (1, 0), (1, 1), (0, 1));
        // Read backwards, the array is 0, 1, 2 and then 0, 2, 3: two triangles in the input's own
        // winding, with the whole list reversed.
        Assert.Equal(new[] { 3, 2, 0, 2, 1, 0 }, EarClipper.Triangulate(quad));
    }

    [Fact]
    public void FewerThanThreePointsGiveNoTriangles()
    {
        Assert.Empty(EarClipper.Triangulate(Points((0, 0), (1, 0))));
        Assert.Empty(EarClipper.Triangulate(null));
        // Three equal points collapse to a single corner, so they count as fewer than three.
        Assert.Empty(EarClipper.Triangulate(Points((0, 0), (0, 0), (0, 0))));
    }

    public static TheoryData<string, Vector2z[]> Polygons => new()
    {
        { "clockwise circle", MeshUtil.GetCircleShape(1f, 16, Vector2.Zero).Select(p => new Vector2z(p)).ToArray() },
        { "concave arrow", Points((0, 0), (4, 0), (4, 4), (2, 1), (0, 4)) },
        { "clockwise L", Points((0, 0), (0, 3), (1, 3), (1, 1), (3, 1), (3, 0)) },
        { "repeated points", Points((0, 0), (2, 0), (2, 0), (2, 2), (0, 2), (0, 0)) },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void EveryPolygonIsFilledExactlyWhateverItsWinding(string name, Vector2z[] polygon)
    {
        var tris = EarClipper.Triangulate(polygon);
        int corners = Distinct(polygon);
        // A polygon with n distinct corners splits into n - 2 triangles: the arrow's five corners
        // give three, and the six entries with repeats have four corners and give two.
        Assert.True(tris.Length == 3 * (corners - 2), $"{name}: {tris.Length / 3} triangles");
        float covered = 0f;
        for (int i = 0; i < tris.Length; i += 3)
        {
            float area = Area(polygon[tris[i]], polygon[tris[i + 1]], polygon[tris[i + 2]]);
            // Reversed output: every triangle turns clockwise, none folds over.
            Assert.True(area <= 1e-5f, $"{name}: triangle {i / 3} has signed area {area}");
            // Areas are zero or negative here, so subtracting builds a positive total. Matching
            // the polygon's area (10 for the arrow) shows that the triangles leave no gap and do
            // not spill into the notch.
            covered -= area;
        }
        Assert.Equal(MathF.Abs(PolygonArea(polygon)), covered, 3);
    }

    [Fact]
    public void OnlyTheInclusiveTestCountsAPointOnAnEdge()
    {
        var a = new Vector2z(0, 0);
        var b = new Vector2z(2, 0);
        var c = new Vector2z(0, 2);
        var onEdge = new Vector2z(1, 0);
        var inside = new Vector2z(0.5f, 0.5f);
        var outside = new Vector2z(2, 2);
        // The point (1, 0) lies on the edge from a to b: the strict test rejects it and the
        // inclusive one accepts it.
        Assert.False(EarClipper.IntersectsTriangle2(a, b, c, onEdge));
        Assert.True(EarClipper.IntersectsTriangle(a, b, c, onEdge));
        Assert.True(EarClipper.IntersectsTriangle2(a, b, c, inside));
        Assert.True(EarClipper.IntersectsTriangle(a, b, c, inside));
        Assert.False(EarClipper.IntersectsTriangle2(a, b, c, outside));
        Assert.False(EarClipper.IntersectsTriangle(a, b, c, outside));
    }

    [Fact]
    public void ATrianglesBoundsHoldItsCorners()
    {
        var t = new EarClipTriangle(new Vector2z(0, 0), new Vector2z(2, -1), new Vector2z(1, 3));
        // The rectangle holds minimum and size: x runs from 0 to 2 and z from -1 to 3, hence width
        // 2 and height 4.
        Assert.Equal(new Rect(0, -1, 2, 4), t.bounds);
    }

    [Fact]
    public void HorizontalPointsConvertAndInterpolateClamped()
    {
        var p = new Vector2z(new Vector3(1, 5, 2));
        Assert.Equal(new Vector3(1, 0, 2), p.vector3);
        Assert.Equal(2f, p.y);
        // A factor of 2 is clamped to 1, so the result is the end point and not (4, 8).
        var mid = Vector2z.Lerp(Vector2z.zero, new Vector2z(2, 4), 2f);
        Assert.Equal(new Vector2(2, 4), mid.vector2);
        Assert.Equal(new Vector2(3, 6), (mid + new Vector2z(1, 2)).vector2);
    }

    /// <summary>
    /// Drops only neighbouring repeats and those joining the end to the start; equal points
    /// elsewhere still count separately.
    /// </summary>
    private static int Distinct(Vector2z[] p)
    {
        var list = new List<Vector2>();
        foreach (var q in p)
            if (list.Count == 0 || list[^1] != q.vector2) list.Add(q.vector2);
        while (list.Count > 1 && list[0] == list[^1]) list.RemoveAt(list.Count - 1);
        return list.Count;
    }

    /// <summary>
    /// Half the cross product of two sides, positive for a counter-clockwise turn: (0,0), (1,0),
    /// (0,1) gives 0.5.
    /// </summary>
    private static float Area(Vector2z a, Vector2z b, Vector2z c) => ((b.x - a.x) * (c.z - a.z) - (c.x - a.x) * (b.z - a.z)) / 2f;

    /// <summary>
    /// Shoelace sum; the modulo joins the last point to the first. Its sign follows the winding, so
    /// the caller takes the absolute value.
    /// </summary>
    private static float PolygonArea(Vector2z[] p)
    {
        float s = 0;
        for (int i = 0; i < p.Length; i++) s += p[i].x * p[(i + 1) % p.Length].z - p[(i + 1) % p.Length].x * p[i].z;
        return s / 2f;
    }
}
