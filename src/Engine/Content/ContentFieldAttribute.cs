using System.Reflection;

namespace Glossworks.Engine;

/// <summary>
/// Marks a non-public field (or a property with a setter) as content: bound from JSON and copied when an
/// object is instantiated. Public instance fields are content unless marked [NonSerialized].
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute
{
}

/// <summary>One content member of a type: a field or a property.</summary>
internal sealed class ContentMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public ContentMember(FieldInfo f) { field = f; Name = f.Name; Type = f.FieldType; }
    public ContentMember(PropertyInfo p) { property = p; Name = p.Name; Type = p.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>The content members of each type, cached.</summary>
internal static class ContentMembers
{
    private static readonly Dictionary<Type, ContentMember[]> Cache = new();
    private static readonly Dictionary<Type, Dictionary<string, ContentMember>> ByName = new();
    private static readonly object Gate = new();

    public static ContentMember[] For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var members)) return members;
            var list = new List<ContentMember>();
            var seen = new HashSet<string>();
            // Walk from the most derived type up so a subclass's member hides its base's of the same name.
            for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    bool content = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute)) : f.IsDefined(typeof(ContentFieldAttribute));
                    if (content && seen.Add(f.Name)) list.Add(new ContentMember(f));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    if (p.GetCustomAttribute<ContentFieldAttribute>() == null || !p.CanWrite || !p.CanRead) continue;
                    if (p.GetIndexParameters().Length > 0) continue;
                    if (seen.Add(p.Name)) list.Add(new ContentMember(p));
                }
            }
            members = list.ToArray();
            Cache[type] = members;
            ByName[type] = members.ToDictionary(m => m.Name, StringComparer.Ordinal);
            return members;
        }
    }

    public static ContentMember? Find(Type type, string name)
    {
        For(type);
        lock (Gate) return ByName[type].TryGetValue(name, out var m) ? m : null;
    }
}
