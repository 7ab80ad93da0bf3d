/*
 * Answers ray, sphere-sweep and overlap questions by asking the physics library's tree for shapes
 * and translating those back to the colliders that own them. Each query empties its output, gives
 * up on unusable input, then calls Begin, which takes in moved colliders and sets the filter that
 * Accepts reads. Single-hit casts let the tree apply that filter through stored delegates, while
 * RayCastAll and the overlaps gather candidates and test them one by one. The filter and the
 * scratch collections are shared by the queries of one instance, so a query must finish before the
 * next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Glossworks.Engine;

/// <summary>Ray casts, sphere casts and overlap tests against the colliders of a 3D physics world.</summary>
internal sealed class PhysicsQueries3D
{
    private readonly PhysicsWorld3D world;
    /// <summary>
    /// Made once in the constructor and reused, so a cast allocates no delegate. They read the
    /// filter field when the tree calls them, so it must be set before the cast.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    // Room for a board of cut pieces or a bowl of drops, so a query's sets do not grow in a play's frames.
    private const int RoomAhead = 64;
    /// <summary>
    /// Scratch for the tree's answers, which may name one collider many times, as a mesh has a
    /// shape per triangle.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new(RoomAhead);
    /// <summary>
    /// Maps a collider to the index of its hit in the caller's results; valid only until those are
    /// sorted.
    /// </summary>
    private readonly Dictionary<Collider, int> nearestByCollider = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Collider> found = new(RoomAhead, ReferenceEqualityComparer.Instance);

    // The filter of the query being run (queries do not nest).
    private QueryFilter filter;

    public PhysicsQueries3D(PhysicsWorld3D world)
    {
        this.world = world;
        rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // A ray that starts inside a shape does not report it.
        rayPost = result => result.Normal.LengthSquared() > 0f;
        sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
    }

    private bool Accepts(Collider c) => filter.Accepts(c.SceneObject.Layer, c.IsTrigger);

    /// <summary>
    /// Must run before the tree is asked: syncing may move or rebuild shapes, and the filter would
    /// otherwise still be the last query's. With sync false the caller must have synced already, or
    /// the cast sees old poses.
    /// </summary>
    private void Begin(int layerMask, TriggerQuery query, bool sync = true)
    {
        if (sync) world.EnsureSynced();
        filter.Set(layerMask, query, world.QueriesHitTriggers);
    }

    /// <summary>
    /// Turns an infinite length into a huge finite one, so the library never gets infinity as a
    /// limit.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e30f;

    /// <summary>
    /// The nearest hit; <paramref name="surfaceDetails"/> false leaves a mesh hit's triangle and texture coordinate
    /// unset, <paramref name="sync"/> false skips taking in what code changed (a caller that just did).
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery query, out RayHit hit,
        bool surfaceDetails = true, bool sync = true)
    {
        hit = default;
        direction = VectorUtil.SafeNormalize(direction);
        // Written as a negation so that NaN is refused along with zero and negative lengths; a
        // direction with no usable length comes back as zero.
        if (direction == Vector3.Zero || !(maxDistance > 0) || !Collider.IsFinite(origin)) return false;
        Begin(layerMask, query, sync);
        // The direction has unit length here, so lambda is a distance in world units.
        if (!world.Library.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), Limit(maxDistance), rayPre, rayPost,
                out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape tagged) return false;
        hit = MakeHit(tagged.Owner, proxy, origin, direction, lambda, normal.ToNumerics(), surfaceDetails);
        return true;
    }

    /// <summary>One hit per collider (its nearest), sorted by distance, into <paramref name="results"/>.</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerQuery query, List<RayHit> results)
    {
        results.Clear();
        direction = VectorUtil.SafeNormalize(direction);
        if (direction == Vector3.Zero || !(maxDistance > 0) || !Collider.IsFinite(origin)) return 0;
        Begin(layerMask, query);
        var o = origin.ToJ();
        var d = direction.ToJ();
        candidates.Clear();
        // This query takes no length, so it returns shapes along the whole ray; maxDistance is
        // applied to each hit below.
        world.Library.DynamicTree.Query(candidates, in o, in d);
        nearestByCollider.Clear();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderShape tagged || !Accepts(tagged.Owner)) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda)) continue;
            // A zero normal marks a ray starting inside the shape, dropped here as rayPost does
            // for RayCast.
            if (lambda > maxDistance || normal.LengthSquared() == 0f) continue;
            var c = tagged.Owner;
            var h = MakeHit(c, shape, origin, direction, lambda, normal.ToNumerics());
            // A later, nearer hit replaces the collider's entry in place: triangles of one mesh
            // hit at 5 and then 3 leave one result, at 3.
            if (nearestByCollider.TryGetValue(c, out int at))
            {
                if (h.Distance < results[at].Distance) results[at] = h;
            }
            else
            {
                nearestByCollider[c] = results.Count;
                results.Add(h);
            }
        }
        // Sorting has to wait until the loop ends, because it would break the indices held in
        // nearestByCollider.
        SmallSort.Sort(results, ByDistance.Instance);
        return results.Count;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, TriggerQuery query, out RayHit hit)
    {
        hit = default;
        direction = VectorUtil.SafeNormalize(direction);
        if (direction == Vector3.Zero || !(radius > 0) || !(maxDistance > 0) || !Collider.IsFinite(origin)) return false;
        Begin(layerMask, query);
        var o = origin.ToJ();
        var d = direction.ToJ();
        if (!world.Library.DynamicTree.SweepCastSphere(radius, in o, in d, Limit(maxDistance), sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape tagged) return false;
        var n = normal.ToNumerics();
        // Report the surface normal, facing back along the cast.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        // Distance is how far the sphere's centre travels, not the distance from origin to Point.
        // No texture coordinate is worked out here.
        hit = new RayHit
        {
            Collider = tagged.Owner,
            Point = pointB.ToNumerics(),
            Normal = VectorUtil.SafeNormalize(n),
            Distance = lambda,
            TriangleIndex = proxy is MeshTriangleShape ts ? ts.SourceTriangle : -1,
        };
        return true;
    }

    /// <summary>Colliders overlapping a turned box, in a stable order (by creation), into <paramref name="results"/>.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, TriggerQuery query, List<Collider> results)
    {
        results.Clear();
        // Negative half extents count as their absolute size.
        halfExtents = Vector3.Abs(halfExtents);
        if (!Collider.IsFinite(center) || !Collider.IsFinite(halfExtents)) return 0;
        Begin(layerMask, query);
        // A flat or empty box gets a tiny thickness, so the exact test has a solid shape to work
        // with.
        var box = SupportPrimitives.CreateBox(Vector3.Max(halfExtents, new Vector3(1e-6f)).ToJ());
        rotation = Quaternion.Normalize(rotation);
        var aabb = new Bounds(center, halfExtents * 2f).TransformedAbout(rotation, center);
        return Overlap(ref box, center, rotation, aabb, results);
    }

    public int OverlapSphere(Vector3 center, float radius, int layerMask, TriggerQuery query, List<Collider> results)
    {
        results.Clear();
        // Radius zero is allowed and acts as a point test; negative and NaN radii are refused.
        if (!Collider.IsFinite(center) || !(radius >= 0)) return 0;
        Begin(layerMask, query);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        var aabb = new Bounds(center, new Vector3(radius * 2f));
        return Overlap(ref sphere, center, Quaternion.Identity, aabb, results);
    }

    /// <summary>
    /// Two stages: the tree gives shapes whose boxes meet the axis-aligned bounds, then the narrow
    /// phase tests the real shapes. Callers must have cleared results and called Begin.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion rotation, Bounds aabb, List<Collider> results)
        where T : ISupportMappable
    {
        var jbox = new JBoundingBox(aabb.Min.ToJ(), aabb.Max.ToJ());
        candidates.Clear();
        world.Library.DynamicTree.Query(candidates, in jbox);
        found.Clear();
        var qa = rotation.ToJ();
        var pa = center.ToJ();
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not RigidBodyShape shape || shape is not IColliderShape tagged) continue;
            var c = tagged.Owner;
            // Once one shape of a collider overlaps, its others are skipped, which saves
            // narrow-phase tests and keeps it in the results once.
            if (!Accepts(c) || found.Contains(c)) continue;
            var body = shape.RigidBody;
            if (body == null) continue;
            var qb = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in support, in shape, in qa, in qb, in pa, in pb))
            {
                found.Add(c);
                results.Add(c);
            }
        }
        SmallSort.Sort(results, ByCreation<Collider>.Instance);
        return results.Count;
    }

    /// <summary>
    /// Expects a unit direction, since the hit point is origin plus direction times distance.
    /// </summary>
    private RayHit MakeHit(Collider c, IDynamicTreeProxy proxy, Vector3 origin, Vector3 direction, float distance, Vector3 normal,
        bool surfaceDetails = true)
    {
        var hit = new RayHit
        {
            Collider = c,
            Distance = distance,
            Point = origin + direction * distance,
            Normal = VectorUtil.SafeNormalize(normal),
            TriangleIndex = -1,
        };
        if (surfaceDetails && c is MeshCollider mc && mc.Mesh is { } mesh) FillTriangle(ref hit, mc, mesh, proxy, origin, direction);
        return hit;
    }

    /// <summary>The triangle and texture coordinate at a mesh hit, from our own ray–triangle test in mesh space.</summary>
    private static void FillTriangle(ref RayHit hit, MeshCollider mc, Mesh mesh, IDynamicTreeProxy proxy, Vector3 origin, Vector3 direction)
    {
        // The local direction is deliberately not normalized, so a world distance still fits the
        // local ray. At scale 2, a hit at distance 6 uses a local direction of length 0.5 and
        // lands 3 local units along.
        var toLocal = mc.Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(origin, toLocal);
        var d = Vector3.TransformNormal(direction, toLocal);
        var verts = mesh.Vertices;
        if (proxy is MeshTriangleShape ts && ts.SourceTriangle >= 0
            && MeshRayTest.Triangle(mesh, ts.SourceTriangle, out int i0, out int i1, out int i2))
        {
            hit.TriangleIndex = ts.SourceTriangle;
            float u, v;
            // If our own test misses the triangle the library hit, as rounding at an edge can
            // cause, the coordinates come from the library's hit point instead.
            if (!MeshRayTest.Intersect(o, d, verts[i0], verts[i1], verts[i2], out _, out u, out v))
                Barycentric(o + d * hit.Distance, verts[i0], verts[i1], verts[i2], out u, out v);
            hit.TextureCoord = MeshRayTest.TextureCoord(mesh, ts.SourceTriangle, u, v);
            return;
        }
        // A convex collider: the hull's surface lies on the mesh's outer triangles.
        if (MeshRayTest.Nearest(mesh, o, d, float.PositiveInfinity, out int tri, out _, out float bu, out float bv))
        {
            hit.TriangleIndex = tri;
            hit.TextureCoord = MeshRayTest.TextureCoord(mesh, tri, bu, bv);
        }
    }

    /// <summary>
    /// Solves p = a + u(b − a) + v(c − a) by dot products. With a at the origin, b = (2,0,0), c =
    /// (0,4,0) and p = (1,1,0), denom is 64, u is 32/64 = 0.5 and v is 16/64 = 0.25.
    /// </summary>
    private static void Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out float u, out float v)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        float denom = d00 * d11 - d01 * d01;
        // A triangle with almost no area has no unique answer; corner a is used rather than
        // dividing by nearly zero.
        if (MathF.Abs(denom) < 1e-20f)
        {
            u = v = 0f;
            return;
        }
        u = (d11 * d20 - d01 * d21) / denom;
        v = (d00 * d21 - d01 * d20) / denom;
    }

    private sealed class ByDistance : IComparer<RayHit>
    {
        public static readonly ByDistance Instance = new();
        public int Compare(RayHit x, RayHit y) => x.Distance.CompareTo(y.Distance);
    }
}

/// <summary>
/// Shifts the box so the pivot is at the origin, turns it, then shifts it back: size (2,4,2) turned
/// a quarter about Z around its own centre becomes (4,2,2) in the same place.
/// </summary>
internal static class BoundsExtensions
{
    /// <summary>The axis-aligned box around this box turned about a point.</summary>
    public static Bounds TransformedAbout(this Bounds b, Quaternion rotation, Vector3 pivot) =>
        new Bounds(b.Center - pivot, b.Size).Transformed(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(pivot));
}
