using System.Numerics;

namespace Glossworks.Engine;

/// <summary>
/// The running world's 3D physics: gravity and queries. A layer mask of null means every layer but
/// "IgnoreRaycast"; distances are along the ray's unit direction.
/// </summary>
public static class Physics3D
{
    private static PhysicsWorld3D? System => World.Current?.GetSystem<PhysicsWorld3D>();

    /// <summary>Acceleration of every body that uses gravity; (0, −9.81, 0) unless set.</summary>
    public static Vector3 Gravity
    {
        get => System?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (System is { } s) s.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders unless they say otherwise (true).</summary>
    public static bool QueriesHitTriggers
    {
        get => System?.QueriesHitTriggers ?? true;
        set
        {
            if (System is { } s) s.QueriesHitTriggers = value;
        }
    }

    /// <summary>Every layer but the one named "IgnoreRaycast".</summary>
    public static int DefaultRaycastLayers
    {
        get
        {
            int ignore = World.Current?.Layers.NameToLayer("IgnoreRaycast") ?? -1;
            return ignore < 0 ? Layers.Everything : ~(1 << ignore);
        }
    }

    /// <summary>
    /// Builds now the static shapes of every collider under <paramref name="root"/> (itself included) that is
    /// switched off, as a static collider switched off keeps them: switched on where it stands, at the same scale,
    /// it then allocates nothing (a copy made ahead of a choice). Colliders of a body, and those switched on, are
    /// left as they are. Returns how many were built or already were.
    /// </summary>
    public static int BuildSwitchedOffAhead(SceneObject root)
    {
        if (System is not { } s || root == null || root.IsDestroyed) return 0;
        var found = new List<Collider>();
        root.GetComponentsInChildren(found, includeInactive: true);
        int built = 0;
        foreach (var c in found)
            if (s.BuildAhead(c)) built++;
        return built;
    }

    /// <summary>The nearest hit along the ray within maxDistance. Colliders the ray starts inside are not hit.</summary>
    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int? layerMask = null,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        return System?.Queries.RayCast(ray.Origin, ray.Direction, maxDistance, layerMask ?? DefaultRaycastLayers, triggers, out hit) ?? false;
    }

    public static bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, TriggerQuery triggers = TriggerQuery.Default) =>
        RayCast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider along the ray (its nearest hit each), nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RayCastAll(Ray ray, List<RayHit> results, float maxDistance = float.PositiveInfinity, int? layerMask = null,
        TriggerQuery triggers = TriggerQuery.Default) =>
        System is { } s
            ? s.Queries.RayCastAll(ray.Origin, ray.Direction, maxDistance, layerMask ?? DefaultRaycastLayers, triggers, results)
            : QueryResults.None(results);

    public static RayHit[] RayCastAll(Ray ray, float maxDistance = float.PositiveInfinity, int? layerMask = null,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<RayHit>();
        RayCastAll(ray, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>A sphere swept along the ray: the first collider it touches.</summary>
    public static bool SphereCast(Ray ray, float radius, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int? layerMask = null, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        return System?.Queries.SphereCast(ray.Origin, radius, ray.Direction, maxDistance, layerMask ?? DefaultRaycastLayers, triggers, out hit) ?? false;
    }

    /// <summary>Colliders overlapping a box (centre, half extents, rotation), ordered by creation, into <paramref name="results"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        System is { } s
            ? s.Queries.OverlapBox(center, halfExtents, rotation, layerMask, triggers, results)
            : QueryResults.None(results);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, rotation, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping a sphere, ordered by creation, into <paramref name="results"/>.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default) =>
        System is { } s
            ? s.Queries.OverlapSphere(center, radius, layerMask, triggers, results)
            : QueryResults.None(results);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }
}
