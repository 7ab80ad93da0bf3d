/*
 * Tests meshes whose buffers are rewritten with fewer or more elements than before. Storage is
 * kept between writes, so each reader (spans, array properties, bounds, ray tests, copies and
 * collider hulls) must stop at the counts written last. The tests usually write a large shape,
 * overwrite it with a smaller one, and look for traces of the part that should be gone. The last
 * test checks that rewriting within reserved room allocates nothing.
 */
using System.Numerics;
using Glossworks.Engine.Testing;
using Xunit;

namespace Glossworks.Engine.Tests.Rendering;

public class MeshTests
{
    // A quad in the x–y plane facing −z, of half-size s, centred at x = cx.
    private static Vector3[] Quad(float s, float cx) =>
        new[] { new Vector3(cx - s, -s, 0), new Vector3(cx + s, -s, 0), new Vector3(cx + s, s, 0), new Vector3(cx - s, s, 0) };

    /// <summary>
    /// With this order the cross product of the triangle edges points to -z, towards the rays that
    /// the tests send along +z.
    /// </summary>
    private static readonly int[] QuadIndices = { 0, 2, 1, 0, 3, 2 };

    /// <summary>
    /// Writes all four buffers, so vertex, normal and texture coordinate counts agree and the
    /// indices refer only to vertices just written.
    /// </summary>
    private static void Fill(Mesh mesh, Vector3[] vertices, int[] indices)
    {
        mesh.CopyVertices(vertices);
        mesh.CopyNormals(Enumerable.Repeat(-Vector3.UnitZ, vertices.Length).ToArray());
        mesh.CopyUV(vertices.Select(v => new Vector2(v.X, v.Y)).ToArray());
        mesh.CopyTriangles(indices);
    }

    // Two quads side by side: the second, far to the right, is what a shorter write must no longer show.
    private static (Vector3[], int[]) TwoQuads() =>
        (Quad(1f, 0f).Concat(Quad(1f, 10f)).ToArray(), QuadIndices.Concat(QuadIndices.Select(i => i + 4)).ToArray());

    [Fact]
    public void A_mesh_written_shorter_then_longer_shows_only_what_was_written_last_to_every_reader()
    {
        var mesh = new Mesh("Piece");
        var (big, bigIndices) = TwoQuads();
        Fill(mesh, big, bigIndices);
        Fill(mesh, Quad(0.5f, 0f), QuadIndices);

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(6, mesh.IndexCount);
        Assert.Equal(4, mesh.VertexSpan.Length);
        Assert.Equal(4, mesh.NormalSpan.Length);
        Assert.Equal(4, mesh.UVSpan.Length);
        Assert.Equal(6, mesh.TriangleSpan(0).Length);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Max);
        // The far quad's triangles were left behind in the kept arrays: no ray test may find them.
        Assert.False(MeshRayTest.Nearest(mesh, new Vector3(10f, 0f, -5f), Vector3.UnitZ, 100f, out _, out _, out _, out _));
        Assert.True(MeshRayTest.Nearest(mesh, new Vector3(0f, 0f, -5f), Vector3.UnitZ, 100f, out int hit, out _, out _, out _));
        // Only the near quad's two triangles, numbers 0 and 1, may be reported.
        Assert.InRange(hit, 0, 1);
        var copy = mesh.Copy();
        Assert.Equal(4, copy.Vertices.Length);
        Assert.Equal(QuadIndices, copy.Triangles);

