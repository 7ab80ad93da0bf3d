/*
 * Checks the outline meshes OutlinerTool builds around a list of points: the plain mitred band,
 * the band that bevels sharp corners, and the split strip with repeating texture. Vertices come in
 * pairs, 2k and 2k + 1, one on either side of the line, and most expectations rest on that layout.
 * Pairs and Mid recover the pairs and their centres when the index of a corner is not known in
 * advance.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.toolkits.geometry;

public class OutlinerToolTests
{
    /// <summary>
    /// Counter-clockwise with sides of 2. The list is shared between tests, so it must not be
    /// changed.
    /// </summary>
    private static readonly List<Vector2> Square = new() { new(0, 0), new(2, 0), new(2, 2), new(0, 2) };

    [Fact]
    public void AClosedSquareBandMitresEachCornerAlongItsBisector()
    {
        var mesh = OutlinerTool.GetOutlineMesh(Square, 0.2f, null, addUvs: false, closeEnd: true);

        // Five pairs, four corners plus the first repeated to close the band, make 10 vertices;
        // four quads of two triangles make 24 indices.
        Assert.Equal(10, mesh.VertexCount);
        Assert.Equal(24, mesh.Triangles.Length);
        for (int d = 0; d < 4; d++)
        {
            var offset = new Vector2(mesh.Vertices[2 * d].X, mesh.Vertices[2 * d].Y) - Square[d];
            // The mitre is half the width over the sine of half the corner: 0.1 / sin 45° is about
            // 0.141, or 0.1 along both axes.
            Assert.Equal(0.1f / MathF.Sin(MathF.PI / 4f), offset.Length(), 4);
            // Along the bisector: equal parts on both axes.
            Assert.Equal(MathF.Abs(offset.X), MathF.Abs(offset.Y), 4);
            // The second vertex of a pair mirrors the first through the corner, so the offsets
            // have opposite signs.
            Assert.Equal(-offset.X, mesh.Vertices[2 * d + 1].X - Square[d].X, 4);
        }
        Assert.Equal(mesh.Vertices[0], mesh.Vertices[8]);
        Assert.Equal(mesh.Vertices[1], mesh.Vertices[9]);
    }

    [Fact]
    public void TheSquareBandsTextureRunsOnceAroundWithoutASeamJump()
    {
        var mesh = OutlinerTool.GetOutlineMesh(Square, 0.2f, null, addUvs: true, closeEnd: true);
        // Perimeter 8: u climbs 0, 2, 4, 6 at the corners and ends on 8 at the repeated first pair.
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f }, Enumerable.Range(0, 5).Select(i => mesh.UV[2 * i].X));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(0f, mesh.UV[2 * i + 1].Y));
    }

    [Fact]
    public void AnOpenBandHasNoClosingQuad()
    {
        var line = new List<Vector2> { new(0, 0), new(1, 0), new(2, 1) };
        var mesh = OutlinerTool.GetOutlineMesh(line, 0.2f, null, addUvs: false, closeEnd: false);
        Assert.Equal(8, mesh.VertexCount);
        // The 8 vertices are four pairs for three points, but the 12 indices form just the two
        // quads between the points.
        Assert.Equal(12, mesh.Triangles.Length);
        Assert.Equal(new Vector3(0, -0.1f, 0), mesh.Vertices[0]);
    }

    [Fact]
    public void APointBetweenCollinearNeighboursKeepsTheFullWidthInBothJoinedBands()
    {
        // (1, 0) lies on the straight edge from (0, 0) to (2, 0).
        var shape = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0), new(1, 2) };
        var joined = OutlinerTool.GetOutlineMesh(shape, 0.2f, null, addUvs: false, closeEnd: true);
        // The directions to the two neighbours cancel out here, so their sum gives no bisector.
        // The pair must then stand square to the edge, at x = 1 and the full 0.2 apart.
        Assert.Equal(0.2f, Vector3.Distance(joined.Vertices[2], joined.Vertices[3]), 4);
        Assert.Equal(0f, joined.Vertices[2].X - 1f, 4);

        var bevelled = OutlinerTool.NewOulineMeshAlgo(shape, 0.2f, null, Color.Black);
        // Found by midpoint and not by index, since the apex at (1, 2) is only about 53 degrees
        // and a cut corner takes more than one pair.
        var pairs = Pairs(bevelled).Where(p => Vector2.Distance(Mid(p), new Vector2(1, 0)) < 1e-4f).ToList();
        Assert.Single(pairs);
        Assert.Equal(0.2f, Vector3.Distance(pairs[0].a, pairs[0].b), 4);
    }

    [Theory]
    [InlineData(30f, 5)] // the 30-degree apex takes three pairs, the two 75-degree corners one each
    [InlineData(90f, 4)] // a square: four right angles, one pair each
    public void TheBevelledBandCutsOnlyCornersSharperThanSixtyDegrees(float cornerDegrees, int pairs)
    {
        float half = cornerDegrees / 2f * MathF.PI / 180f;
        // Two sides of length 4 mirrored about the y axis enclose the wanted angle at the origin;
        // with 30 degrees there, the other corners get (180 - 30) / 2 = 75.
        var shape = cornerDegrees == 90f
            ? Square
            : new List<Vector2> { new(0, 0), new(MathF.Sin(half) * 4, MathF.Cos(half) * 4), new(-MathF.Sin(half) * 4, MathF.Cos(half) * 4) };
        var mesh = OutlinerTool.NewOulineMeshAlgo(shape, 0.2f, null, Color.Black);
        Assert.Equal(2 * pairs, mesh.VertexCount);
        // One quad follows each pair, the closing one included: 5 pairs give 10 vertices and 30
        // indices. The last quad must wrap round to the first pair, which the range check below
        // covers.
        Assert.Equal(6 * pairs, mesh.Triangles.Length);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Black, c));
    }

    /// <summary>
    /// Whole repeats only: 3.7 units at a tile of 1 round down to 3, while 0.4 would round down to
    /// 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(3.7f, 3f)]
    [InlineData(0.4f, 1f)]
    public void ASplitStripRepeatsItsTextureOncePerWholeUnit(float length, float loops)
    {
        var shape = new List<Vector2> { new(0, 0), new(length, 0) };
        var mesh = OutlinerTool.GetSplitOutlineMesh(shape, 0.2f, null, Color.White, 1f);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(0f, mesh.UV[0].X);
        Assert.Equal(loops, mesh.UV[2].X);
        Assert.Equal(new Vector3(0, 0.1f, 0), mesh.Vertices[0]);
        Assert.Equal(new Vector3(0, -0.1f, 0), mesh.Vertices[1]);
    }

    /// <summary>
    /// Negative indices wrap more than once if needed: -5 + 2 * 4 = 3. With a count of 0 the index
    /// comes back unchanged, as there is nothing to wrap into.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(9, 4, 1)]
    [InlineData(-5, 4, 3)]
    [InlineData(2, 0, 2)]
    public void LoopIdxWrapsIntoTheList(int i, int count, int expected) => Assert.Equal(expected, OutlinerTool.LoopIdx(i, count));

    [Fact]
    public void DegenerateOutlinesGiveFiniteOrEmptyMeshes()
    {
        // Coincident points give edges of length zero, where normalising or dividing by the length
        // would produce NaN; the split strip also gets a tile of 0.
        var same = new List<Vector2> { new(1, 1), new(1, 1), new(1, 1) };
        foreach (var mesh in new[]
                 {
                     OutlinerTool.GetOutlineMesh(same, 0.2f, null, addUvs: true, closeEnd: true),
                     OutlinerTool.NewOulineMeshAlgo(same, 0.2f, null, Color.White),
                     OutlinerTool.GetSplitOutlineMesh(same, 0.2f, null, Color.White, 0f),
                 })
        {
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v}"));
            Assert.All(mesh.UV, v => Assert.True(float.IsFinite(v.X), $"{v}"));
        }
        Assert.Equal(0, OutlinerTool.GetOutlineMesh(new List<Vector2> { new(1, 1) }, 0.2f, null, false, true).VertexCount);
    }

    private static IEnumerable<(Vector3 a, Vector3 b)> Pairs(Mesh m)
    {
        // Stops before a last vertex without a partner.
        for (int i = 0; i + 1 < m.VertexCount; i += 2) yield return (m.Vertices[i], m.Vertices[i + 1]);
    }

    private static Vector2 Mid((Vector3 a, Vector3 b) p) => new((p.a.X + p.b.X) / 2, (p.a.Y + p.b.Y) / 2);
}
