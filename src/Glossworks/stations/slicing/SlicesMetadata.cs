using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// One cut of a mesh by a plane in the mesh's own space: computes both halves in its constructor and makes
/// their meshes on request. Each corner keeps its own vertex's normal and UV; whole triangles always share
/// a half's vertex with the same position, normal and UV. The record lives for one cut: its lists are the
/// shared working lists, so ask for both meshes before the next cut.
/// </summary>
public sealed class SlicesMetadata
{
    private Mesh? _positiveSideMesh;
    private Mesh? _negativeSideMesh;
    private Plane _plane;
    private Mesh _mesh;
    private bool _isSolid;
    private bool _useSharedVertices;
    private bool _smoothVertices;
    private bool _createReverseTriangleWindings;

    private readonly SliceBuffers buffers;
    private readonly SliceSideBuffer _positiveSide;
    private readonly SliceSideBuffer _negativeSide;
    private readonly List<Vector3> _pointsAlongPlane;
    private bool readable, cornerStrictlyPositive, cornerStrictlyNegative;

    /// <summary>Cuts and reports through <paramref name="onDone"/> whether the cut failed (a half would be empty).</summary>
    public SlicesMetadata(Plane plane, Mesh mesh, bool isSolid, bool createReverseTriangleWindings, bool shareVertices,
        bool smoothVertices, Action<bool>? onDone)
        : this(plane, mesh, isSolid, createReverseTriangleWindings, shareVertices, smoothVertices, SliceBuffers.Shared)
    {
        ComputeAsyncNewMeshes2(onDone);
    }

    /// <summary>Cuts without reporting; split triangles get flat face normals and both halves are always built.</summary>
    public SlicesMetadata(Plane plane, Mesh mesh, bool isSolid, bool createReverseTriangleWindings, bool shareVertices,
        bool smoothVertices)
        : this(plane, mesh, isSolid, createReverseTriangleWindings, shareVertices, smoothVertices, SliceBuffers.Shared)
    {
        ComputeNewMeshes();
    }

    private SlicesMetadata(Plane plane, Mesh mesh, bool isSolid, bool createReverseTriangleWindings, bool shareVertices,
        bool smoothVertices, SliceBuffers scratch)
    {
        buffers = scratch;
        _positiveSide = scratch.Positive;
        _negativeSide = scratch.Negative;
        _pointsAlongPlane = scratch.PointsAlongPlane;
        _mesh = mesh;
        TakeOn(plane, mesh, isSolid, createReverseTriangleWindings, shareVertices, smoothVertices);
    }

    // The record a station's cuts take over one after another, as each takes the shared lists.
    [ThreadStatic] private static SlicesMetadata? reused;

    /// <summary>Makes the record <see cref="CutReused"/> takes over, ahead of the first cut.</summary>
    internal static void PrepareReused() =>
        reused ??= new SlicesMetadata(new Plane(Vector3.UnitY, 0f), new Mesh("Nothing"), false, false, false, false, SliceBuffers.Shared);

    /// <summary>
    /// The same cut as the reporting constructor's (split triangles with interpolated normals), run on a record
    /// kept for such cuts: what it returns holds until the next cut.
    /// </summary>
    internal static SlicesMetadata CutReused(Plane plane, Mesh mesh, bool isSolid, bool createReverseTriangleWindings,
        bool shareVertices, bool smoothVertices)
    {
        var slice = reused;
        if (slice == null)
            return reused = new SlicesMetadata(plane, mesh, isSolid, createReverseTriangleWindings, shareVertices, smoothVertices, (Action<bool>?)null);
        slice.TakeOn(plane, mesh, isSolid, createReverseTriangleWindings, shareVertices, smoothVertices);
        slice.ComputeAsyncNewMeshes2(null);
        return slice;
    }

    private void TakeOn(Plane plane, Mesh mesh, bool isSolid, bool createReverseTriangleWindings, bool shareVertices,
        bool smoothVertices)
    {
        _positiveSideMesh = _negativeSideMesh = null;
        _plane = plane;
        _mesh = mesh;
        _isSolid = isSolid;
        _createReverseTriangleWindings = createReverseTriangleWindings;
        _useSharedVertices = shareVertices;
        _smoothVertices = smoothVertices;
    }

    public bool IsSolid
    {
        get => _isSolid;
        set => _isSolid = value;
    }

    /// <summary>True when the last computation left a half without a vertex, or the mesh could not be read.</summary>
    public bool Failed { get; private set; }

    public Mesh PositiveSideMesh
    {
        get
        {
            _positiveSideMesh ??= new Mesh(_mesh.Name + "_positive");
            SetMeshData(MeshSide.Positive);
            return _positiveSideMesh;
        }
    }

