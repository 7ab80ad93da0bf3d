/*
 * Gathers mesh recipes and material descriptions in memory, then turns them into JSON files in one
 * go. The shape helpers build a recipe and hand it to Mesh, and the material helpers do the same
 * through Material; both return a folder-and-name path that other content can refer to. A name may
 * be registered again with the same content, so a shared part can be asked for wherever it is
 * needed. Register everything before calling Save, because it deletes generated files whose names
 * are not in the set.
 */
using System.Numerics;

namespace Glossworks.Tools.ContentKit;

/// <summary>
/// Collects the meshes and materials a template uses, by name, and writes each as its own content file
/// (<c>FOLDER/Meshes/NAME.mesh.json</c>, <c>FOLDER/Materials/NAME.material.json</c>; the kitchen's by default).
/// </summary>
public sealed class ContentSet
{
    private readonly Dictionary<string, Json.Obj> meshes = new();
    private readonly Dictionary<string, Json.Obj> materials = new();

    /// <summary>
    /// Stays the same whatever folder the constructor is given, so a set for another folder still
    /// takes bare texture names from the kitchen.
    /// </summary>
    public const string TextureFolder = "Kitchen/Textures";

    public ContentSet(string folder = "Kitchen")
    {
        MeshFolder = folder + "/Meshes";
        MaterialFolder = folder + "/Materials";
    }

    public string MeshFolder { get; }
    public string MaterialFolder { get; }

    /// <summary>
    /// Equality is judged on the written JSON, so numbers that round alike count as the same, while
    /// the same keys in another order count as different. The recipe is kept, not copied: changing
    /// it afterwards changes what Save writes.
    /// </summary>
    public string Mesh(string name, Json.Obj recipe)
    {
        if (meshes.TryGetValue(name, out var old) && Json.Write(old) != Json.Write(recipe))
            throw new InvalidOperationException($"mesh {name} defined twice differently");
        meshes[name] = recipe;
        return $"{MeshFolder}/{name}";
    }

    public string RoundedBox(string name, Vector3 size, float radius, int segments = 3) =>
        Mesh(name, new Json.Obj { { "generator", "roundedBox" }, { "size", size }, { "radius", radius }, { "segments", segments } });

    public string Box(string name, Vector3 size) => Mesh(name, new Json.Obj { { "generator", "box" }, { "size", size } });

    public string Cylinder(string name, float radius, float height, int segments) =>
        Mesh(name, new Json.Obj { { "generator", "cylinder" }, { "radius", radius }, { "height", height }, { "segments", segments } });

    public string Sphere(string name, float radius, int segments, int rings) =>
        Mesh(name, new Json.Obj { { "generator", "sphere" }, { "radius", radius }, { "segments", segments }, { "rings", rings } });

    public string Capsule(string name, float radius, float height, int segments, int capRings) =>
        Mesh(name, new Json.Obj { { "generator", "capsule" }, { "radius", radius }, { "height", height }, { "segments", segments }, { "capRings", capRings } });

    public string Cone(string name, float radius, float height, int segments) =>
        Mesh(name, new Json.Obj { { "generator", "cone" }, { "radius", radius }, { "height", height }, { "segments", segments } });

    public string Torus(string name, float major, float minor, int segments, int tube) =>
        Mesh(name, new Json.Obj { { "generator", "torus" }, { "majorRadius", major }, { "minorRadius", minor }, { "segments", segments }, { "tubeSegments", tube } });

    public string Quad(string name, float width, float height) =>
        Mesh(name, new Json.Obj { { "generator", "quad" }, { "width", width }, { "height", height } });

    public string Plane(string name, float width, float depth) =>
        Mesh(name, new Json.Obj { { "generator", "plane" }, { "width", width }, { "depth", depth }, { "subdivisions", 1 } });

    /// <summary>
    /// The points go out in the order given; ToList copies them, so a caller may reuse its array.
    /// </summary>
    public string Lathe(string name, int segments, params Vector2[] profile) =>
        Mesh(name, new Json.Obj { { "generator", "lathe" }, { "segments", segments }, { "profile", profile.ToList() } });