        // Growing again must bring the far quad back to every reader, so results remembered from
        // the short version cannot be reused.
        Fill(mesh, big, bigIndices);
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(new Vector3(11f, 1f, 0f), mesh.Bounds.Max);
        Assert.True(MeshRayTest.Nearest(mesh, new Vector3(10f, 0f, -5f), Vector3.UnitZ, 100f, out hit, out _, out _, out _));
        // The second quad's indices start at position 6, which makes its triangles numbers 2 and
        // 3.
        Assert.InRange(hit, 2, 3);
        Assert.Equal(big, mesh.Vertices);
        Assert.Equal(bigIndices, mesh.Triangles);
    }

    [Fact]
    public void The_array_properties_give_exactly_the_mesh_and_edits_to_them_in_place_still_count()
    {
        var mesh = new Mesh("Piece");
        var (big, bigIndices) = TwoQuads();
        Fill(mesh, big, bigIndices);
        Fill(mesh, Quad(1f, 0f), QuadIndices);

        var vertices = mesh.Vertices;
        Assert.Equal(Quad(1f, 0f), vertices);
        Assert.Equal(4, mesh.Normals.Length);
        Assert.Equal(4, mesh.UV.Length);
        Assert.Equal(QuadIndices, mesh.GetTriangles(0));
        // A second read returns the same array. The in-place edit below relies on this: a fresh
        // copy per read would lose it.
        Assert.Same(vertices, mesh.Vertices);

        int version = mesh.Version;
        vertices[2] = new Vector3(3f, 3f, 0f);
        // A plain array write gives the mesh no notice. This call raises the version, and the
        // bounds read afterwards include the moved vertex.
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(3f, 3f, 0f), mesh.VertexSpan[2]);
        Assert.Equal(new Vector3(3f, 3f, 0f), mesh.Bounds.Max);
    }

    [Fact]
    public void A_convex_collider_builds_its_hull_from_the_vertices_in_use_only()
    {
        var mesh = new Mesh("Piece");
        var box = MeshGenerators.Box(new Vector3(2f));
        // A second box 20 units to the right, which would stretch the hull if leftover vertices
        // were used.
        var far = box.Vertices.Select(v => v + new Vector3(20f, 0f, 0f)).ToArray();
        Fill(mesh, box.Vertices.Concat(far).ToArray(), box.Triangles.Concat(box.Triangles.Select(i => i + box.VertexCount)).ToArray());
        // The shorter write drops the far box from the counts before the collider sees the mesh.
        Fill(mesh, box.Vertices, box.Triangles);

        // Using declarations are disposed in reverse order, so the runner stops before the content
        // folder it was given goes away.
        using var content = new TestContent();
        using var run = new HeadlessRunner(content.Root);
        var piece = new SceneObject("Piece");
        var hull = piece.AddComponent<MeshCollider>();
        hull.Convex = true;
        hull.Mesh = mesh;
        Assert.True(hull.TryBuildHull(out _));
        Assert.Equal(new Vector3(1f, 1f, 1f), hull.LocalBounds.Max);
        run.Frames(2, 0.02f);
        // This ray passes straight through where the far box was, so a hit would mean the hull
        // still contains it. The next ray must meet the top of the near box at y = 1.
        Assert.False(Physics3D.RayCast(new Ray(new Vector3(20f, 5f, 0f), -Vector3.UnitY), out _, 100f));
        Assert.True(Physics3D.RayCast(new Ray(new Vector3(0f, 5f, 0f), -Vector3.UnitY), out var hit, 100f));
        Assert.Equal(1f, hit.Point.Y, 3);
    }

    [Fact]
    public void Copies_into_a_mesh_with_room_made_ahead_allocate_nothing()
    {
        var mesh = new Mesh("Piece");
        var (big, bigIndices) = TwoQuads();
        var normals = Enumerable.Repeat(-Vector3.UnitZ, big.Length).ToArray();
        var uvs = new Vector2[big.Length];
        // Makes room for the longest write below, 8 vertices and 12 indices, before measuring. The
        // source arrays are also built outside the measured action, so they do not count.
        mesh.Reserve(big.Length, bigIndices.Length);
        long bytes = AllocationMeter.Steady(() =>
        {
            // Each pass writes short and then long, so both shrinking and growing within the
            // reserved room are measured.
            mesh.CopyVertices(big.AsSpan(0, 4));
            mesh.CopyNormals(normals.AsSpan(0, 4));
            mesh.CopyUV(uvs.AsSpan(0, 4));
            mesh.CopyTriangles(QuadIndices);
            mesh.CopyVertices(big);
            mesh.CopyNormals(normals);
            mesh.CopyUV(uvs);
            mesh.CopyTriangles(bigIndices);
        });
        Assert.Equal(0, bytes);
        Assert.Equal(8, mesh.VertexCount);
    }
}