    public Mesh NegativeSideMesh
    {
        get
        {
            _negativeSideMesh ??= new Mesh(_mesh.Name + "_negative");
            SetMeshData(MeshSide.Negative);
            return _negativeSideMesh;
        }
    }

    /// <summary>
    /// One half written into <paramref name="into"/> (renamed for it, the name taken from <paramref name="names"/>
    /// when given), or into a new mesh when null.
    /// </summary>
    internal Mesh WriteHalf(MeshSide side, Mesh? into, SliceNames? names = null)
    {
        if (into == null) return side == MeshSide.Positive ? PositiveSideMesh : NegativeSideMesh;
        into.Name = names?.Of(_mesh.Name, side)
                    ?? _mesh.Name + (side == MeshSide.Positive ? SliceNames.PositiveSuffix : SliceNames.NegativeSuffix);
        if (side == MeshSide.Positive) _positiveSideMesh = into;
        else _negativeSideMesh = into;
        SetMeshData(side);
        return into;
    }

    /// <summary>The points where the plane crossed triangle edges, two per split triangle.</summary>
    public IReadOnlyList<Vector3> PointsAlongPlane => _pointsAlongPlane;

    /// <summary>What makes a mesh uncuttable, or null: attributes missing for some vertex, indices out of range, values not finite.</summary>
    public static string? FindProblem(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var uvs = mesh.UVSpan;
        if (normals.Length < v.Length) return $"mesh '{mesh.Name}' has {normals.Length} normals for {v.Length} vertices";
        if (uvs.Length < v.Length) return $"mesh '{mesh.Name}' has {uvs.Length} UVs for {v.Length} vertices";
        var tris = Indices(mesh);
        for (int i = 0; i < tris.Length; i++)
            if ((uint)tris[i] >= (uint)v.Length)
                return $"mesh '{mesh.Name}' has index {tris[i]} at {i} for {v.Length} vertices";
        for (int i = 0; i < v.Length; i++)
            if (!Finite(v[i]) || !Finite(normals[i]) || !float.IsFinite(uvs[i].X) || !float.IsFinite(uvs[i].Y))
                return $"mesh '{mesh.Name}' has a value that is not a number at vertex {i}";
        return null;
    }

    /// <summary>Every index of the mesh, read in place when it has one sub-mesh.</summary>
    internal static ReadOnlySpan<int> Indices(Mesh mesh) => mesh.SubMeshCount == 1 ? mesh.TriangleSpan(0) : mesh.Triangles;

    private static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    // ---- the passes -------------------------------------------------------------------------------

    private void ComputeAsyncNewMeshes2(Action<bool>? onDone)
    {
        if (Begin()) SplitTriangles(0, int.MaxValue, interpolateNormals: true);
        Complete(requireBothSides: true);
        onDone?.Invoke(Failed);
    }

    private void ComputeNewMeshes()
    {
        if (Begin()) SplitTriangles(0, int.MaxValue, interpolateNormals: false);
        Complete(requireBothSides: false);
    }

    /// <summary>The pass of the direct form spread over frames: it pauses at the end of a frame every fifteenth of the triangles.</summary>
    public IEnumerator ComputeAsyncNewMeshes(Action? onDone)
    {
        bool readable = Begin();
        int indices = readable ? Indices(_mesh).Length : 0;
        int spacing = indices / 15;
        Log.Error("YieldSpace " + spacing + " / " + indices / 3);
        int mark = spacing;
        for (int i = 0; readable && i < indices; i += 3)
        {
            SplitTriangles(i, i + 3, interpolateNormals: false);
            if (i > mark)
            {
                mark += spacing;
                yield return Wait.EndOfFrame;
                if (buffers.Owner != this) yield break; // another cut took the lists meanwhile
            }
        }
        Complete(requireBothSides: false);
        onDone?.Invoke();
    }

    /// <summary>Runs the cut again on the same mesh and plane (benchmarks measure the pass alone this way); true when it failed.</summary>
    internal bool ComputeAgain()
    {
        ComputeAsyncNewMeshes2(null);
        return Failed;
    }

    /// <summary>Smooths both halves' normals.</summary>
    public void SmoothVertices()
    {
        DoSmoothing(MeshSide.Positive);
        DoSmoothing(MeshSide.Negative);
    }

