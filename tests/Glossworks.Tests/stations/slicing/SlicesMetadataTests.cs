/*
 * Checks the geometry of a cut without scene objects, directly on SlicesMetadata. One group of
 * tests holds both halves against ReferenceSlice over combinations of the meshes and planes in
 * SliceFixtures; another checks properties that need no reference: closed surfaces, volumes that
 * add up, cap direction, back faces and shared corners. The rest covers refused input and the
 * memory a prepared cut uses. The callback form reports success or failure through its last
 * argument, so those tests capture it in a local.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.slicing;

public class SlicesMetadataTests
{
    /// <summary>
    /// Four meshes by six planes give 24 cases, among them planes that miss or only touch.
    /// </summary>
    public static TheoryData<string, string> MeshesAndPlanes()
    {
        var data = new TheoryData<string, string>();
        foreach (var mesh in new[] { "box", "sphere", "lathe", "recut" })
            foreach (var plane in new[] { "miss", "corner", "middle", "oblique", "vertices", "face" })
                data.Add(mesh, plane);
        return data;
    }

    [Fact]
    public void A_cut_prepared_for_its_mesh_needs_no_working_room_beyond_its_record()
    {
        var plane = SliceFixtures.PlaneNamed("oblique");
        // Warms up the code on a small mesh, so that first-call costs stay out of the windows.
        _ = new SlicesMetadata(plane, MeshGenerators.Sphere(0.5f, 8, 6), true, false, false, false, null);
        // Each window cuts a mesh larger than any cut before it, so its lists would grow unless prepared, in every
        // window. The runtime at times charges the thread about 8 KB of its own inside the first long cuts, in the
        // first two windows alike on a loaded machine: the fewest bytes of six windows is the cut's.
        int rings = 80;
        SlicesMetadata? slice = null;
        long bytes = long.MaxValue;
        for (int window = 0; window < 6; window++)
        {
            // The windows use 88, 96 and so on up to 128 rings. The mesh is built and prepared
            // outside the measured call.
            rings += 8;
            var mesh = MeshGenerators.Sphere(0.5f, rings * 2, rings);
            Slicer.Prepare(mesh);
            bytes = Math.Min(bytes, AllocationMeter.Bytes(() => slice = new SlicesMetadata(plane, mesh, true, false, false, false, null)));
        }
        // A refused cut would use little memory too, so the cut must be shown to have gone
        // through.
        Assert.False(slice!.Failed);
        Assert.InRange(bytes, 0, 256);
    }

    [Theory]
    [MemberData(nameof(MeshesAndPlanes))]
    public void Every_half_equals_the_step_by_step_cut(string meshName, string planeName)
    {
        var mesh = SliceFixtures.MeshNamed(meshName);
        var plane = SliceFixtures.PlaneNamed(planeName);
        // (solid, back faces, share, smooth, callback form)
        var variants = new[]
        {
            (true, false, false, false, true),
            (true, false, true, false, true),
            (false, true, false, true, true),
            (true, false, true, false, false),
        };
        // The last variant leaves out the callback, which selects the form with face normals on
        // cut triangles.
        foreach (var (solid, back, share, smooth, callback) in variants)
        {
            // Starts as null: if the callback never came, the comparison with the reference's bool
            // would fail.
            bool? failed = null;
            var slice = callback
                ? new SlicesMetadata(plane, mesh, solid, back, share, smooth, f => failed = f)
                : new SlicesMetadata(plane, mesh, solid, back, share, smooth);
            var reference = new ReferenceSlice(plane, mesh, solid, back, share, smooth, interpolateNormals: callback);
            string what = $"{meshName}/{planeName} solid {solid} back {back} share {share} smooth {smooth} callback {callback}";
            if (callback) Assert.True(failed == reference.Failed, what);
            // The halves are compared for failed cuts too, since both sides still build them.
            AssertSame(reference.Positive, slice.PositiveSideMesh, what + " positive");
            AssertSame(reference.Negative, slice.NegativeSideMesh, what + " negative");
        }
    }

    /// <summary>
    /// Compares values and order without a tolerance, so the slicer has to add vertices and compute
    /// edge points in the same order as the reference.
    /// </summary>
    private static void AssertSame(ReferenceSlice.Half expected, Mesh actual, string what)
    {
        Assert.True(expected.V.SequenceEqual(actual.Vertices), what + ": positions");
        Assert.True(expected.N.SequenceEqual(actual.Normals), what + ": normals");
        Assert.True(expected.Uv.SequenceEqual(actual.UV), what + ": UVs");
        Assert.True(expected.T.SequenceEqual(actual.Triangles), what + ": indices");
    }

    [Theory]
    [InlineData("box", "middle")]
    [InlineData("box", "oblique")]
    [InlineData("box", "vertices")]
    [InlineData("sphere", "oblique")]
    [InlineData("sphere", "middle")]
    [InlineData("recut", "middle")]
    public void Solid_pieces_are_closed_their_volumes_add_up_and_caps_face_out(string meshName, string planeName)
    {
        var mesh = SliceFixtures.MeshNamed(meshName);
        var plane = SliceFixtures.PlaneNamed(planeName);
        // Starts as true, so the test passes only if the callback reports success.
        bool failed = true;
        var slice = new SlicesMetadata(plane, mesh, true, false, false, false, f => failed = f);
        Assert.False(failed);
        var pos = slice.PositiveSideMesh;
        var neg = slice.NegativeSideMesh;

        // No open edge means that the caps fill the cut completely and meet the surface around it.
        Assert.Equal(0, SliceFixtures.OpenEdges(pos));
        Assert.Equal(0, SliceFixtures.OpenEdges(neg));
        double whole = SliceFixtures.Volume(mesh);
        double vp = SliceFixtures.Volume(pos), vn = SliceFixtures.Volume(neg);
        // Volume's sign follows the winding, so a piece turned inside out would differ from the
        // whole mesh.
        Assert.True(Math.Sign(vp) == Math.Sign(whole) && Math.Sign(vn) == Math.Sign(whole), $"{vp} {vn} {whole}");
        // The two caps cover the same area in opposite directions, so their shares cancel and the
        // volumes must add up to the whole.
        Assert.Equal(whole, vp + vn, 1e-4);

        // The caps are the vertices with UV (0, 0) lying on the plane: flat, against the normal on the positive piece.
        AssertCaps(pos, plane, -1);
        // Outward at the cut is along the normal for the piece behind the plane, hence the
        // opposite sign.
        AssertCaps(neg, plane, +1);
        // A NaN or an infinity in any component makes the sum non-finite, so one test per vector
        // covers all three.
        foreach (var m in new[] { pos, neg })
            Assert.All(m.Vertices.Concat(m.Normals), p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }

    /// <summary>
    /// Finds cap triangles by their zero UVs and their distance from the plane. With sign −1 the
    /// face must point against the plane's normal, which makes the product positive.
    /// </summary>
    private static void AssertCaps(Mesh m, Plane plane, int sign)
    {
        var t = m.Triangles;
        int caps = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var corners = new[] { t[i], t[i + 1], t[i + 2] };
            if (!corners.All(c => m.UV[c] == Vector2.Zero && MathF.Abs(PlaneUtil.GetDistanceToPoint(plane, m.Vertices[c])) < 1e-5f)) continue;
            var face = Vector3.Cross(m.Vertices[corners[1]] - m.Vertices[corners[0]], m.Vertices[corners[2]] - m.Vertices[corners[0]]);
            // Slivers have no dependable direction and are passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            caps++;
            Assert.True(Vector3.Dot(face, plane.Normal) * sign > 0, "cap winding");
            foreach (int c in corners) Assert.True(Vector3.Dot(m.Normals[c], plane.Normal) * sign > 0.999f, "cap normal");
        }
        // Without this a mesh that had no caps would pass.
        Assert.True(caps > 0);
    }

    /// <summary>
    /// The "face" plane gives the box's corners distances of 0 at x = 0.5 and 1 at x = −0.5: none
    /// is strictly behind, so it counts as a touch.
    /// </summary>
    [Theory]
    [InlineData("miss")]
    [InlineData("corner")]
    [InlineData("face")]
    public void A_plane_that_misses_or_only_touches_fails(string planeName)
    {
        bool failed = false;
        _ = new SlicesMetadata(SliceFixtures.PlaneNamed(planeName), MeshGenerators.Box(Vector3.One), true, false, false, false, f => failed = f);
        Assert.True(failed);
    }

    [Fact]
    public void Hollow_pieces_get_back_faces_wound_the_other_way()
    {
        var mesh = MeshGenerators.Box(Vector3.One);
        var slice = new SlicesMetadata(SliceFixtures.PlaneNamed("oblique"), mesh, false, true, false, false, _ => { });
        var m = slice.PositiveSideMesh;
        // The first half of the vertices and indices is the front, the second half its mirrored
        // copy.
        int v = m.VertexCount / 2, t = m.Triangles.Length / 2;
        for (int i = 0; i < v; i++)
        {
            Assert.Equal(m.Vertices[i], m.Vertices[i + v]);
            Assert.Equal(m.UV[i], m.UV[i + v]);
            Assert.Equal(-m.Normals[i], m.Normals[i + v]);
        }
        // The copy swaps the last two corners: with v = 30, triangle (0, 1, 2) has the twin (30,
        // 32, 31).
        for (int i = 0; i < t; i += 3)
            Assert.Equal(new[] { m.Triangles[i] + v, m.Triangles[i + 2] + v, m.Triangles[i + 1] + v }, m.Triangles[(t + i)..(t + i + 3)]);
    }

    [Fact]
    public void Corners_at_a_seam_keep_their_own_uvs_and_minus_zero_shares_with_zero()
    {
        // The sphere's seam runs along +x; a flat cut low down keeps it whole on the upper piece.
        var slice = new SlicesMetadata(new Plane(Vector3.UnitY, 0.3f), MeshGenerators.Sphere(0.5f, 16, 10), true, false, false, false, _ => { });
        var m = slice.PositiveSideMesh;
        // The x limit leaves out the far side of the sphere and points near its axis, where z is
        // close to zero as well.
        var seam = Enumerable.Range(0, m.VertexCount).Where(i => MathF.Abs(m.Vertices[i].Z) < 1e-5f && m.Vertices[i].X > 0.1f).ToList();
        // The seam has vertices at the same place with U 0 and U 1. Merging them by position would
        // run the texture backwards across one strip.
        Assert.Contains(seam, i => m.UV[i].X == 0f);
        Assert.Contains(seam, i => m.UV[i].X == 1f);

        var quad = new Mesh("Signed zeros")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(-0f, 1, 0), new(0, 1, 0)],
            Triangles = [0, 2, 1, 3, 2, 0],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            UV = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.UnitY],
        };
        // Triangle (0, 2, 1) is cut at x = 0.5 and stores (−0, 1, 0). Triangle (3, 2, 0) lies
        // wholly on the negative side, where sharing applies regardless of the flag, so its
        // corners 3 and 2 both find that vertex.
        var cut = new SlicesMetadata(new Plane(Vector3.UnitX, -0.5f), quad, false, false, false, false, _ => { });
        // (−0, 1, 0) and (0, 1, 0) are one vertex on the negative side.
        Assert.Equal(1, cut.NegativeSideMesh.Vertices.Count(p => p == new Vector3(0, 1, 0)));
    }

    [Fact]
    public void A_mesh_missing_attributes_or_with_indices_out_of_range_is_refused()
    {
        var box = MeshGenerators.Box(Vector3.One);
        var fewNormals = box.Copy();
        // One normal short of the vertex count.
        fewNormals.Normals = box.Normals[..^1];
        var badIndex = box.Copy();
        // Index 99 lies past the box's 24 vertices.
        badIndex.Triangles = box.Triangles.Select(i => i == 5 ? 99 : i).ToArray();
        foreach (var m in new[] { fewNormals, badIndex })
        {
            // FindProblem describes the fault, while the constructor reports the same mesh through
            // its callback and does not throw.
            Assert.NotNull(SlicesMetadata.FindProblem(m));
            bool failed = false;
            _ = new SlicesMetadata(new Plane(Vector3.UnitY, 0f), m, true, false, false, false, f => failed = f);
            Assert.True(failed);
        }
    }
}
