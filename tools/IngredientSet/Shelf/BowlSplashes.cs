using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// The effects of a bit landing in the bowl (a quick burst of droplets, a flat splat tinted by the game in the
/// bit's colour), named in <c>LevelAssets</c>; and every ingredient listed in <c>MeshAssets</c>, keeping the
/// order of those already there.
/// </summary>
public static class BowlSplashes
{
    public const string Splash = "Ingredients/Effects/BowlSplash", Splat = "Ingredients/Effects/BowlColorSplat";

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Save(string contentRoot, IEnumerable<string> ingredients)
    {
        Json.Save(Path.Combine(contentRoot, Splash + ".template.json"), Burst().ToJson());
        Json.Save(Path.Combine(contentRoot, Splat + ".template.json"), Flat().ToJson());
        Patch(contentRoot, "LevelAssets.asset.json", doc =>
        {
            if ((string?)doc["bowlRTSplash"] == Splash && (string?)doc["bowlColorSplat"] == Splat) return false;
            doc["bowlRTSplash"] = Splash;
            doc["bowlColorSplat"] = Splat;
            return true;
        });
        Patch(contentRoot, "MeshAssets.asset.json", doc =>
        {
            var list = doc["ingredients"]!.AsArray();
            var listed = list.Select(n => (string?)n!["templateObject"]).ToHashSet();
            var missing = ingredients.Where(n => !listed.Contains("Ingredients/" + n)).ToList();
            foreach (var name in missing) list.Add(new JsonObject { ["templateObject"] = "Ingredients/" + name });
            return missing.Count > 0;
        });
    }

    // Other tools write these files too: one already as wanted is left as it is, layout and all.
    private static void Patch(string root, string file, Func<JsonObject, bool> change)
    {
        var path = Path.Combine(root, file);
        var doc = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        if (change(doc)) File.WriteAllText(path, doc.ToJsonString(Options) + "\n");
    }

    private static Node Burst() => new Node("BowlSplash")
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" }, { "duration", 0.4f }, { "looping", false }, { "playOnEnable", true },
            { "startLifetime", new List<float> { 0.25f, 0.55f } }, { "startSpeed", new List<float> { 2f, 4.5f } },
            { "startSize", new List<float> { 0.1f, 0.26f } }, { "startColor", "#fff8f0" }, { "gravityScale", 1.4f },
            { "simulationSpace", "World" }, { "maxParticles", 30 }, { "rateOverTime", 0f },
            { "bursts", new List<object> { new Json.Obj { { "time", 0f }, { "count", 14 } } } },
            { "shape", new Json.Obj { { "kind", "Sphere" }, { "radius", 0.2f } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 0.6f, 1 }, new List<float> { 1, 0 } } },
            { "sizeOverLifetime", new List<object> { new List<float> { 0, 1 }, new List<float> { 1, 0.5f } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });

    // One wide, slowly fading particle that stays with the bit; the landing bit sets its colour.
    private static Node Flat() => new Node("BowlColorSplat")
        .With(new Json.Obj
        {
            { "type", "ParticleSystem" }, { "duration", 1.2f }, { "looping", false }, { "playOnEnable", true },
            { "startLifetime", 1.2f }, { "startSpeed", 0f }, { "startSize", new List<float> { 0.9f, 1.2f } },
            { "simulationSpace", "Local" }, { "maxParticles", 1 }, { "rateOverTime", 0f },
            { "bursts", new List<object> { new Json.Obj { { "time", 0f }, { "count", 1 } } } },
            { "alphaOverLifetime", new List<object> { new List<float> { 0, 0.9f }, new List<float> { 1, 0 } } },
            { "sizeOverLifetime", new List<object> { new List<float> { 0, 0.6f }, new List<float> { 0.3f, 1 }, new List<float> { 1, 1.1f } } },
        })
        .With(new Json.Obj { { "type", "ParticleRenderer" } });
}
