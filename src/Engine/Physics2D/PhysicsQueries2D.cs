/*
 * Answers ray casts and circle overlaps through the library's callbacks. Each query checks its
 * input, calls Begin to sync the world and set the filter, and runs the library search, which
 * calls back into this object for each candidate. The callbacks are built once in the constructor,
 * so they cannot capture a query's arguments and work through fields instead; one query must end
 * before the next starts.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Glossworks.Engine;

/// <summary>Ray casts and circle overlaps against the 2D colliders.</summary>
internal sealed class PhysicsQueries2D
{
    private readonly PhysicsWorld2D world;
    private readonly RayCastReportFixtureDelegate nearest;
    private readonly BroadPhaseQueryCallback overlap;
    private readonly QueryReportFixtureDelegate overlapFallback;
    private IBroadPhase<FixtureProxy>? broadPhase;
    private readonly List<Collider2D> found = new();

    // The query being run (queries do not nest).
    private QueryFilter filter;
    private AFixture? bestFixture;
    private float bestFraction;
    private AVector2 bestPoint, bestNormal;
    private List<Collider2D>? results;
    private AVector2 probeCenter;
    private float probeRadius;

    public PhysicsQueries2D(PhysicsWorld2D world)
    {
        this.world = world;
        nearest = (fixture, point, normal, fraction) =>
        {
            // To the library -1 means ignore this fixture and go on, so filtered colliders do not
            // block the ray.
            if (fixture.Tag is not Collider2D c || !Accepts(c)) return -1f;
            bestFixture = fixture;
            bestFraction = fraction;
            bestPoint = point;
            bestNormal = normal;
            return fraction; // clip: only nearer hits are reported after this one
        };
        overlap = proxyId => TestFixture(broadPhase!.GetProxy(proxyId).Fixture);
        overlapFallback = TestFixture;
    }

    private bool TestFixture(AFixture? fixture)
    {
        // Returning true keeps the search going. A collider can own several fixtures, so found
        // stops it from being listed twice.
        if (fixture?.Tag is not Collider2D c || !Accepts(c) || found.Contains(c)) return true;
        fixture.Body.GetTransform(out var xf);
        // Moves the centre into body coordinates: (5, 0) against an unrotated body at (3, 0)
        // becomes (2, 0). The box search yields only candidates, so the exact test decides.
        var local = ATransform.Divide(probeCenter, ref xf);
        if (CircleOverlap2D.Overlaps(fixture.Shape, local, probeRadius))
        {
            found.Add(c);
            results!.Add(c);
        }
        return true;
    }

    private bool Accepts(Collider2D c) => filter.Accepts(c.SceneObject.Layer, c.IsTrigger);

    private void Begin(int layerMask, TriggerQuery query)
    {
        world.EnsureSynced();
        filter.Set(layerMask, query, world.QueriesHitTriggers);
    }

    public bool RayCast(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, TriggerQuery query, out RayHit2D hit)
    {
        hit = default;
        direction = VectorUtil.SafeNormalize(direction);
        // Written as a negated comparison so that a NaN distance is refused too.
        if (direction == Vector2.Zero || !(maxDistance > 0) || !AetherMath.IsFinite(origin)) return false;
        // The end point has to be finite, so an endless ray is cut at 1,000,000 units.
        if (!float.IsFinite(maxDistance)) maxDistance = 1e6f;
        Begin(layerMask, query);
        bestFixture = null;
        world.Library.RayCast(nearest, origin.ToA(), (origin + direction * maxDistance).ToA());
        if (bestFixture?.Tag is not Collider2D c) return false;
        // The direction has length one, so a fraction of 0.25 on a ray of 40 gives a distance of
        // 10.
        hit = new RayHit2D
        {
            Collider = c,
            Point = bestPoint.ToNumerics(),
            Normal = bestNormal.ToNumerics(),
            Distance = bestFraction * maxDistance,
        };
        bestFixture = null;
        return true;
    }

    /// <summary>Colliders overlapping a circle, ordered by creation, into <paramref name="into"/>.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, TriggerQuery query, List<Collider2D> into)
    {
        into.Clear();
        // A zero radius is allowed and tests a point; negative, infinite and NaN values leave the
        // list empty.
        if (!AetherMath.IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        Begin(layerMask, query);
        probeRadius = radius;
        probeCenter = center.ToA();
        found.Clear();
        results = into;
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        // Straight to the broad phase: the world's own query wraps its callback anew on every call.
        broadPhase = world.Library.ContactManager.BroadPhase as IBroadPhase<FixtureProxy>;
        if (broadPhase != null) broadPhase.Query(overlap, ref aabb);
        else world.Library.QueryAABB(overlapFallback, ref aabb);
        results = null;
        // The broad phase reports in its own order, so the promised order has to be made here.
        SmallSort.Sort(into, ByCreation<Collider2D>.Instance);
        return into.Count;
    }
}
