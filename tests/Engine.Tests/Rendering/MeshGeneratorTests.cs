/*
 * Checks the generated shapes by geometry and not by stored vertex lists: closed surfaces, outward
 * winding, volume, normals, texture coordinates and bounds. The closed solids are built by name
 * and run through one shared test, while flat shapes, open lathes and clamped arguments have tests
 * of their own. The helpers work on the triangle indices: one pairs directed edges, one sums
 * signed volumes and one yields face normals. Volume says something only for a closed surface, so
 * the edge check comes before it.
 */
using System.Numerics;

namespace Glossworks.Engine.Tests.Rendering;

public class MeshGeneratorTests
{
    // A bowl: out along the bottom, up the outer wall, over the rim, down the inner wall, back to the axis.
    private static readonly Vector2[] BowlProfile =
    {
        new(0, 0), new(0.5f, 0), new(0.5f, 0), new(0.7f, 0.4f), new(0.65f, 0.42f), new(0.45f, 0.06f), new(0, 0.06f),
    };

    /// <summary>
    /// NaN means that no volume is given and only its sign is checked. The rounded box adds up the
    /// inner box 6, slabs on its faces 11, quarter cylinders along its edges 4.71 and the eight
    /// corner pieces that make one ball 0.52, about 22.24 in all.
    /// </summary>
    public static TheoryData<string, float> ClosedSolids => new()
    {
        { "box", 2f * 3f * 4f },
        // The inner box 1 x 2 x 3 grown by a ball of 0.5.
        { "roundedBox", 6f + 2 * 0.5f * (2 + 6 + 3) + MathF.PI * 0.25f * 6 + 4f / 3f * MathF.PI * 0.125f },
        { "sphere", 4f / 3f * MathF.PI },
        { "cylinder", MathF.PI * 0.25f * 2f },
        { "cone", MathF.PI * 0.25f * 1f / 3f },
        { "capsule", MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "torus", 2 * MathF.PI * MathF.PI * 0.5f * 0.04f },
        { "jar", float.NaN },
        { "bowl", float.NaN },
    };