    private bool Begin()
    {
        buffers.Reset(this, _mesh.VertexCount);
        cornerStrictlyPositive = cornerStrictlyNegative = false;
        Failed = false;
        readable = FindProblem(_mesh) == null;
        if (!readable) return false;
        var v = _mesh.VertexSpan;
        var d = buffers.Distances;
        for (int i = 0; i < v.Length; i++) d[i] = GetDistanceRelativeToPlane(v[i]);
        return true;
    }

    private void Complete(bool requireBothSides)
    {
        if (_isSolid) JoinPointsAlongPlane();
        else if (_createReverseTriangleWindings) AddReverseTriangleWinding();
        if (_smoothVertices) SmoothVertices();
        bool empty = _positiveSide.Vertices.Count == 0 || _negativeSide.Vertices.Count == 0;
        Failed = !readable || (requireBothSides && (empty || !cornerStrictlyPositive || !cornerStrictlyNegative));
    }

    private float GetDistanceRelativeToPlane(Vector3 p) => PlaneUtil.GetDistanceToPoint(_plane, p);

    private void SplitTriangles(int from, int to, bool interpolateNormals)
    {
        var tris = Indices(_mesh);
        var v = _mesh.VertexSpan;
        var n = _mesh.NormalSpan;
        var uv = _mesh.UVSpan;
        var d = buffers.Distances;
        to = Math.Min(to, tris.Length - 2);
        for (int i = from; i < to; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            float da = d[ia], db = d[ib], dc = d[ic];
            NoteSides(da, db, dc);
            var sa = da > 0f ? MeshSide.Positive : MeshSide.Negative;
            var sb = db > 0f ? MeshSide.Positive : MeshSide.Negative;
            var sc = dc > 0f ? MeshSide.Positive : MeshSide.Negative;
            if (sa == sb && sb == sc)
            {
                var whole = buffers.Side(sa);
                whole.AddSourceCorner(ia, v, n, uv);
                whole.AddSourceCorner(ib, v, n, uv);
                whole.AddSourceCorner(ic, v, n, uv);
                continue;
            }
            var a = new SliceCorner(v[ia], n[ia], uv[ia]);
            var b = new SliceCorner(v[ib], n[ib], uv[ib]);
            var c = new SliceCorner(v[ic], n[ic], uv[ic]);
            var own = buffers.Side(sa);
            var other = buffers.Side(sa == MeshSide.Positive ? MeshSide.Negative : MeshSide.Positive);
            SliceCorner p1, p2;
            if (sa == sb)
            {
                p1 = GetRayPlaneIntersectionPointUvAndNormal(b, c);
                p2 = GetRayPlaneIntersectionPointUvAndNormal(c, a);
                AddTriangle(own, a, b, p1, interpolateNormals);
                AddTriangle(own, a, p1, p2, interpolateNormals);
                AddTriangle(other, p1, c, p2, interpolateNormals);
            }
            else if (sa == sc)
            {
                p1 = GetRayPlaneIntersectionPointUvAndNormal(a, b);
                p2 = GetRayPlaneIntersectionPointUvAndNormal(b, c);
                AddTriangle(own, a, p1, c, interpolateNormals);
                AddTriangle(own, p1, p2, c, interpolateNormals);
                AddTriangle(other, p1, b, p2, interpolateNormals);
            }
            else
            {
                p1 = GetRayPlaneIntersectionPointUvAndNormal(a, b);
                p2 = GetRayPlaneIntersectionPointUvAndNormal(a, c);
                AddTriangle(own, a, p1, p2, interpolateNormals);
                AddTriangle(other, p1, b, c, interpolateNormals);
                AddTriangle(other, p1, c, p2, interpolateNormals);
            }
            _pointsAlongPlane.Add(p1.Position);
            _pointsAlongPlane.Add(p2.Position);
        }
    }

    private void NoteSides(float da, float db, float dc)
    {
        cornerStrictlyPositive |= da > 0f || db > 0f || dc > 0f;
        cornerStrictlyNegative |= da < 0f || db < 0f || dc < 0f;
    }

    /// <summary>A split triangle's three corners; without interpolated normals each corner gets the triangle's face vector.</summary>
    private void AddTriangle(SliceSideBuffer side, in SliceCorner a, in SliceCorner b, in SliceCorner c, bool interpolateNormals)
    {
        if (interpolateNormals)
        {
            AddVertNormalUv(side, a);
            AddVertNormalUv(side, b);
            AddVertNormalUv(side, c);
            return;
        }
        AddVertNormalUv(side, a with { Normal = ComputeNormal(a.Position, b.Position, c.Position) });
        AddVertNormalUv(side, b with { Normal = ComputeNormal(b.Position, c.Position, a.Position) });
        AddVertNormalUv(side, c with { Normal = ComputeNormal(c.Position, a.Position, b.Position) });
    }

