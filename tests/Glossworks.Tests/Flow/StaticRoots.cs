using System.Reflection;

namespace Glossworks.Tests.Flow;

/// <summary>
/// Which static field of the game's or the engine's types reaches an object, by a walk over fields: it names
/// what keeps a leaked object alive when a collection test fails.
/// </summary>
internal static class StaticRoots
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The first path found from a static field to the target, or null.</summary>
    public static string? PathTo(object target)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object value, string path)>();
        foreach (var type in OwnTypes())
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral) continue;
                Visit(SafeGet(f, null), type.Name + "." + f.Name, seen, queue);
            }
        while (queue.Count > 0)
        {
            var (o, path) = queue.Dequeue();
            if (ReferenceEquals(o, target)) return path;
            if (o is string or Type or MemberInfo or Assembly) continue;
            if (o is Array a)
            {
                if (a.GetType().GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in a) Visit(e, $"{path}[{i++}]", seen, queue);
                continue;
            }
            for (var t = o.GetType(); t != null; t = t.BaseType)
                foreach (var f in t.GetFields(Fields))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsPointer) Visit(SafeGet(f, o), path + "." + f.Name, seen, queue);
        }
        return null;
    }

    // The closed forms of generic bases too (a singleton's instance lives in SingletonCreate<GameManager>).
    private static IEnumerable<Type> OwnTypes() =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name is { } n && n.StartsWith("Glossworks", StringComparison.Ordinal))
            .SelectMany(Loadable)
            .SelectMany(t => Bases(t))
            .Distinct();

    private static IEnumerable<Type> Loadable(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static IEnumerable<Type> Bases(Type t)
    {
        for (var b = t; b != null; b = b.BaseType)
            if (!b.ContainsGenericParameters) yield return b;
    }

    private static object? SafeGet(FieldInfo f, object? owner)
    {
        try
        {
            return f.GetValue(owner);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void Visit(object? value, string path, HashSet<object> seen, Queue<(object, string)> queue)
    {
        if (value != null && !value.GetType().IsPrimitive && seen.Add(value)) queue.Enqueue((value, path));
    }
}