    /// <summary>
    /// The segment counts must be high enough for the 2 % volume tolerance. A circle replaced by an
    /// inscribed 64-sided polygon loses only about 0.16 % of its area.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshGenerators.Box(new Vector3(2, 3, 4)),
        "roundedBox" => MeshGenerators.RoundedBox(new Vector3(2, 3, 4), 0.5f, 6),
        "sphere" => MeshGenerators.Sphere(1f, 48, 32),
        "cylinder" => MeshGenerators.Cylinder(0.5f, 2f, 64),
        "cone" => MeshGenerators.Cone(0.5f, 1f, 64),
        "capsule" => MeshGenerators.Capsule(0.5f, 2f, 64, 16),
        "torus" => MeshGenerators.Torus(0.5f, 0.2f, 64, 32),
        "jar" => MeshGenerators.Lathe(new[] { new Vector2(0.4f, 0), new Vector2(0.5f, 0.3f), new Vector2(0.3f, 1f) }, 32, closed: true),
        "bowl" => MeshGenerators.Lathe(BowlProfile, 32, closed: true),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(ClosedSolids))]
    public void SolidsAreClosedFaceOutwardAndHoldTheirVolume(string kind, float expectedVolume)
    {
        var mesh = Make(kind);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        Assert.Empty(OpenOrMisorientedEdges(mesh));

        float volume = SignedVolume(mesh);
        Assert.True(volume > 0, $"{kind}: signed volume {volume} (triangles face inwards)");
        if (!float.IsNaN(expectedVolume))
            Assert.True(MathF.Abs(volume - expectedVolume) < 0.02f * expectedVolume, $"{kind}: volume {volume}, expected {expectedVolume}");

        AssertNormalsAgreeWithFaces(mesh);
        foreach (var uv in mesh.UV)
        {
            // The small margin allows for rounding at the ends of the 0 to 1 range.
            Assert.InRange(uv.X, -1e-4f, 1.0001f);
            Assert.InRange(uv.Y, -1e-4f, 1.0001f);
        }
        var b = mesh.Bounds;
        foreach (var v in mesh.Vertices) Assert.True(b.Contains(v));
    }

    [Fact]
    public void RoundedBoxKeepsItsOuterSizeAndRoundsTheCorners()
    {
        var mesh = MeshGenerators.RoundedBox(new Vector3(2, 3, 4), 0.5f, 4);
        // Extents are half sizes, so the box of 2 x 3 x 4 gives (1, 1.5, 2): rounding must not
        // shrink or grow it.
        AssertNear(new Vector3(1, 1.5f, 2), mesh.Bounds.Extents);
        // No vertex reaches the sharp corner: the rounding cuts it off.
        float cornerGap = mesh.Vertices.Min(v => Vector3.Distance(v, new Vector3(1, 1.5f, 2)));
        // The corner ball's centre is 0.5 * √3 = 0.866 from the sharp corner, and its surface is
        // 0.5 nearer. The closest possible vertex is therefore about 0.366 away.
        Assert.True(cornerGap > 0.3f, $"closest vertex is {cornerGap} from the sharp corner");
        // The radius clamps to half the smallest side: a cube of side 1 with radius 5 is a sphere of radius 0.5.
        var ball = MeshGenerators.RoundedBox(Vector3.One, 5f, 6);
        foreach (var v in ball.Vertices) Assert.Equal(0.5f, v.Length(), 3);
    }

    [Fact]
    public void FlatShapesFaceTheirDocumentedWay()
    {
        var quad = MeshGenerators.Quad(2, 1);
        AssertNear(new Vector3(1, 0.5f, 0), quad.Bounds.Extents);
        Assert.All(FaceNormals(quad), n => AssertNear(-Vector3.UnitZ, n));

        var plane = MeshGenerators.Plane(4, 2, 3);
        // Three divisions per side give 4 * 4 = 16 vertices and 3 * 3 * 2 = 18 triangles.
        Assert.Equal(16, plane.VertexCount);
        Assert.Equal(18, plane.TriangleCount);
        Assert.All(FaceNormals(plane), n => AssertNear(Vector3.UnitY, n));
    }

    [Fact]
    public void AnOpenLatheHasNoCapsAndARepeatedPointMakesAHardEdge()
    {
        var open = MeshGenerators.Lathe(new[] { new Vector2(0.5f, 0), new Vector2(0.5f, 1) }, 16, closed: false);
        // One band of 16 segments with two triangles each makes 32, so any cap would raise the
        // count. The two rims then have edges without a partner.
        Assert.Equal(32, open.TriangleCount);
        Assert.NotEmpty(OpenOrMisorientedEdges(open));

        // A cup side with a crease: the two copies of the corner point get the normals of their own segment.
        var creased = MeshGenerators.Lathe(new[] { new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 1) }, 8, closed: false);
        // Eight segments need nine vertices per ring, because the seam is stored twice. Index 1 *
        // 9 starts the ring of the second profile point, and 2 * 9 that of its copy, which belongs
        // to the flat top.
        int ring = 9;
        AssertNear(Vector3.UnitX, creased.Normals[1 * ring]);
        AssertNear(Vector3.UnitY, creased.Normals[2 * ring]);
    }

    [Fact]
    public void CountsBelowTheirMinimumAreRaised()
    {
        var s = MeshGenerators.Sphere(1f, 0, 0);
        Assert.True(s.TriangleCount > 0);
        Assert.Empty(OpenOrMisorientedEdges(s));
        Assert.True(SignedVolume(s) > 0);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    private static float SignedVolume(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        double sum = 0;
        // Each triangle forms a tetrahedron with the origin, whose signed volume is this product
        // divided by 6. Parts outside a closed surface cancel, and the total is positive when the
        // triangles face outwards. The sum is kept in double to limit rounding error.
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6);
    }

    /// <summary>
    /// Directed edges (welded by position) that have no partner running the other way: empty exactly when
    /// the surface is closed and every triangle is wound the same way as its neighbours.
    /// </summary>
    private static List<string> OpenOrMisorientedEdges(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            // Positions are rounded to a grid of 0.0001, so vertices duplicated at seams and hard
            // edges share one id. Without this every seam would look like an open edge.
            var key = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var e = (Id(v[t[i + k]]), Id(v[t[i + (k + 1) % 3]]));
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        var bad = new List<string>();
        // In a sound surface edge a→b occurs once and b→a once. If one of two neighbours is
        // flipped, a→b occurs twice and b→a not at all, so the edge is reported.
        foreach (var (e, n) in edges)
            if (n != 1 || edges.GetValueOrDefault((e.Item2, e.Item1)) != 1) bad.Add($"{e} x{n}");
        return bad;
    }

    /// <summary>
    /// Yields one normal per triangle in index order. A triangle without area gives NaN, which
    /// fails the comparisons the callers make.
    /// </summary>
    private static IEnumerable<Vector3> FaceNormals(Mesh m)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
            yield return Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
    }

    private static void AssertNormalsAgreeWithFaces(Mesh m)
    {
        var t = m.Triangles;
        var n = m.Normals;
        int i = 0;
        foreach (var face in FaceNormals(m))
        {
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[t[i + k]].Length(), 3);
                // A smooth vertex normal may lean away from the face, so only a positive dot
                // product is asked for and not equality.
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0, $"vertex normal {n[t[i + k]]} points against its face {face}");
            }
            // Keeps the index in step with the faces, which arrive in triangle order.
            i += 3;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