    /// <summary>Any generator's recipe with its UVs projected on a plane ("xy" or "xz"), min at (0, 0) and max at (1, 1).</summary>
    public string Projected(string name, Json.Obj recipe, string plane, Vector2 min, Vector2 max)
    {
        // Adds the key to the caller's own object, so give each call a fresh recipe; one shared by
        // two names would end up with the last projection in both.
        recipe["uvProjection"] = new Json.Obj { { "plane", plane }, { "min", min }, { "max", max } };
        return Mesh(name, recipe);
    }

    /// <summary>A lit ("Standard") material; <paramref name="texture"/> names a picture under Kitchen/Textures.</summary>
    public string Lit(string name, string color, float gloss = 0.25f, float metallic = 0f, string? texture = null, bool glitter = false)
    {
        // Keys are written in the order they are first set: shader, colors, floats, textures. A
        // metallic value of zero or less and a missing texture leave their keys out, rather than
        // writing a zero or a null.
        var m = new Json.Obj { { "shader", "Standard" } };
        m["colors"] = glitter
            ? new Json.Obj { { "_BaseColor", color }, { "_SparkleColor", "#fff6d8" } }
            : new Json.Obj { { "_BaseColor", color } };
        var floats = new Json.Obj { { "_BaseGlossiness", gloss } };
        if (metallic > 0) floats["_BaseMetallic"] = metallic;
        if (glitter)
        {
            floats["_UseGlitterBase"] = 1f;
            floats["_GlitterDensity"] = 6f;
        }
        m["floats"] = floats;
        if (texture != null) m["textures"] = new Json.Obj { { "_BaseMap", TexturePath(texture) } };
        return Material(name, m);
    }

    /// <summary>A picture of the kitchen by its name, or any picture by its content path.</summary>
    private static string TexturePath(string texture) => texture.Contains('/') ? texture : $"{TextureFolder}/{texture}";

    /// <summary>An unlit material (pictures seen as they are: the sky, glowing lamps).</summary>
    public string Unlit(string name, string color, string? texture = null)
    {
        var m = new Json.Obj { { "shader", "Unlit" }, { "colors", new Json.Obj { { "_BaseColor", color } } } };
        if (texture != null) m["textures"] = new Json.Obj { { "_BaseMap", TexturePath(texture) } };
        return Material(name, m);
    }

    /// <summary>A see-through lit material drawn after the opaque ones.</summary>
    public string Glass(string name, string color, float gloss = 0.8f, bool unlit = false)
    {
        var m = new Json.Obj
        {
            { "shader", unlit ? "Unlit" : "Standard" }, { "renderQueue", "Transparent" },
            { "colors", new Json.Obj { { "_BaseColor", color } } },
        };
        // Unlit glass gets no floats, so the gloss argument has no effect there.
        if (!unlit) m["floats"] = new Json.Obj { { "_BaseGlossiness", gloss } };
        return Material(name, m);
    }

    /// <summary>
    /// Follows the same rule as Mesh, in a table of its own, so a mesh and a material may share a
    /// name.
    /// </summary>
    public string Material(string name, Json.Obj material)
    {
        if (materials.TryGetValue(name, out var old) && Json.Write(old) != Json.Write(material))
            throw new InvalidOperationException($"material {name} defined twice differently");
        materials[name] = material;
        return $"{MaterialFolder}/{name}";
    }

    public int MeshCount => meshes.Count;
    public int MaterialCount => materials.Count;

    /// <summary>Writes every mesh and material, removing stale generated files of those folders.</summary>
    public void Save(string contentRoot)
    {
        Write(contentRoot, MeshFolder, ".mesh.json", meshes);
        Write(contentRoot, MaterialFolder, ".material.json", materials);
    }

    /// <summary>
    /// Sweeps before writing, so a part dropped from a template leaves no file behind. An empty set
    /// clears the folder of files with this ending, and of two sets saved to one folder the later
    /// removes what it doesn't hold itself. Subfolders are not searched.
    /// </summary>
    private static void Write(string root, string folder, string ending, Dictionary<string, Json.Obj> items)
    {
        var dir = Path.Combine(root, folder);
        Directory.CreateDirectory(dir);
        // Cuts the whole double ending, so lamp.mesh.json is looked up as lamp; dropping just the
        // last extension would leave lamp.mesh, which is not the registered name.
        foreach (var old in Directory.GetFiles(dir, "*" + ending))
            if (!items.ContainsKey(Path.GetFileName(old)[..^ending.Length])) File.Delete(old);
        foreach (var (name, value) in items) Json.Save(Path.Combine(dir, name + ending), value);
    }
}
