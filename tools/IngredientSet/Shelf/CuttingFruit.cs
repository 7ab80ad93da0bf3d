using System.Numerics;
using Glossworks.Engine;
using static Glossworks.Tools.ContentKit.Node;
using static Glossworks.Tools.IngredientSet.IngredientKit;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// The fruit the cutting board slices. The knife cuts the root's own mesh, so the body sits on the root: one
/// sub-mesh of 1–2k triangles, convex (the cut faces are closed by a fan), a normal and a UV per vertex. Its
/// skin texture keeps the flesh colour at UV (0, 0), which is where every cut face samples. A kinematic body,
/// a sphere to pick it by, and a convex hull for the blade's overlap test.
/// </summary>
public sealed class CuttingFruit
{
    public const string TextureFolder = "Ingredients/Textures";

    private sealed record Look(string Skin, string Flesh, string Juice, string Spots, int Segments, int Rings,
        float Radius, float Below, float Above, float Gloss);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        // An egg with the narrow end up; speckled dark skin over pale green flesh.
        ["Avocado"] = new("#3e6a2c", "#dcea9c", "#b9d96c", "#587f3a", 44, 22, 1.05f, 0.85f, 2.1f, 0.45f),
        // A rounded cone, point down; seeds on red over pale pink flesh.
        ["Strawberry"] = new("#e0334f", "#ffa6b1", "#ff3d5a", "#ffe27a", 40, 20, 1.0f, 1.45f, 0.8f, 0.65f),
    };

    private readonly Dictionary<string, Texture2D> textures = new();

    public Node Build(IngredientShelf.Entry e, IngredientKit kit)
    {
        var look = Looks[e.Name];
        var s = kit.Set;
        var root = new Node(e.Name, scale: V(IngredientShelf.Scale, IngredientShelf.Scale, IngredientShelf.Scale)) { Layer = "Ingredient" };
        var mesh = s.Lathe(e.Name + "Body", look.Segments, Profile(look));
        textures[e.Name + "Skin"] = Skin(look);
        var material = s.Material(e.Name + "Skin", new Json.Obj
        {
            { "shader", "Standard" },
            { "colors", new Json.Obj { { "_BaseColor", "#ffffff" } } },
            { "floats", new Json.Obj { { "_BaseGlossiness", look.Gloss } } },
            { "textures", new Json.Obj { { "_BaseMap", $"{TextureFolder}/{e.Name}Skin" } } },
        });
        root.With(MeshFilter(mesh)).With(MeshRenderer(material));
        var ingredient = IngredientShelf.IngredientComponent(e);
        ingredient["cutSplashCol"] = look.Juice;
        BlenderFields.Apply(e, root, ingredient, s);
        root.With(ingredient);
        root.With(new Json.Obj { { "type", "RigidBody" }, { "isKinematic", true }, { "mass", 0.5f } });
        float height = look.Below + look.Above;
        root.With(new Json.Obj { { "type", "SphereCollider" }, { "center", V(0, look.Below, 0) }, { "radius", MathF.Max(look.Radius, height / 2) } });
        root.With(new Json.Obj { { "type", "MeshCollider" }, { "mesh", mesh }, { "convex", true } });
        if (e.Name == "Strawberry")
            for (int i = 0; i < 5; i++)
                Part(root, "Sepal" + i, s.Cone("Sepal", 0.28f, 0.9f, 6), kit.Leaf, V(0, height, 0), V(80, i * 72, 0), V(1, 1, 0.35f));
        Part(root, "Stem", s.Cylinder("FruitStem", 0.08f, 0.35f, 8), s.Lit(e.Name + "Stem", e.Name == "Strawberry" ? "#4f9a3e" : "#7a5a3a", 0.2f),
            V(0, height + 0.1f, 0));
        return root;
    }

    /// <summary>Two quarter ellipses meeting at the widest ring: convex, pointed more at one end than the other.</summary>
    private static Vector2[] Profile(Look look)
    {
        var points = new Vector2[look.Rings + 1];
        for (int i = 0; i <= look.Rings; i++)
        {
            float a = MathF.PI * i / look.Rings;
            float half = i * 2 <= look.Rings ? look.Below : look.Above;
            points[i] = new Vector2(look.Radius * MathF.Sin(a), look.Below - half * MathF.Cos(a));
        }
        points[0].X = points[^1].X = 0f;
        return points;
    }

    /// <summary>The skin with spots; the texels at UV (0, 0) hold the flesh colour the cut faces show.</summary>
    private static Texture2D Skin(Look look)
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, name: "Skin");
        var skin = Color.FromHex(look.Skin);
        var spot = Color.FromHex(look.Spots);
        var flesh = Color.FromHex(look.Flesh);
        var rng = new Random(7);
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float shade = 0.9f + 0.1f * (float)rng.NextDouble();
                px[y * w + x] = new Color(skin.R * shade, skin.G * shade, skin.B * shade, 1f);
            }
        // Seeds or speckles on a loose grid, away from the flesh corner.
        for (int y = 4; y < h - 2; y += 6)
            for (int x = (y / 6) % 2 * 4 + 4; x < w - 2; x += 8)
            {
                int sx = x + rng.Next(-1, 2), sy = y + rng.Next(-1, 2);
                px[sy * w + sx] = spot;
                px[sy * w + sx + 1] = spot;
            }
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                px[y * w + x] = flesh;
        t.SetPixels(px);
        t.Apply();
        return t;
    }

    public void SaveTextures(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, TextureFolder);
        Directory.CreateDirectory(dir);
        foreach (var (name, texture) in textures)
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), PngCodec.Encode(texture));
    }
}
