/*
 * Checks the slicer on whole scene objects: what the two pieces carry over from the cut object,
 * when a cut is refused, and what it allocates. Most tests build a cuttable object with Fruit, cut
 * it through AsyncSlice, TrySlice or Slice and inspect the pieces' components. Cuts that draw on a
 * SliceHalfPool follow a fixed order: fill the pool, make room where a source mesh was given, then
 * cut. Snapshot and AssertSame compare pooled pieces with new ones. The HeadlessRunner supplies
 * the world, the log and the frames, and is disposed after each test.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.stations.slicing;

public class SlicerTests : IDisposable
{
    /// <summary>
    /// The test class is constructed anew for each test case, so objects and logs do not carry over
    /// from one to the next.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The tag, turn and uneven scale differ from plain defaults, so a piece that failed to copy
    /// them would show. ShareVertices is on because pieces are expected to lose it.
    /// </summary>
    private static SceneObject Fruit(Mesh mesh, Transform? parent = null)
    {
        var o = new SceneObject("Fruit") { Tag = "Player" };
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalRotation = QuaternionUtil.Euler(0, 30, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Standard", "Flesh");
        var s = o.AddComponent<Sliceable>();
        s.UseGravity = true;
        s.ShareVertices = true;
        s.SmoothVertices = false;
        return o;
    }

    // Pieces made ahead are the pieces a cut would make: a station's cuts take them, a cut without them makes its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cut_builds_two_pieces_that_carry_the_objects_look_pose_scale_and_flags(bool madeAhead)
    {
        var station = new SceneObject("Station");
        // Makes the fruit's world scale (3, 1.5, 1.5) against its local (2, 1, 1), so copying the
        // local scale onto an unparented piece would fail.
        station.Transform.LocalScale = new Vector3(1.5f);
        var sphere = MeshGenerators.Sphere(0.5f, 16, 10);
        var fruit = Fruit(sphere, station.Transform);
        SceneObject[]? pieces = null;
        int calls = 0;
        SliceHalfPool? pool = null;
        if (madeAhead)
        {
            pool = new SliceHalfPool(station.Transform);
            // Three pieces: the first cut takes two and leaves one, so the later cut finds the
            // pool one short.
            pool.Fill(fruit, 3);
            // The pieces wait inactive under the station, hence the search that includes inactive
            // objects; the fruit is a child too and is left out.
            var made = station.GetComponentsInChildren<Sliceable>(true).Where(s => s.SceneObject != fruit).Select(s => s.SceneObject).ToList();
            Assert.Equal(3, made.Count);
            Assert.All(made, m => Assert.False(m.ActiveSelf));
            // TrySlice answers with a bool instead of a callback; counting it as a call lets both
            // forms share the checks below.
            calls += Slicer.TrySlice(new Plane(Vector3.UnitY, 0f), fruit, pool, out var p, out var n) ? 1 : 0;
            pieces = new[] { p, n };
            Assert.Equal(1, pool.Count);
            Assert.Contains(pieces[0], made);
            Assert.Contains(pieces[1], made);
        }
        else Slicer.AsyncSlice(new Plane(Vector3.UnitY, 0f), fruit, p => { pieces = p; calls++; });

        Assert.Equal(1, calls);
        Assert.NotNull(pieces);
        Assert.Equal(new[] { "Fruit_positive", "Fruit_negative" }, pieces.Select(p => p.Name));
        // The plane is read in the mesh's own space: the fruit stands well above y = 0 in the
        // world, yet it is halved at local y = 0.
        Assert.True(pieces[0].GetComponent<MeshFilter>()!.SharedMesh!.Vertices.All(v => v.Y >= 0));
        foreach (var piece in pieces)
        {
            Assert.Null(piece.Transform.Parent);
            Assert.Equal("Player", piece.Tag);
            // A piece has no parent, so its local scale must hold the whole world scale.
            Assert.True(VectorUtil.NearlyEqual(fruit.Transform.LossyScale, piece.Transform.LocalScale));
            Assert.True(VectorUtil.NearlyEqual(fruit.Transform.Position, piece.Transform.Position));
            Assert.True(QuaternionUtil.Angle(fruit.Transform.Rotation, piece.Transform.Rotation) < 0.01f);
            Assert.Same(fruit.GetComponent<MeshRenderer>()!.SharedMaterial, piece.GetComponent<MeshRenderer>()!.SharedMaterial);
            var s = piece.GetComponent<Sliceable>()!;
            // Fruit never sets IsSolid or ReverseWireTriangles, so those two are the values of an
            // untouched Sliceable. ShareVertices is false although the fruit has it on.
            Assert.Equal((true, false, true, false, false), (s.IsSolid, s.ReverseWireTriangles, s.UseGravity, s.ShareVertices, s.SmoothVertices));
            var collider = piece.GetComponent<MeshCollider>()!;
            Assert.True(collider.Convex);
            Assert.Same(piece.GetComponent<MeshFilter>()!.SharedMesh, collider.Mesh);
            var body = piece.GetComponent<RigidBody>()!;
            Assert.True(body.Interpolate && body.UseGravity);
        }
        // The cut object is left to the caller, its mesh read in place and not copied.
        Assert.Same(sphere, fruit.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.True(fruit.ActiveSelf);
        Assert.Equal(station.Transform, fruit.Transform.Parent);

        // A piece cuts again, keeping the flags less sharing; the pool's last piece and then a new one.
        Assert.True(Slicer.TrySlice(new Plane(Vector3.UnitX, 0f), pieces[0], pool, out var p0, out var n0));
        // Without a pool both pieces are new; with one, the single piece left over is used first.
        var again = new[] { p0, n0 };
        Assert.Equal("Fruit_positive_negative", again[1].Name);
        var againMesh = again[1].GetComponent<MeshFilter>()!.SharedMesh!;
        // The mesh name grows by a suffix at each cut just as the object's does, but starts from
        // the mesh's own name.
        Assert.Equal(pieces[0].GetComponent<MeshFilter>()!.SharedMesh!.Name + "_negative", againMesh.Name);
        Assert.NotEmpty(againMesh.Vertices);
        // The tolerance allows for rounding in the points computed on the plane.
        Assert.All(againMesh.Vertices, v => Assert.True(v.X <= 1e-5f));
        Assert.False(again![1].GetComponent<Sliceable>()!.ShareVertices);
        Assert.True(again[1].GetComponent<Sliceable>()!.UseGravity);
    }

    // The station's cuts: pieces made ahead for the fruit, filled and taken in by the physics without a byte.
    [Fact]
    public void A_cut_into_pieces_made_ahead_for_its_fruit_allocates_nothing_up_to_the_physics_taking_them_in()
    {
        var station = new SceneObject("Station");
        var board = new SceneObject("Board");
        var sphere = MeshGenerators.Sphere(0.5f, 16, 10);
        var fruit = Fruit(sphere, station.Transform);
        // Readies the slicer for a mesh of this size beforehand, so that its working lists need
        // not grow inside the measured cut.
        Slicer.Prepare(sphere);
        var pool = new SliceHalfPool(station.Transform);
        // A cut uses two pieces, so this lasts for MaxWindows + 2 cuts. A pool run dry would have
        // new pieces made during the measurement.
        pool.Fill(fruit, 2 * (AllocationMeter.MaxWindows + 2), sphere);
        // Filling with a source mesh leaves the pool waiting until MakeRoom is called, which has
        // to happen before the measured cuts.
        Assert.True(pool.AwaitsRoom);
        pool.MakeRoom();
        Assert.False(pool.AwaitsRoom);
        var physics = run.World.GetSystem<PhysicsWorld3D>();
        // Twice what MaxWindows + 2 cuts add, so the list does not grow and count its own bytes.
        var cuts = new List<SceneObject>(4 * (AllocationMeter.MaxWindows + 2));
        // The plane passes 0.25 from the sphere's center, within its radius of 0.5, so both pieces
        // have vertices.
        var tilt = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), 0.25f);
        // Cuts the same fruit each time. A cut leaves its object as it was, so every run does
        // equal work.
        void Cut()
        {
            Assert.True(Slicer.TrySlice(tilt, fruit, pool, out var positive, out var negative));
            // As the knife does: the pieces go under the board, and the physics takes them in at the frame's end.
            positive.Transform.SetParent(board.Transform, true);
            negative.Transform.SetParent(board.Transform, true);
            cuts.Add(positive);
            cuts.Add(negative);
            physics.EndOfFrame();
        }
        Cut(); // the runtime's first calls
        long bytes = AllocationMeter.Steady(Cut);
        Assert.Equal(0, bytes);
        // Checked after the measuring, so these look-ups add no bytes to it.
        Assert.All(cuts, piece =>
        {
            Assert.True(piece.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 0);
            Assert.True(piece.GetComponent<RigidBody>()!.IsLive());
            Assert.True(piece.GetComponent<MeshCollider>()!.TryBuildHull(out _));
        });
        Assert.Equal("Fruit_positive", cuts[0].Name);
        Assert.Equal(sphere.Name + "_negative", cuts[1].GetComponent<MeshFilter>()!.SharedMesh!.Name);
    }

    /// <summary>
    /// One plane passes far below or above the box and one meets it in a single corner; both must
    /// count as no cut.
    /// </summary>
    [Theory]
    [InlineData("miss")]
    [InlineData("corner")]
    public void A_plane_that_misses_or_touches_builds_nothing_and_leaves_the_object(string planeName)
    {
        var fruit = Fruit(MeshGenerators.Box(Vector3.One));
        var mesh = fruit.GetComponent<MeshFilter>()!.Mesh;
        int version = mesh.Version;
        // Counts all transforms, so a half-built piece left behind by the refused cut would be
        // noticed.
        int objects = run.World.FindAll<Transform>().Count;
        var plane = SliceFixtures.PlaneNamed(planeName);
        bool called = false;
        Slicer.AsyncSlice(plane, fruit, _ => called = true);
        Assert.False(called);
        Assert.Equal(objects, run.World.FindAll<Transform>().Count);
        // An unchanged version shows that the object's mesh was not written to.
        Assert.Equal(version, mesh.Version);
        Assert.True(fruit.ActiveSelf);
    }

    [Fact]
    public void An_object_without_a_sliceable_raises_the_not_supported_error()
    {
        var o = new SceneObject("Plain");
        o.AddComponent<MeshFilter>().SharedMesh = MeshGenerators.Box(Vector3.One);
        // The null callback does no harm here, as the error comes before any piece could be handed
        // over.
        var e = Assert.Throws<NotSupportedException>(() => Slicer.AsyncSlice(new Plane(Vector3.UnitY, 0f), o, null));
        Assert.Equal("Cannot slice non sliceable object, add the sliceable script to the object or inherit from sliceable to support slicing", e.Message);
        Assert.Throws<NotSupportedException>(() => Slicer.Slice(new Plane(Vector3.UnitY, 0f), o));
    }

    [Fact]
    public void A_mesh_without_uvs_is_logged_with_the_objects_name_and_not_cut()
    {
        var mesh = MeshGenerators.Box(Vector3.One);
        // Keeps 4 of the box's 24 UVs, the two numbers the log message must name.
        mesh.UV = mesh.UV[..4];
        var fruit = Fruit(mesh);
        bool called = false;
        Slicer.AsyncSlice(new Plane(Vector3.UnitY, 0f), fruit, _ => called = true);
        Assert.False(called);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("'Fruit'") && l.Message.Contains("4 UVs for 24 vertices"));
        // The direct form answers a mesh it cannot cut with an empty array, not with null or an
        // exception.
        Assert.Empty(Slicer.Slice(new Plane(Vector3.UnitY, 0f), fruit));
    }

    [Fact]
    public void A_flat_piece_gets_a_box_collider_of_its_bounds_and_a_warning()
    {
        // A hollow quad cut in two: each piece is flat, so no hull can hold it.
        var fruit = Fruit(MeshGenerators.Quad());
        // Keeps the cut from adding caps to the quad.
        fruit.GetComponent<Sliceable>()!.IsSolid = false;
        SceneObject[]? pieces = null;
        Slicer.AsyncSlice(new Plane(Vector3.UnitX, 0f), fruit, p => pieces = p);
        Assert.NotNull(pieces);
        foreach (var piece in pieces!)
        {
            Assert.Null(piece.GetComponent<MeshCollider>());
            var box = piece.GetComponent<BoxCollider>()!;
            // The collider must follow the piece's own bounds, which differ from the whole quad's
            // because the cut runs across x.
            var bounds = piece.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
            Assert.Equal(bounds.Center, box.Center);
            Assert.Equal(bounds.Size.X, box.Size.X);
        }
        Assert.Contains(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("box collider") && l.Message.Contains(pieces[0].Name));
        // Lets the world run on with the substitute colliders, so an error raised in a later frame
        // shows up too.
        run.Frames(3);
        Assert.Empty(run.LogsAtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Slice differs from AsyncSlice, which builds nothing for a plane that misses. The plane lies
    /// at y = 10 and the box ends at 0.5, so all 24 vertices land on the negative piece.
    /// </summary>
    [Fact]
    public void The_direct_form_builds_both_pieces_even_when_one_is_empty()
    {
        var fruit = Fruit(MeshGenerators.Box(Vector3.One));
        var pieces = Slicer.Slice(new Plane(Vector3.UnitY, -10f), fruit);
        Assert.Equal(2, pieces.Length);
        Assert.Equal(0, pieces[0].GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        Assert.Equal(24, pieces[1].GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
    }

    // A piece written into a kept mesh must be the piece a new mesh gets, for a real fruit and for a piece cut again.
    [Fact]
    public void Pieces_made_ahead_carry_the_same_mesh_and_look_as_new_pieces()
    {
        var fruit = SceneObject.Instantiate(run.World.Content.LoadTemplate("Ingredients/Strawberry")!);
        var source = fruit.GetComponent<MeshFilter>()!.SharedMesh!;
        // As the station takes the fruit in.
        var sliceable = fruit.GetComponent<Sliceable>() ?? fruit.AddComponent<Sliceable>();
        (sliceable.UseGravity, sliceable.ShareVertices, sliceable.IsSolid, sliceable.SmoothVertices) = (true, false, true, false);
        var station = new SceneObject("Station");
        Slicer.Prepare(source);
        var pool = new SliceHalfPool(station.Transform);
        // Four pieces cover both pooled cuts below, two for each, so the second round tests kept
        // pieces as well.
        pool.Fill(fruit, 4, source);
        pool.MakeRoom();
        var tilt = new Plane(Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f)), 0f);
        var across = new Plane(Vector3.UnitX, 0f);

        Assert.True(Slicer.TrySlice(tilt, fruit, null, out var newPositive, out var newNegative));
        // Copied out at once, so the later cuts cannot change what is compared.
        var made = new[] { Snapshot(newPositive), Snapshot(newNegative) };
        Assert.True(Slicer.TrySlice(tilt, fruit, pool, out var keptPositive, out var keptNegative));
        AssertSame(made[0], Snapshot(keptPositive));
        AssertSame(made[1], Snapshot(keptNegative));

        // The second round cuts a new piece and a kept piece alike; a kept mesh that reads
        // differently as a source would show here.
        Assert.True(Slicer.TrySlice(across, newPositive, null, out var newAgain, out _));
        var madeAgain = Snapshot(newAgain);
        Assert.True(Slicer.TrySlice(across, keptPositive, pool, out var keptAgain, out _));
        AssertSame(madeAgain, Snapshot(keptAgain));
        // Guards against a match in which both pieces had lost their UVs.
        Assert.Contains(madeAgain.Uvs, uv => uv != Vector2.Zero);
    }

    /// <summary>
    /// Holds copies of a piece's mesh data and its materials. A record's own equality would compare
    /// the arrays by reference, so AssertSame goes through them one by one.
    /// </summary>
    private sealed record PieceSnapshot(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uvs, Color[] Colors, int[][] SubMeshes,
        Material?[] Materials);

    // Read as the window reads a mesh: through its spans.
    private static PieceSnapshot Snapshot(SceneObject piece)
    {
        var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
        // Index lists are kept per submesh, so a triangle that moved to another submesh counts as
        // a difference.
        var subMeshes = new int[mesh.SubMeshCount][];
        for (int s = 0; s < subMeshes.Length; s++) subMeshes[s] = mesh.TriangleSpan(s).ToArray();
        return new PieceSnapshot(mesh.VertexSpan.ToArray(), mesh.NormalSpan.ToArray(), mesh.UVSpan.ToArray(), mesh.ColorSpan.ToArray(),
            subMeshes, piece.GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    private static void AssertSame(PieceSnapshot expected, PieceSnapshot actual)
    {
        // Two empty pieces would otherwise pass as the same.
        Assert.NotEmpty(expected.Vertices);
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Colors, actual.Colors);
        // The counts are compared first, which keeps the loop below within both arrays.
        Assert.Equal(expected.SubMeshes.Length, actual.SubMeshes.Length);
        for (int s = 0; s < expected.SubMeshes.Length; s++) Assert.Equal(expected.SubMeshes[s], actual.SubMeshes[s]);
        Assert.Equal(expected.Materials, actual.Materials);
    }
}
