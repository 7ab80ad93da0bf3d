/*
 * Holds a tree of named objects in memory and turns it into the JSON of a template. Callers build
 * the tree with Add and With, may still change poses, layers and component lists, and then call
 * ToJson on the root, which recurses through the children. The static helpers make mesh component
 * entries, vectors and aiming angles for such trees.
 */
using System.Numerics;

namespace Glossworks.Tools.ContentKit;

/// <summary>An object of a template being written: name, pose, components, children.</summary>
public sealed class Node
{
    public Node(string name, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null)
    {
        Name = name;
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public string Name { get; }
    public Vector3 Position { get; set; }
    public Vector3 Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public bool Active { get; set; } = true;
    public string? Layer { get; set; }
    public List<Json.Obj> Components { get; } = new();
    public List<Node> Children { get; } = new();

    /// <summary>
    /// Returns the child, not this node, so a chained call goes one level deeper; With returns this
    /// node and keeps adding to it.
    /// </summary>
    public Node Add(Node child)
    {
        Children.Add(child);
        return child;
    }

    public Node With(Json.Obj component)
    {
        Components.Add(component);
        return this;
    }

    public int Count => 1 + Children.Sum(c => c.Count);

    public Json.Obj ToJson()
    {
        // Only values that differ from the defaults are written: a plain node yields just its
        // name, and a scale of null or (1, 1, 1) is left out alike.
        var o = new Json.Obj { { "name", Name } };
        if (Layer != null) o["layer"] = Layer;
        if (!Active) o["active"] = false;
        var t = new Json.Obj();
        if (Position != Vector3.Zero) t["position"] = Position;
        if (Rotation != Vector3.Zero) t["rotation"] = Rotation;
        if (Scale is { } s && s != Vector3.One) t["scale"] = s;
        if (t.Count > 0) o["transform"] = t;
        if (Components.Count > 0) o["components"] = Components;
        if (Children.Count > 0) o["children"] = Children.Select(c => c.ToJson()).ToList();
        return o;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static Json.Obj MeshFilter(string mesh) => new() { { "type", "MeshFilter" }, { "sharedMesh", mesh } };

    public static Json.Obj MeshRenderer(params string[] materials) => new() { { "type", "MeshRenderer" }, { "materials", materials.ToList() } };

    /// <summary>The Euler angles (x pitch down, y turn) that make +z look from <paramref name="from"/> at <paramref name="to"/>.</summary>
    public static Vector3 LookAt(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // Negating Y makes a downward look positive: from (0, 0, 0) to (0, -1, 1) gives pitch 45
        // and yaw 0.
        float pitch = MathF.Atan2(-d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0);
    }
}