    private void AddVertNormalUv(SliceSideBuffer side, in SliceCorner corner) => side.AddCorner(corner, _useSharedVertices);

    /// <summary>Adds a triangle to a half, or with <paramref name="addFirst"/> puts it before everything the half holds.</summary>
    public void AddTrianglesNormalAndUvs(MeshSide side, SliceCorner a, SliceCorner b, SliceCorner c, bool shareVertices, bool addFirst)
    {
        var half = buffers.Side(side);
        if (addFirst)
        {
            half.InsertFirst(a, b, c);
            return;
        }
        half.AddCorner(a, shareVertices);
        half.AddCorner(b, shareVertices);
        half.AddCorner(c, shareVertices);
    }

    /// <summary>The unnormalised face vector of a triangle.</summary>
    public static Vector3 ComputeNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Where the edge from <paramref name="s"/> towards <paramref name="e"/> meets the plane, with the UV and normal there.</summary>
    private SliceCorner GetRayPlaneIntersectionPointUvAndNormal(in SliceCorner s, in SliceCorner e)
    {
        var point = GetRayPlaneIntersectionPointAndUv(s, e, out var uv, out float t);
        return new SliceCorner(point, Vector3.Lerp(s.Normal, e.Normal, t), uv);
    }

    private Vector3 GetRayPlaneIntersectionPointAndUv(in SliceCorner s, in SliceCorner e, out Vector2 uv, out float t)
    {
        var ray = new Ray(s.Position, e.Position - s.Position);
        PlaneUtil.Raycast(_plane, ray, out float distance);
        float length = Vector3.Distance(s.Position, e.Position);
        t = length > 0f ? Math.Clamp(distance / length, 0f, 1f) : 0f;
        uv = InterpolateUvs(s.Uv, e.Uv, t);
        return s.Position + ray.Direction * distance;
    }

    private static Vector2 InterpolateUvs(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);

    // ---- cap, back faces, smoothing ---------------------------------------------------------------

    /// <summary>Closes both halves with a fan around the middle of the cut's points; flat normals pointing out of each piece, UV (0, 0).</summary>
    private void JoinPointsAlongPlane()
    {
        var h = GetHalfwayPoint(out _);
        var planeNormal = _plane.Normal;
        for (int k = 0; k + 1 < _pointsAlongPlane.Count; k += 2)
        {
            var pa = _pointsAlongPlane[k];
            var pb = _pointsAlongPlane[k + 1];
            var n = VectorUtil.SafeNormalize(Vector3.Cross(pb - h, pa - h));
            if (Vector3.Dot(n, planeNormal) > 0f)
            {
                AddCap(_positiveSide, h, pa, pb, -n);
                AddCap(_negativeSide, h, pb, pa, n);
            }
            else
            {
                AddCap(_positiveSide, h, pb, pa, n);
                AddCap(_negativeSide, h, pa, pb, -n);
            }
        }
    }

    private static void AddCap(SliceSideBuffer side, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        side.Triangles.Add(side.AppendUnlisted(new SliceCorner(a, normal, Vector2.Zero)));
        side.Triangles.Add(side.AppendUnlisted(new SliceCorner(b, normal, Vector2.Zero)));
        side.Triangles.Add(side.AppendUnlisted(new SliceCorner(c, normal, Vector2.Zero)));
    }

    /// <summary>The midpoint of the first point along the plane and the one farthest from it; zero without points.</summary>
    private Vector3 GetHalfwayPoint(out float distance)
    {
        distance = 0f;
        if (_pointsAlongPlane.Count == 0) return Vector3.Zero;
        var first = _pointsAlongPlane[0];
        var farthest = Vector3.Zero;
        foreach (var p in _pointsAlongPlane)
        {
            float d = Vector3.Distance(first, p);
            if (d > distance)
            {
                distance = d;
                farthest = p;
            }
        }
        return Vector3.Lerp(first, farthest, 0.5f);
    }

    private void AddReverseTriangleWinding()
    {
        _positiveSide.AddBackFaces();
        _negativeSide.AddBackFaces();
    }

    private void DoSmoothing(MeshSide side) => buffers.Side(side).Smooth();

    private void SetMeshData(MeshSide side)
    {
        var mesh = side == MeshSide.Positive ? _positiveSideMesh! : _negativeSideMesh!;
        if (buffers.Owner != this)
        {
            Log.Error($"SlicesMetadata: the halves of '{_mesh.Name}' were asked for after a later cut reused the lists; the mesh keeps what it had");
            return;
        }
        buffers.Side(side).WriteTo(mesh);
    }
}
