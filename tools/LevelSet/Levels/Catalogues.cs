using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Tools.LevelSet;

/// <summary>
/// Sets the catalogue entries the level props need, leaving everything else in those assets as it is: the bowls,
/// the stand-in content and the influencers' order in <c>MeshAssets</c>; the content material and one face and
/// tool material per product in <c>ColorStyles</c>; the stamp shader in <c>LevelAssets</c>.
/// </summary>
public static class Catalogues
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Save(string file, JsonNode doc) => File.WriteAllText(file, doc.ToJsonString(Options) + "\n");

    private static JsonNode Load(string root, string name) => JsonNode.Parse(File.ReadAllText(Path.Combine(root, name)))!;

    public static void PatchMeshAssets(string root, IEnumerable<string> bowls)
    {
        var doc = Load(root, "MeshAssets.asset.json");
        doc["bowls"] = new JsonArray(bowls.Select(b => (JsonNode)JsonValue.Create(b)!).ToArray());
        doc["contentFluidJar"] = "LevelProps/FluidJar";
        Save(Path.Combine(root, "MeshAssets.asset.json"), doc);
    }

    public static void PatchLevelAssets(string root)
    {
        var doc = Load(root, "LevelAssets.asset.json");
        doc["splatMapShader"] = "Unlit/SplatMap";
        Save(Path.Combine(root, "LevelAssets.asset.json"), doc);
    }

    /// <summary>Writes each product's face and tool materials (coloured by the style texture its name ends with) and lists them.</summary>
    public static void PatchColorStyles(string root, ContentSet set, string contentMaterial, IEnumerable<string> products)
    {
        var doc = Load(root, "ColorStyles.asset.json");
        var looks = doc["ingredientTextures"]!.AsArray().ToDictionary(t => (string)t!["name"]!, t => t!);
        var list = new JsonArray();
        foreach (var product in products.Distinct().OrderBy(p => p, StringComparer.Ordinal))
        {
            var texture = looks.Keys.Where(product.EndsWith).OrderByDescending(k => k.Length).FirstOrDefault();
            if (texture == null) throw new InvalidOperationException($"product {product} names no style texture");
            var look = looks[texture];
            string color = (string)look["diffuse"]!;
            bool glitter = (bool?)look["glitter"] ?? false;
            var face = set.Material("Face" + product, new Json.Obj
            {
                { "shader", CharacterSet.FaceShader },
                { "colors", new Json.Obj { { "_AfterColor", color }, { "_SparkleColor", "#fff6d8" } } },
                { "floats", new Json.Obj { { "_UseGlitter", glitter ? 1f : 0f }, { "_Progress", 0f } } },
            });
            var tool = set.Lit("Tool" + product, color, 0.6f, glitter: glitter);
            list.Add(new JsonObject { ["name"] = product, ["faceMaterial"] = face, ["toolMaterial"] = tool });
        }
        doc["ingredientContentMaterial"] = contentMaterial;
        doc["materials"] = list;
        Save(Path.Combine(root, "ColorStyles.asset.json"), doc);
    }
}
