using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Finds component and record types by the names content uses: the short name ("Ingredient"), the name with
/// enclosing types ("MeshAssets.IngredientData") or the full name. Scans the engine and every loaded assembly
/// that references it.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>>? byName;
    // Looked at, whether or not they reference the engine: the runtime's own assemblies are not asked again.
    private static readonly HashSet<Assembly> Seen = new();

    // Content asks for types while levels load and screens are tapped; the assemblies are only walked again
    // once another one has loaded.
    private static volatile bool assembliesLoaded = true;

    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => assembliesLoaded = true;

    /// <summary>The type of that name that can stand where <paramref name="expected"/> is asked for.</summary>
    public static Type? Find(string name, Type? expected = null)
    {
        lock (Gate)
        {
            EnsureScanned();
            if (!byName!.TryGetValue(name, out var list)) return null;
            Type? fit = null;
            int fits = 0;
            foreach (var t in list)
            {
                if (expected != null && !expected.IsAssignableFrom(t)) continue;
                fit = t;
                fits++;
            }
            if (fits == 1) return fit;
            if (fits > 1) TellAmbiguous(name, list, expected);
            return null;
        }
    }

    // Apart from Find: a lambda there would capture its parameter on every call.
    private static void TellAmbiguous(string name, List<Type> list, Type? expected) =>
        Log.Error($"Type name '{name}' is ambiguous ({string.Join(", ", list.Where(t => expected == null || expected.IsAssignableFrom(t)).Select(t => t.FullName))}); use the full name");

    private static void EnsureScanned()
    {
        if (byName == null || assembliesLoaded) Scan();
    }

    // Apart from EnsureScanned: its lambda's captured local would be made on every call.
    private static void Scan()
    {
        // Cleared before the walk: an assembly loading meanwhile is looked for on the next call.
        assembliesLoaded = false;
        byName ??= new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(EngineObject).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Seen.Add(asm) || asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
            Type[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                foreach (var n in NamesOf(t)) Add(n, t);
            }
        }
    }

    /// <summary>Forces a rescan, e.g. after a test assembly with content types was loaded late.</summary>
    public static void Refresh()
    {
        lock (Gate)
        {
            Seen.Clear();
            byName = null;
        }
    }

    private static IEnumerable<string> NamesOf(Type t)
    {
        yield return t.Name;
        var full = (t.FullName ?? t.Name).Replace('+', '.');
        yield return full;
        // Enclosing types without the namespace: "MeshAssets.IngredientData".
        if (t.DeclaringType != null)
        {
            var parts = new List<string>();
            for (var d = t; d != null; d = d.DeclaringType) parts.Insert(0, d.Name);
            yield return string.Join('.', parts);
        }
    }

    private static void Add(string name, Type t)
    {
        if (!byName!.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
