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
    private static readonly HashSet<Assembly> Scanned = new();

    // Assemblies looked at and left out (they do not reference the engine): asked once, not at every look-up.
    private static readonly HashSet<Assembly> Skipped = new();

    // Set when an assembly loads: only then can a scan find anything new, so a look-up of a warm registry
    // neither lists the loaded assemblies nor reads what they reference.
    private static volatile bool assembliesChanged = true;

    static TypeRegistry() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => assembliesChanged = true;

    /// <summary>The type of that name that can stand where <paramref name="expected"/> is asked for.</summary>
    public static Type? Find(string name, Type? expected = null)
    {
        lock (Gate)
        {
            EnsureScanned();
            if (!byName!.TryGetValue(name, out var list)) return null;
            Type? fit = null;
            int count = 0;
            foreach (var t in list)
            {
                if (expected != null && !expected.IsAssignableFrom(t)) continue;
                fit = t;
                count++;
            }
            if (count == 1) return fit;
            if (count > 1) ReportAmbiguous(name, expected, list);
            return null;
        }
    }

    // Apart from the look-up: its lambdas would cost the look-up an allocation at every call.
    private static void ReportAmbiguous(string name, Type? expected, List<Type> list)
    {
        var fits = expected == null ? list : list.Where(expected.IsAssignableFrom).ToList();
        Log.Error($"Type name '{name}' is ambiguous ({string.Join(", ", fits.Select(t => t.FullName))}); use the full name");
    }

    private static void EnsureScanned()
    {
        if (byName != null && !assembliesChanged) return;
        assembliesChanged = false;
        byName ??= new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(EngineObject).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm) || Skipped.Contains(asm) || asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name))
            {
                Skipped.Add(asm);
                continue;
            }
            Scanned.Add(asm);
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
            Scanned.Clear();
            Skipped.Clear();
            byName = null;
            assembliesChanged = true;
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
