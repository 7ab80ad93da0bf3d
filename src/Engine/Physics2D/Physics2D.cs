using System.Numerics;

namespace Glossworks.Engine;

/// <summary>The running world's 2D physics (the scene's x–y plane): gravity and queries.</summary>
public static class Physics2D
{
    private static PhysicsWorld2D? System => World.Current?.GetSystem<PhysicsWorld2D>();

    /// <summary>(0, −9.81) unless set.</summary>
    public static Vector2 Gravity
    {
        get => System?.Gravity ?? new Vector2(0f, -9.81f);
        set
        {
            if (System is { } s) s.Gravity = value;
        }
    }

    public static bool QueriesHitTriggers
    {
        get => System?.QueriesHitTriggers ?? true;
        set
        {
            if (System is { } s) s.QueriesHitTriggers = value;
        }
    }

    /// <summary>The nearest collider along the ray; those containing the origin are not hit. Null mask: every layer but "IgnoreRaycast".</summary>
    public static bool RayCast(Vector2 origin, Vector2 direction, out RayHit2D hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        return System?.Queries.RayCast(origin, direction, maxDistance, layerMask ?? Physics3D.DefaultRaycastLayers, triggers, out hit) ?? false;
    }

    /// <summary>Colliders overlapping a circle, ordered by creation, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default) =>
        System is { } s
            ? s.Queries.OverlapCircle(center, radius, layerMask, triggers, results)
            : QueryResults.None(results);

    public static Collider2D[] OverlapCircle(Vector2 center, float radius, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider2D>();
        OverlapCircle(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }
}
