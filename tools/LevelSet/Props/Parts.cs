using System.Numerics;

namespace Glossworks.Tools.LevelSet;

/// <summary>Small builders shared by the prop writers: a drawn part, a collider, a reference into the template.</summary>
public static class Parts
{
    public static Node Prop(Node parent, string name, string mesh, string material, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null) =>
        parent.Add(new Node(name, position, rotation, scale).With(Node.MeshFilter(mesh)).With(Node.MeshRenderer(material)));

    public static Json.Obj Ref(string path) => new() { { "$ref", path } };

    public static Json.Obj MeshCollider(string mesh) => new() { { "type", "MeshCollider" }, { "mesh", mesh } };

    public static Json.Obj Animator(string controller) => new() { { "type", "Animator" }, { "controller", controller } };

    /// <summary>A curve as content writes it: keys of (time, value) with smooth tangents.</summary>
    public static List<object> Curve(params (float t, float v)[] keys) => keys.Select(k => (object)new List<float> { k.t, k.v }).ToList();
}
