using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Glossworks.Engine;

/// <summary>
/// Gives a fresh world and a fresh body of the 3D physics library room in the tables it otherwise grows as
/// contacts first come (contact records and their pool, islands, sorted contact lists, continuous detection,
/// moved shapes, a body's contacts), so the growth is paid where the world or the body is made, not in the
/// steps after. The library keeps these to itself: they are reached once by name, and any it no longer has
/// is skipped.
/// </summary>
internal static class PhysicsLibraryTables
{
    /// <summary>Contacts and islands a tabletop scene holds at once, with room to spare.</summary>
    internal const int Contacts = 256, Islands = 64, MovedShapes = 2048, FastBodies = 64, BodiesPerIsland = 16;

    /// <summary>Bodies the library's search for an island's split walks through at once before its lists grow.</summary>
    internal const int IslandSearch = 128;

    /// <summary>Hits a fast shape's continuous detection query starts with room for (it grows its list at the first).</summary>
    internal const int HitsPerFastShape = 4;

    /// <summary>Contacts a moving body and a static collider (a table, a board, under every piece) start with room for.</summary>
    internal const int ContactsPerBody = 8, ContactsPerStatic = 32;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly (FieldInfo? field, int room)[] WorldTables =
    {
        (Field(typeof(JWorld), "handleToIsland"), Contacts),
        (Field(typeof(JWorld), "islandRanges"), Contacts), (Field(typeof(JWorld), "sortedContacts"), Contacts),
        (Field(typeof(JWorld), "sortedSmallConstraints"), Contacts), (Field(typeof(JWorld), "sortedConstraints"), Contacts),
        (Field(typeof(JWorld), "deferredArbiters"), Contacts), (Field(typeof(JWorld), "brokenArbiters"), Contacts),
        (Field(typeof(JWorld), "dispatchArbiters"), Contacts), (Field(typeof(JWorld), "retiredArbiters"), Contacts),
        (Field(typeof(JWorld), "inactivateIslands"), Islands),
        (Field(typeof(JWorld), "ccdBodies"), FastBodies), (Field(typeof(JWorld), "ccdBodySet"), FastBodies),
        (Field(typeof(JWorld), "ccdShapes"), FastBodies), (Field(typeof(JWorld), "ccdQueries"), FastBodies),
        (Field(typeof(JWorld), "ccdContacts"), FastBodies), (Field(typeof(JWorld), "ccdPairs"), FastBodies),
    };
    private static readonly FieldInfo? Arbiters = Field(typeof(JWorld), "arbiters");
    private static readonly FieldInfo? ArbiterShards = Arbiters?.FieldType.GetField("dictionaries", Instance);
    private static readonly FieldInfo? ArbiterPool = Field(typeof(JWorld), "arbiterPool");
    private static readonly FieldInfo? IslandPool = Field(typeof(JWorld), "islandPool");
    private static readonly FieldInfo? MovedProxies = Field(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo? IslandBodies = Field(typeof(Island), "InternalBodies");
    private static readonly FieldInfo? BodyContacts = Field(typeof(JBody), "InternalContacts");
    private static readonly FieldInfo? BodyConnections = Field(typeof(JBody), "InternalConnections");
    private static readonly FieldInfo? FreeNodes = Field(typeof(DynamicTree), "freeNodes");
    private static readonly FieldInfo? FastQueries = Field(typeof(JWorld), "ccdQueries");
    private static readonly Type? FastQuery = typeof(JWorld).GetNestedType("CcdQuery", BindingFlags.NonPublic | BindingFlags.Public);
    private static readonly FieldInfo? FastQueryHits = FastQuery?.GetField("Hits", Instance);

    // The queues and lists the library walks an island with when a contact ends, one set per thread, made and grown on first use.
    private static readonly PropertyInfo?[] IslandSearchLists = IslandHelperLists(
        "LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight");

    // Each table type's EnsureCapacity, looked up and bound once: a body is made in a play's frames (a cut's pieces).
    private static readonly ConcurrentDictionary<Type, Action<object, int>?> Ensurers = new();
    private static readonly Func<Type, Action<object, int>?> MakeEnsurer = Ensurer;

    private static FieldInfo? Field(Type type, string name) => type.GetField(name, Instance);

    private static PropertyInfo?[] IslandHelperLists(params string[] names)
    {
        var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
        return names.Select(n => helper?.GetProperty(n, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)).ToArray();
    }

    /// <summary>Room for a tabletop scene's contacts in a world just made.</summary>
    public static void PreSize(JWorld world)
    {
        try
        {
            foreach (var (field, room) in WorldTables) Reserve(field?.GetValue(world), room);
            Reserve(MovedProxies?.GetValue(world.DynamicTree), MovedShapes);
            if (ArbiterShards?.GetValue(Arbiters!.GetValue(world)) is Array shards)
                foreach (var shard in shards) Reserve(shard, Contacts / shards.Length + 1);
            if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
                for (int i = arbiters.Count; i < Contacts; i++) arbiters.Push(new Arbiter());
            // The library makes a query for each fast shape past the most it has had, and its list of hits at the first.
            if (FastQuery != null && FastQueries?.GetValue(world) is System.Collections.IList queries)
                for (int i = queries.Count; i < FastBodies; i++)
                {
                    var query = Activator.CreateInstance(FastQuery, Instance, null, new object[] { world }, null);
                    Reserve(FastQueryHits?.GetValue(query), HitsPerFastShape);
                    queries.Add(query);
                }
            // Those of the thread that makes the world, which steps it.
            foreach (var list in IslandSearchLists) Reserve(list?.GetValue(null), IslandSearch);
            if (IslandPool?.GetValue(world) is Stack<Island> islands)
                for (int i = islands.Count; i < Islands; i++)
                {
                    var island = new Island();
                    Reserve(IslandBodies?.GetValue(island), BodiesPerIsland);
                    islands.Push(island);
                }
        }
        catch (Exception e) when (e is ArgumentException or InvalidCastException or TargetException or TargetInvocationException or MemberAccessException)
        {
            Log.Debug($"PhysicsWorld3D: the library's tables were left at their own sizes ({e.Message})");
        }
    }

    /// <summary>Room for a body's first contacts, made with the body.</summary>
    public static void PreSize(JBody body, int contacts)
    {
        Reserve(BodyContacts?.GetValue(body), contacts);
        Reserve(BodyConnections?.GetValue(body), contacts);
    }

    /// <summary>
    /// The tree's stack of freed nodes, which a removal fills with two nodes a shape (a mesh's every triangle) and
    /// which grows at each new high: <see cref="RoomToFree"/> keeps it as large as the tree.
    /// </summary>
    public static Stack<int>? FreeTreeNodes(JWorld world) => FreeNodes?.GetValue(world.DynamicTree) as Stack<int>;

    /// <summary>Room in the tree's free stack for every node the tree has, so taking shapes out never grows it.</summary>
    public static void RoomToFree(Stack<int>? freeNodes, DynamicTree tree) => freeNodes?.EnsureCapacity(tree.Nodes.Length);

    // Lists, sets, dictionaries, stacks and the library's own bags all take EnsureCapacity(int).
    private static void Reserve(object? table, int room)
    {
        if (table == null) return;
        Ensurers.GetOrAdd(table.GetType(), MakeEnsurer)?.Invoke(table, room);
    }

    private static Action<object, int>? Ensurer(Type type)
    {
        var method = type.GetMethod("EnsureCapacity", Instance, new[] { typeof(int) });
        if (method == null) return null;
        var table = Expression.Parameter(typeof(object));
        var room = Expression.Parameter(typeof(int));
        var call = Expression.Call(Expression.Convert(table, type), method, room);
        return Expression.Lambda<Action<object, int>>(Expression.Block(typeof(void), call), table, room).Compile();
    }
}
