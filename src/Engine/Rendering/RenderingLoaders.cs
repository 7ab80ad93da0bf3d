/*
 * Turns content files into textures, sprites, materials and meshes. Register ties each asset type
 * and its file endings to a load method; each method takes a request and returns the finished
 * object, or null when nothing usable can be made. The JSON loaders share a pattern: parse, make a
 * BindContext that carries the library and the file's relative path for messages, then bind or
 * read the values. Sprites and materials fetch their pictures back through the library. Meshes go
 * through MeshRecipes, where a generator name picks a Recipe whose fields are filled from the JSON
 * before it builds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Glossworks.Engine;

/// <summary>
/// Content kinds of drawing: ".png" pictures (as textures, or as sprites of the whole picture),
/// ".sprite.json" sprites of part of a picture, ".material.json" materials and ".mesh.json" meshes made by
/// a generator. Every problem is logged with the file and the JSON path; what can be read still loads.
/// </summary>
internal static class RenderingLoaders
{
#pragma warning disable CA2255
    /// <summary>
    /// Runs by itself at module load, so the loaders are registered before code of this module can
    /// ask for content.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        AssetLoaders.Register(new AssetLoader(typeof(Texture2D), new[] { ".png" }, LoadTexture));
        // ".png" is registered for two types, so the type asked for decides whether a picture
        // comes back as a texture or as a sprite.
        AssetLoaders.Register(new AssetLoader(typeof(Sprite), new[] { ".sprite.json", ".png" }, LoadSprite));
        AssetLoaders.Register(new AssetLoader(typeof(Material), new[] { ".material.json" }, LoadMaterial));
        AssetLoaders.Register(new AssetLoader(typeof(Mesh), new[] { ".mesh.json" }, LoadMesh));
    }

    private static EngineObject? LoadTexture(AssetLoadRequest r)
    {
        var tex = PngCodec.Decode(File.ReadAllBytes(r.FilePath), Path.GetFileName(r.ResourcePath), r.Library.Relative(r.FilePath));
        return tex;
    }

    /// <summary>
    /// Takes one of two routes by file ending: a bare picture becomes a sprite with fixed settings,
    /// while a JSON file names its picture and may choose a part of it, a pivot and a scale.
    /// </summary>
    private static EngineObject? LoadSprite(AssetLoadRequest r)
    {
        var name = Path.GetFileName(r.ResourcePath);
        if (r.FilePath.EndsWith(".png", StringComparison.Ordinal))
        {
            // Asks for the same resource path again, this time as a Texture2D, so decoding stays
            // with the texture loader. At 100 pixels per unit a 200 x 100 picture is drawn 2 units
            // wide and 1 high, centred on its pivot.
            var whole = r.Library.Load<Texture2D>(r.ResourcePath);
            return whole == null ? null : Sprite.Create(whole, new Vector2(0.5f, 0.5f), 100f, name);
        }
        // The parsed elements belong to this document and can't be read once it is disposed, so
        // all values have to be taken out before the method returns.
        using var doc = r.Library.ParseFile(r.FilePath);
        if (doc == null) return null;
        var ctx = new BindContext(r.Library, r.Library.Relative(r.FilePath));
        var sheet = new SpriteFile();
        ContentBinder.Bind(sheet, doc.RootElement, "$", ctx);
        // Checked here because LoadTextureFor treats an empty name as "no picture" and returns
        // null without a message.
        if (string.IsNullOrWhiteSpace(sheet.texture))
        {
            ctx.Error("$.texture", "a sprite names its picture");
            return null;
        }
        var tex = LoadTextureFor(sheet.texture, "$.texture", ctx);
        if (tex == null) return null;
        // A missing rect means the whole picture, which can only be worked out once the texture,
        // and so its size, is known.
        var rect = sheet.rect ?? new Rect(0, 0, tex.Width, tex.Height);
        // Intersects the rect with the picture. For a 64 x 64 picture, x 48 with width 32 ends at
        // 80 and is cut to 64, leaving a width of 16. A rect starting at x 100 gets a width of 64
        // - 100 = -36, which the next test catches along with rects of no size.
        var clipped = Rect.FromMinMax(Vector2.Max(rect.Min, Vector2.Zero), Vector2.Min(rect.Max, new Vector2(tex.Width, tex.Height)));
        if (clipped.Width <= 0 || clipped.Height <= 0)
        {
            ctx.Error("$.rect", $"{rect} lies outside the {tex.Width} x {tex.Height} picture; using the whole picture");
            clipped = new Rect(0, 0, tex.Width, tex.Height);
        }
        else if (clipped != rect) ctx.Warning("$.rect", $"{rect} reaches outside the picture; clipped to {clipped}");
        float ppu = sheet.pixelsPerUnit;
        if (ppu <= 0)
        {
            ctx.Error("$.pixelsPerUnit", $"must be above 0, was {ppu}; using 100");
            ppu = 100f;
        }
        // The pivot is a fraction of the clipped rect, not of the one written. In the example
        // above, a pivot of 0.5 falls on pixel 56 instead of 64.
        return new Sprite(tex, clipped, sheet.pivot, ppu, name) { Border = sheet.border };
    }

    // Filled by the content binder.
#pragma warning disable CS0649
    private sealed class SpriteFile
    {
        public string? texture;
        /// <summary>
        /// Nullable so that a rect left out can be told from one that was written.
        /// </summary>
        public Rect? rect;
        /// <summary>
        /// The starting values here are the defaults for sprites, the same centre and 100 pixels
        /// per unit that a bare ".png" gets.
        /// </summary>
        public Vector2 pivot = new(0.5f, 0.5f);
        public float pixelsPerUnit = 100f;
        public Vector4 border;
    }
#pragma warning restore CS0649

    // ---- materials --------------------------------------------------------------------------------

    private static EngineObject? LoadMaterial(AssetLoadRequest r)
    {
        using var doc = r.Library.ParseFile(r.FilePath);
        if (doc == null) return null;
        var ctx = new BindContext(r.Library, r.Library.Relative(r.FilePath));
        var root = doc.RootElement;
        // EnumerateObject throws on anything but an object, so the kind has to be tested first.
        if (root.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("$", "a material is a JSON object");
            return null;
        }
        // Starts as a complete material with the default shader. Each entry below changes only its
        // own part, so a bad entry is logged and leaves the rest of the material usable.
        var material = new Material(Material.DefaultShader, Path.GetFileName(r.ResourcePath));
        foreach (var p in root.EnumerateObject())
        {
            var path = $"$.{p.Name}";
            switch (p.Name)
            {
                case "shader":
                    if (p.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(p.Value.GetString()))
                        material.Shader = p.Value.GetString()!;
                    else ctx.Error(path, $"expected a shader name, found {BindContext.Describe(p.Value)}; using {Material.DefaultShader}");
                    break;
                case "renderQueue":
                    // A number such as 2.5 fails TryGetInt32, is no string either, and so ends in
                    // the error with the queue unchanged. The two names are matched with exact
                    // case.
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var q)) material.RenderQueue = q;
                    else if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is "Opaque" or "Transparent")
                        material.RenderQueue = p.Value.GetString() == "Opaque" ? Material.OpaqueQueue : Material.TransparentQueue;
                    else ctx.Error(path, $"expected a whole number, \"Opaque\" or \"Transparent\", found {BindContext.Describe(p.Value)}");
                    break;
                case "colors":
                    // The cast in the callback unboxes, which works only for the exact type, so
                    // the type passed to ReadProperties and the cast must be changed together.
                    ReadProperties(p.Value, path, ctx, typeof(Color), (k, v) => material.SetColor(k, (Color)v));
                    break;
                case "floats":
                    ReadProperties(p.Value, path, ctx, typeof(float), (k, v) => material.SetFloat(k, (float)v));
                    break;
                case "vectors":
                    ReadProperties(p.Value, path, ctx, typeof(Vector4), (k, v) => material.SetVector(k, (Vector4)v));
                    break;
                case "textures":
                    ReadTextures(p.Value, path, ctx, material);
                    break;
                default:
                    ctx.Error(path, "a material has \"shader\", \"renderQueue\", \"colors\", \"floats\", \"vectors\" and \"textures\"");
                    break;
            }
        }
        return material;
    }

    private static bool IsPropertyObject(JsonElement json, string path, BindContext ctx)
    {
        if (json.ValueKind == JsonValueKind.Object) return true;
        ctx.Error(path, $"expected an object of property names, found {BindContext.Describe(json)}");
        return false;
    }

    /// <summary>
    /// Converts each member to the given type and hands it to the callback under its own name. A
    /// member that fails to convert, or converts to null, is skipped and the others are still set.
    /// </summary>
    private static void ReadProperties(JsonElement json, string path, BindContext ctx, Type type, Action<string, object> set)
    {
        if (!IsPropertyObject(json, path, ctx)) return;
        foreach (var p in json.EnumerateObject())
            if (ContentBinder.TryConvert(p.Value, type, $"{path}.{p.Name}", ctx, _ => { }, null, out var v) && v != null)
                set(p.Name, v);
    }

    private static void ReadTextures(JsonElement json, string path, BindContext ctx, Material material)
    {
        if (!IsPropertyObject(json, path, ctx)) return;
        foreach (var p in json.EnumerateObject())
        {
            var propPath = $"{path}.{p.Name}";
            // A texture is written either as an object with offset and scale or as a plain name.
            // The plain form leaves offset and scale untouched, and JSON null sets the slot to no
            // picture.
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                var slot = new TextureSlot();
                ContentBinder.Bind(slot, p.Value, propPath, ctx);
                // If the picture isn't found, null is set and the offset and scale are still
                // applied.
                material.SetTexture(p.Name, LoadTextureFor(slot.texture, $"{propPath}.texture", ctx));
                material.SetTextureOffset(p.Name, slot.offset);
                material.SetTextureScale(p.Name, slot.scale);
            }
            else if (p.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                material.SetTexture(p.Name, LoadTextureFor(p.Value.GetString(), propPath, ctx));
            else ctx.Error(propPath, $"expected a picture name or {{\"texture\", \"offset\", \"scale\"}}, found {BindContext.Describe(p.Value)}");
        }
    }

    /// <summary>
    /// An empty or null name means "no picture" and returns null silently; a name that doesn't load
    /// returns null with an error at the given JSON path. Callers that require a picture must check
    /// for the empty name themselves.
    /// </summary>
    private static Texture2D? LoadTextureFor(string? name, string path, BindContext ctx)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var tex = ctx.Library.Load<Texture2D>(name);
        if (tex == null) ctx.Error(path, $"no picture named '{name}' in the content");
        return tex;
    }

#pragma warning disable CS0649
    private sealed class TextureSlot
    {
        public string? texture;
        public Vector2 offset;
        /// <summary>
        /// Needs its starting value: a Vector2 left at its default is (0, 0), which would squeeze
        /// the picture to a single point.
        /// </summary>
        public Vector2 scale = Vector2.One;
    }
#pragma warning restore CS0649

    // ---- meshes -----------------------------------------------------------------------------------

    private static EngineObject? LoadMesh(AssetLoadRequest r)
    {
        using var doc = r.Library.ParseFile(r.FilePath);
        if (doc == null) return null;
        var ctx = new BindContext(r.Library, r.Library.Relative(r.FilePath));
        var root = doc.RootElement;
        // The order of the tests matters, as TryGetProperty throws when the root isn't an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("generator", out var g) || g.ValueKind != JsonValueKind.String)
        {
            ctx.Error("$.generator", $"a mesh names its generator: {string.Join(", ", MeshRecipes.Names)}");
            return null;
        }
        var recipe = MeshRecipes.Create(g.GetString()!);
        if (recipe == null)
        {
            ctx.Error("$.generator", $"no generator '{g.GetString()}' ({string.Join(", ", MeshRecipes.Names)})");
            return null;
        }
        // The recipe's type was chosen by "generator", which is no field of it, so that name is
        // passed separately to the binder.
        ContentBinder.Bind(recipe, root, "$", ctx, new HashSet<string> { "generator" });
        var mesh = recipe.Build(ctx);
        // A recipe that returns null has already logged why.
        if (mesh == null) return null;
        mesh.Name = Path.GetFileName(r.ResourcePath);
        // Has to follow Build, since the projection is computed from the finished vertices and
        // replaces the UVs the generator made.
        recipe.uvProjection?.Apply(mesh, ctx);
        return mesh;
    }
}

/// <summary>The parameters of each generator as content writes them.</summary>
internal static class MeshRecipes
{
    /// <summary>
    /// Adding a generator takes a Recipe class and a row here; the error messages pick up its name
    /// through Names. The functions make a new recipe for each mesh, so values bound from one file
    /// can't carry over to the next.
    /// </summary>
    private static readonly (string Name, Func<Recipe> Create)[] Generators =
    {
        ("box", () => new BoxRecipe()),
        ("roundedBox", () => new RoundedBoxRecipe()),
        ("sphere", () => new SphereRecipe()),
        ("cylinder", () => new CylinderRecipe()),
        ("cone", () => new ConeRecipe()),
        ("capsule", () => new CapsuleRecipe()),
        ("torus", () => new TorusRecipe()),
        ("quad", () => new QuadRecipe()),
        ("plane", () => new PlaneRecipe()),
        ("lathe", () => new LatheRecipe()),
    };

    /// <summary>
    /// Must stay below Generators: static fields are initialised in the order they are written, and
    /// above it the array would still be null.
    /// </summary>
    public static readonly string[] Names = Array.ConvertAll(Generators, g => g.Name);

    /// <summary>
    /// Names are compared with exact case, so "Box" finds nothing; null tells the caller to report
    /// the unknown name.
    /// </summary>
    public static Recipe? Create(string generator)
    {
        foreach (var g in Generators)
            if (g.Name == generator) return g.Create();
        return null;
    }

    /// <summary>
    /// The public fields of a recipe are the parameter names used in ".mesh.json" files and their
    /// starting values are the defaults, so renaming a field or changing its value affects existing
    /// content.
    /// </summary>
    internal abstract class Recipe
    {
        /// <summary>Optional for every generator: the UVs replaced by a flat projection.</summary>
        public UvProjection? uvProjection;

        /// <summary>
        /// Returns null when the parameters can't make a mesh. An override must log the reason
        /// itself, because LoadMesh then returns null without a message.
        /// </summary>
        public abstract Mesh? Build(BindContext ctx);
    }

    /// <summary>
    /// UVs from the vertex positions on a plane ("xy" seen from the front, "xz" from above): <c>min</c> maps to
    /// (0, 0) and <c>max</c> to (1, 1), so a picture can be laid over a face or a surface as drawn; a min above
    /// its max mirrors that axis.
    /// </summary>
    internal sealed class UvProjection
    {
        public string plane = "xy";
        public Vector2 min = Vector2.Zero;
        public Vector2 max = Vector2.One;

        public void Apply(Mesh mesh, BindContext ctx)
        {
            // An unknown plane only warns and carries on as "xy", since top stays false.
            bool top = plane == "xz";
            if (!top && plane != "xy") ctx.Warning("$.uvProjection.plane", $"'{plane}' is not a plane (xy, xz); using xy");
            // With equal values on an axis there is no span to stretch over 0 to 1, so the mesh is
            // left as built.
            if (min.X == max.X || min.Y == max.Y)
            {
                ctx.Error("$.uvProjection", "min and max must differ on both axes; the generator's UVs are kept");
                return;
            }
            // With min (-1, -1) and max (1, 1), a vertex at x 0.5 gets u = 1.5 / 2 = 0.75. With
            // min.X 1 and max.X 0, x 0.25 also gets 0.75, now counted from the other side.
            mesh.UV = MeshGenerators.ProjectUV(mesh.Vertices, top, min, max);
        }
    }

    private sealed class BoxRecipe : Recipe
    {
        public Vector3 size = Vector3.One;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Box(size);
    }

    private sealed class RoundedBoxRecipe : Recipe
    {
        public Vector3 size = Vector3.One;
        public float radius = 0.1f;
        public int segments = 4;
        public override Mesh Build(BindContext ctx) => MeshGenerators.RoundedBox(size, radius, segments);
    }

    private sealed class SphereRecipe : Recipe
    {
        public float radius = 0.5f;
        public int segments = 24;
        public int rings = 16;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Sphere(radius, segments, rings);
    }

    private sealed class CylinderRecipe : Recipe
    {
        public float radius = 0.5f;
        public float height = 2f;
        public int segments = 24;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Cylinder(radius, height, segments);
    }

    private sealed class ConeRecipe : Recipe
    {
        public float radius = 0.5f;
        public float height = 1f;
        public int segments = 24;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Cone(radius, height, segments);
    }

    private sealed class CapsuleRecipe : Recipe
    {
        public float radius = 0.5f;
        public float height = 2f;
        public int segments = 24;
        public int capRings = 8;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Capsule(radius, height, segments, capRings);
    }

    private sealed class TorusRecipe : Recipe
    {
        public float majorRadius = 0.5f;
        public float minorRadius = 0.2f;
        public int segments = 32;
        public int tubeSegments = 16;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Torus(majorRadius, minorRadius, segments, tubeSegments);
    }

    private sealed class QuadRecipe : Recipe
    {
        public float width = 1f;
        public float height = 1f;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Quad(width, height);
    }

    private sealed class PlaneRecipe : Recipe
    {
        public float width = 10f;
        public float depth = 10f;
        public int subdivisions = 10;
        public override Mesh Build(BindContext ctx) => MeshGenerators.Plane(width, depth, subdivisions);
    }

    /// <summary>
    /// Unlike the other recipes it has no default shape: the profile starts empty, so content has
    /// to supply the points, and Build may return null.
    /// </summary>
    private sealed class LatheRecipe : Recipe
    {
        public Vector2[] profile = Array.Empty<Vector2>();
        public int segments = 32;
        public bool closed = true;

        public override Mesh? Build(BindContext ctx)
        {
            // One point gives no segment to turn around the axis, so this is an error and no mesh
            // is made.
            if (profile.Length < 2)
            {
                ctx.Error("$.profile", $"a lathe needs at least two points [radius, height], found {profile.Length}");
                return null;
            }
            // Gives one warning for each such point, with its index in the path, so the third
            // point is reported as $.profile[2]. The loop changes nothing in the profile and
            // doesn't stop the build.
            for (int i = 0; i < profile.Length; i++)
                if (profile[i].X < 0) ctx.Warning($"$.profile[{i}]", $"radius {profile[i].X} is below 0; using 0");
            return MeshGenerators.Lathe(profile, segments, closed);
        }
    }
}
