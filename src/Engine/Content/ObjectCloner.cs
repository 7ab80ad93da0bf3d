using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// Deep copies of object trees and records. Content members are copied; records, lists and arrays are
/// copied by value; references to objects and components inside the copied tree point to their copies,
/// references outside it (assets, other scene objects) stay as they were.
/// </summary>
public static class ObjectCloner
{
    internal static SceneObject Instantiate(SceneObject original, Transform? parent, bool keepWorldPose,
        Vector3? position, Quaternion? rotation)
    {
        if (original == null) throw new ArgumentNullException(nameof(original));
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot instantiate destroyed {original}");
        var world = World.Current ?? throw new InvalidOperationException("no world is running");
        var copy = CloneDetached(original);
        var t = copy.Transform;
        if (position.HasValue || rotation.HasValue)
        {
            // Pose given in world space.
            var wp = position ?? original.Transform.Position;
            var wr = rotation ?? original.Transform.Rotation;
            if (parent != null)
            {
                t.LocalPosition = parent.InverseTransformPoint(wp);
                t.LocalRotation = Quaternion.Inverse(parent.Rotation) * wr;
            }
            else
            {
                t.LocalPosition = wp;
                t.LocalRotation = wr;
            }
        }
        else if (parent != null && keepWorldPose && !original.IsTemplate)
        {
            t.LocalPosition = parent.InverseTransformPoint(original.Transform.Position);
            t.LocalRotation = Quaternion.Inverse(parent.Rotation) * original.Transform.Rotation;
        }
        else if (!original.IsTemplate && original.Transform.Parent != null && parent == null)
        {
            // A copy of a nested live object lands at the root where the original stands.
            t.LocalPosition = original.Transform.Position;
            t.LocalRotation = original.Transform.Rotation;
            t.LocalScale = original.Transform.LossyScale;
        }
        world.Attach(copy, parent, parent == null ? original.Scene : null);
        return copy;
    }

    // The working map and component pairs of the last copy, cleared and kept for the next (a level's load copies
    // a dozen trees of a hundred objects); a copy made while another is under way makes its own.
    [ThreadStatic] private static Dictionary<object, object>? keptMap;
    [ThreadStatic] private static List<(Component source, Component copy)>? keptPairs;

    // Past this a copy's map is let go rather than kept at its size.
    private const int MaxKeptEntries = 4096;

    /// <summary>A detached deep copy of a tree: not in any scene, no hook has run.</summary>
    internal static SceneObject CloneDetached(SceneObject original)
    {
        var map = keptMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = keptPairs ?? new List<(Component, Component)>();
        keptMap = null;
        keptPairs = null;
        try
        {
            var copy = CloneStructure(original, null, map, pairs);
            CopyAllMembers(map, pairs);
            return copy;
        }
        finally
        {
            if (map.Count <= MaxKeptEntries)
            {
                map.Clear();
                pairs.Clear();
                keptMap = map;
                keptPairs = pairs;
            }
        }
    }

    /// <summary>The component of the copy that stands where the original's stood.</summary>
    internal static T Counterpart<T>(T original, SceneObject copyRoot) where T : Component
    {
        // The copy skips destroyed components, so count live ones.
        int index = 0;
        foreach (var c in original.SceneObject.components)
        {
            if (c == original) break;
            if (!c.IsDestroyed) index++;
        }
        return (T)copyRoot.components[index];
    }

    private static SceneObject CloneStructure(SceneObject source, Transform? parent, Dictionary<object, object> map,
        List<(Component source, Component copy)> pairs)
    {
        var transform = (Transform)Activator.CreateInstance(source.Transform.GetType())!;
        var copy = SceneObject.CreateDetached(source.Name, transform);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveSelfRaw(source.ActiveSelf);
        transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = transform;
        pairs.Add((source.Transform, transform));
        if (parent != null) transform.SetParentRaw(parent);
        copy.components.EnsureCapacity(source.components.Count);
        transform.EnsureChildCapacity(source.Transform.children.Count);
        for (int i = 1; i < source.components.Count; i++)
        {
            var c = source.components[i];
            if (c.IsDestroyed) continue;
            Component cc;
            try
            {
                cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"copying {c}");
                continue;
            }
            cc.SceneObject = copy;
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in source.Transform.children)
        {
            if (child.IsDestroyed) continue;
            CloneStructure(child.SceneObject, transform, map, pairs);
        }
        return copy;
    }

    private static void CopyAllMembers(Dictionary<object, object> map, List<(Component source, Component copy)> pairs)
    {
        // The tree's components in the order they were made; copying records adds entries to the map, not here.
        foreach (var (sc, dc) in pairs)
        {
            dc.SetEnabledRaw(sc.Enabled);
            CopyMembers(sc, dc, map);
            if (dc is ICloneCallback cb)
            {
                try
                {
                    cb.OnCloned(sc, o => o is EngineObject e && map.TryGetValue(e, out var m) ? m : o);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"finishing the copy of {sc}");
                }
            }
        }
    }

    private static void CopyMembers(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var m in ContentMembers.For(src.GetType()))
        {
            try
            {
                m.Set(dst, CopyValue(m.Get(src), map));
            }
            catch (Exception e)
            {
                Log.Exception(e, $"copying {src.GetType().Name}.{m.Name}");
            }
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        if (type.IsValueType)
        {
            // Plain structs (vectors, colours, keys) copy by value; structs holding lists are rare enough.
            return value;
        }
        if (map.TryGetValue(value, out var already)) return already;
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            map[value] = copy;
            // Elements that copy by value are copied whole, not one boxed element at a time.
            if (element.IsValueType) Array.Copy(array, copy, array.Length);
            else for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ListCopier(type)(value, map);
        if (value is IDictionary dict && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        object record;
        try
        {
            record = type.GetConstructor(Type.EmptyTypes) != null
                ? Activator.CreateInstance(type)!
                : RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"copying a {type.Name}");
            return value;
        }
        map[value] = record;
        CopyMembers(value, record, map);
        return record;
    }

    private delegate object ListCopy(object list, Dictionary<object, object> map);

    private static readonly Dictionary<Type, ListCopy> ListCopiers = new();

    /// <summary>The copier of that list type, made at its first copy.</summary>
    private static ListCopy ListCopier(Type listType)
    {
        lock (ListCopiers)
        {
            if (ListCopiers.TryGetValue(listType, out var copier)) return copier;
            var method = typeof(ObjectCloner).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(listType.GetGenericArguments()[0]);
            copier = method.CreateDelegate<ListCopy>();
            ListCopiers[listType] = copier;
            return copier;
        }
    }

    // Typed, so neither the items nor the walk over them are boxed.
    private static object CopyList<T>(object value, Dictionary<object, object> map)
    {
        var list = (List<T>)value;
        var copy = new List<T>(list.Count);
        map[value] = copy;
        if (typeof(T).IsValueType) copy.AddRange(list);
        else for (int i = 0; i < list.Count; i++) copy.Add((T)CopyValue(list[i], map)!);
        return copy;
    }

    /// <summary>A deep copy of a plain record (not an engine object).</summary>
    public static T CloneRecord<T>(T record) where T : class
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        return (T)CopyValue(record, map)!;
    }

    /// <summary>A deep copy of a data asset, as its own new asset.</summary>
    public static T CloneAsset<T>(T asset) where T : DataAsset
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = (T)Activator.CreateInstance(asset.GetType(), nonPublic: true)!;
        map[asset] = copy;
        copy.Name = asset.Name;
        CopyMembers(asset, copy, map);
        return copy;
    }
}
