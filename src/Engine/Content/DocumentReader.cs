/*
 * Builds detached SceneObject trees from parsed JSON in two passes. The first walks the nodes
 * recursively, creates objects, transforms and components, applies the fixed keys at once, and
 * queues a PendingBind for whatever members remain. The second, Finish, binds that queue and then
 * resolves references, so a member can refer to an object that appears later in the document. The
 * passes share one BindContext, which receives the roots and the errors. An error carries a JSON
 * path and skips just the bad piece, so a returned tree may be partial.
 */
using System.Numerics;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// Builds object trees from content documents: a template is one node, a scene is {"objects": [nodes]}.
/// A node: "name", "tag", "layer", "active", "transform", "components", "children", and optionally
/// "template" to start from a copy of another template (its components are then overridden by type).
/// </summary>
internal static class DocumentReader
{
    /// <summary>
    /// Work held back until the tree exists. Skip names the keys the node pass has already
    /// consumed. Json is a view into its JsonDocument, which must stay undisposed until Finish has
    /// run.
    /// </summary>
    private sealed record PendingBind(object Target, JsonElement Json, string Path, HashSet<string> Skip);

    /// <summary>
    /// Matched by exact case, so "Name" is reported as unknown. "path" is accepted here but acted
    /// on only where a parent reads its children.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "layer", "active", "transform", "components", "children", "template", "path",
    };

    /// <summary>
    /// Serves twice: ReadTransform checks it to see whether a bind is needed at all, then passes it
    /// on as that bind's skip set.
    /// </summary>
    private static readonly HashSet<string> TransformKeys = new(StringComparer.Ordinal) { "type", "position", "rotation", "scale" };
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "enabled", "add" };

    /// <summary>
    /// Returns null only when the root is not an object; other errors still yield a tree.
    /// registerEarly runs once the objects exist but before their members are bound, so whatever it
    /// records is already in place if binding leads back to this template.
    /// </summary>
    public static SceneObject? ReadTemplate(JsonElement root, BindContext ctx, string defaultName, Action<SceneObject> registerEarly)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("$", "a template is one object node");
            return null;
        }
        var binds = new List<PendingBind>();
        ctx.PathsBelowRoot = true;
        var obj = ReadNode(root, null, "$", ctx, binds, defaultName);
        ctx.Roots.Add(obj);
        registerEarly(obj);
        Finish(binds, ctx);
        return obj;
    }

    /// <summary>
    /// Tests the shape only: {"objects": []} passes as an empty scene. The kind check comes first
    /// because TryGetProperty throws on an element that is not an object.
    /// </summary>
    public static bool IsSceneDocument(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out var objects) &&
        objects.ValueKind == JsonValueKind.Array;

    public static List<SceneObject> ReadScene(JsonElement root, BindContext ctx)
    {
        var result = new List<SceneObject>();
        if (!IsSceneDocument(root))
        {
            ctx.Error("$", "a scene is {\"objects\": [ ... ]}");
            return result;
        }
        var objects = root.GetProperty("objects");
        var binds = new List<PendingBind>();
        int i = 0;
        foreach (var node in objects.EnumerateArray())
        {
            // The index advances for rejected entries too, so paths match the document rather than
            // the result. With [node, 5, node], the result holds two objects and the second has
            // the path $.objects[2].
            var path = $"$.objects[{i++}]";
            if (node.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(path, "expected an object node");
                continue;
            }
            var obj = ReadNode(node, null, path, ctx, binds, "SceneObject");
            result.Add(obj);
            ctx.Roots.Add(obj);
        }
        // Runs once after the loop, not per root, so members of the first object can refer to the
        // last.
        Finish(binds, ctx);
        return result;
    }

    /// <summary>
    /// Binds run in queue order: a node's transform, its components, then its children.
    /// ResolveReferences comes last so that it sees everything the binds left in the context.
    /// </summary>
    private static void Finish(List<PendingBind> binds, BindContext ctx)
    {
        foreach (var b in binds) ContentBinder.Bind(b.Target, b.Json, b.Path, ctx, b.Skip);
        ctx.ResolveReferences();
    }

    /// <summary>
    /// Creates the object first, from a template copy or new, then lays the node's keys over it, so
    /// keys that are absent keep the copy's values. A null parent means a root; children attach
    /// themselves through parent, which is why the recursive call ignores the result.
    /// </summary>
    private static SceneObject ReadNode(JsonElement node, Transform? parent, string path, BindContext ctx,
        List<PendingBind> binds, string defaultName)
    {
        // An unknown key is reported but does not stop the node. Names starting with '$' pass
        // silently, which leaves room for notes such as "$comment".
        foreach (var p in node.EnumerateObject())
            if (!NodeKeys.Contains(p.Name) && !p.Name.StartsWith('$'))
                ctx.Error($"{path}.{p.Name}", $"unknown node key '{p.Name}' (keys: {string.Join(", ", NodeKeys)})");

        SceneObject obj;
        bool fromTemplate = false;
        if (node.TryGetProperty("template", out var tpl) && tpl.ValueKind == JsonValueKind.String)
        {
            var proto = ctx.Library.LoadTemplate(tpl.GetString()!);
            if (proto == null)
            {
                ctx.Error($"{path}.template", $"no template named '{tpl.GetString()}'");
                // A bare object takes the missing template's place so that the node's other keys
                // and children are still read and checked. fromTemplate stays false, as there are
                // no copied components to override.
                obj = SceneObject.CreateDetached(defaultName);
            }
            else
            {
                // The keys below modify this object, so they must land on a copy and not on the
                // template that LoadTemplate returned.
                obj = ObjectCloner.CloneDetached(proto);
                fromTemplate = true;
            }
        }
        else
        {
            obj = SceneObject.CreateDetached(defaultName, MakeTransform(node, path, ctx));
        }

        if (node.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) obj.Name = name.GetString()!;
            else ctx.Error($"{path}.name", "expected a text");
        }
        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) obj.Tag = tag.GetString()!;
            else ctx.Error($"{path}.tag", "expected a text");
        }
        // The current layer is the fallback, so a bad value leaves a template copy on the layer it
        // came with.
        if (node.TryGetProperty("layer", out var layer)) obj.Layer = ReadLayer(layer, $"{path}.layer", ctx, obj.Layer);
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveSelfRaw(active.GetBoolean());
            else ctx.Error($"{path}.active", "expected true or false");
        }
        if (parent != null) obj.Transform.SetParentRaw(parent);
        if (node.TryGetProperty("transform", out var tr)) ReadTransform(obj.Transform, tr, $"{path}.transform", ctx, binds);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) ctx.Error($"{path}.components", "expected an array");
            else
            {
                int i = 0;
                foreach (var c in comps.EnumerateArray()) ReadComponent(obj, c, $"{path}.components[{i++}]", ctx, binds, fromTemplate);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) ctx.Error($"{path}.children", "expected an array");
            else
            {
                int i = 0;
                foreach (var child in children.EnumerateArray())
                {
                    var childPath = $"{path}.children[{i++}]";
                    if (child.ValueKind != JsonValueKind.Object)
                    {
                        ctx.Error(childPath, "expected an object node");
                        continue;
                    }
                    // A string "path" changes a descendant that already exists; otherwise a new
                    // child is made. Entries apply in document order to the tree as it stands by
                    // then.
                    if (child.TryGetProperty("path", out var patchPath) && patchPath.ValueKind == JsonValueKind.String)
                        PatchNode(obj, patchPath.GetString()!, child, childPath, ctx, binds);
                    else
                        ReadNode(child, obj.Transform, childPath, ctx, binds, "SceneObject");
                }
            }
        }
        return obj;
    }

    /// <summary>Applies a node's keys to an existing descendant of a template copy.</summary>
    private static void PatchNode(SceneObject owner, string relPath, JsonElement node, string path, BindContext ctx,
        List<PendingBind> binds)
    {
        // The path is looked up from owner, not from the document root. If nothing is found the
        // whole entry is dropped, including its components and children.
        var target = owner.Transform.Find(relPath)?.SceneObject;
        if (target == null)
        {
            ctx.Error($"{path}.path", $"no child '{relPath}' under '{owner.Name}' to change");
            return;
        }
        if (node.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) target.Name = name.GetString()!;
        if (node.TryGetProperty("tag", out var tag) && tag.ValueKind == JsonValueKind.String) target.Tag = tag.GetString()!;
        if (node.TryGetProperty("layer", out var layer)) target.Layer = ReadLayer(layer, $"{path}.layer", ctx, target.Layer);
        if (node.TryGetProperty("active", out var active) && active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            target.SetActiveSelfRaw(active.GetBoolean());
        if (node.TryGetProperty("transform", out var tr)) ReadTransform(target.Transform, tr, $"{path}.transform", ctx, binds);
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            // Passing true lets an entry change the target's existing component of that type
            // instead of adding a second one.
            foreach (var c in comps.EnumerateArray()) ReadComponent(target, c, $"{path}.components[{i++}]", ctx, binds, true);
        }
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var child in children.EnumerateArray())
                if (child.ValueKind == JsonValueKind.Object)
                    ReadNode(child, target.Transform, $"{path}.children[{i++}]", ctx, binds, "SceneObject");
        }
    }

    /// <summary>
    /// The transform's type has to be known before the object is created, so it is read ahead of
    /// the other transform keys. Null leaves the choice to CreateDetached. A "transform" that is
    /// not an object returns null without an error because ReadTransform reports it later.
    /// </summary>
    private static Transform? MakeTransform(JsonElement node, string path, BindContext ctx)
    {
        if (!node.TryGetProperty("transform", out var tr) || tr.ValueKind != JsonValueKind.Object) return null;
        if (!tr.TryGetProperty("type", out var typeName)) return null;
        var type = typeName.ValueKind == JsonValueKind.String ? TypeRegistry.Find(typeName.GetString()!, typeof(Transform)) : null;
        if (type == null || type.IsAbstract)
        {
            ctx.Error($"{path}.transform.type", $"no transform kind '{typeName.GetRawText()}'");
            return null;
        }
        return (Transform)Activator.CreateInstance(type)!;
    }

    /// <summary>
    /// Writes only the keys that are present and convertible: a node giving just "position" keeps
    /// the rotation and scale of its template copy.
    /// </summary>
    private static void ReadTransform(Transform t, JsonElement tr, string path, BindContext ctx, List<PendingBind> binds)
    {
        if (tr.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "expected an object");
            return;
        }
        if (tr.TryGetProperty("position", out var p) && Read<Vector3>(p, $"{path}.position", ctx, out var pos)) t.LocalPosition = pos;
        if (tr.TryGetProperty("rotation", out var r) && Read<Quaternion>(r, $"{path}.rotation", ctx, out var rot)) t.LocalRotation = rot;
        if (tr.TryGetProperty("scale", out var s) && Read<Vector3>(s, $"{path}.scale", ctx, out var scale)) t.LocalScale = scale;
        // The usual pose-only transform queues nothing. One extra key, as in {"position": ...,
        // "width": 3}, queues a single bind, with the pose keys skipped because they are already
        // applied.
        bool more = false;
        foreach (var prop in tr.EnumerateObject())
            if (!TransformKeys.Contains(prop.Name)) more = true;
        if (more) binds.Add(new PendingBind(t, tr, path, TransformKeys));
    }

    /// <summary>
    /// Converts immediately instead of queueing. A null result fails the type test as well, and
    /// false tells the caller to leave its current value alone.
    /// </summary>
    private static bool Read<T>(JsonElement json, string path, BindContext ctx, out T value)
    {
        value = default!;
        if (!ContentBinder.TryConvert(json, typeof(T), path, ctx, _ => { }, null, out var v) || v is not T typed) return false;
        value = typed;
        return true;
    }

    /// <summary>
    /// Numbers must be whole and from 0 to 31: 31 is returned, while 32 and 2.5 drop through to the
    /// last error. Names go through the world's layer table, where a negative result means not
    /// found.
    /// </summary>
    private static int ReadLayer(JsonElement layer, string path, BindContext ctx, int fallback)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (layer.ValueKind == JsonValueKind.String)
        {
            int l = ctx.Library.World.Layers.NameToLayer(layer.GetString()!);
            if (l >= 0) return l;
            ctx.Error(path, $"no layer named '{layer.GetString()}' in layers.json");
            return fallback;
        }
        ctx.Error(path, "expected a layer name or a number from 0 to 31");
        return fallback;
    }

    /// <summary>
    /// mayOverride is true for template copies and patched nodes. "add": true turns it off for one
    /// entry, which is how an object gets a second component of a type it already has.
    /// </summary>
    private static void ReadComponent(SceneObject obj, JsonElement json, string path, BindContext ctx, List<PendingBind> binds,
        bool mayOverride)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(path, "expected a component object");
            return;
        }
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            ctx.Error(path, "a component needs a \"type\"");
            return;
        }
        var type = TypeRegistry.Find(typeName.GetString()!, typeof(Component));
        if (type == null || type.IsAbstract)
        {
            ctx.Error($"{path}.type", $"no component type '{typeName.GetString()}'");
            return;
        }
        // Covers subclasses of Transform too. ObjectCloner copies the transform separately and
        // starts its component loop at index 1, so a transform added here would be copied as an
        // ordinary component.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            ctx.Error($"{path}.type", "the transform is set with the node's \"transform\" key");
            return;
        }
        bool add = json.TryGetProperty("add", out var addFlag) && addFlag.ValueKind == JsonValueKind.True;
        Component? component = null;
        // The match is on the exact type, so a subclass does not count, and the first one found
        // wins. Two entries of the same type without "add" therefore both change the same
        // component.
        if (mayOverride && !add)
            foreach (var c in obj.components)
                if (c.GetType() == type) { component = c; break; }
        if (component == null)
        {
            try
            {
                // nonPublic admits private parameterless constructors. An exception thrown inside
                // the constructor arrives wrapped by reflection, hence the inner message below. On
                // failure nothing has been added to the object yet.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e)
            {
                ctx.Error(path, $"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}");
                return;
            }
            component.SceneObject = obj;
            obj.components.Add(component);
        }
        // Applied right away, before the members are bound. Without the key, an overridden
        // component keeps the flag it was copied with.
        if (json.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.SetEnabledRaw(enabled.GetBoolean());
            else ctx.Error($"{path}.enabled", "expected true or false");
        }
        binds.Add(new PendingBind(component, json, path, ComponentKeys));
    }
}
