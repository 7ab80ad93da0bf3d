using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glossworks.Tools.MakeoverSet;

/// <summary>
/// Dresses the characters that tools/LevelSet writes for the makeover: run it after LevelSet build.
///   MakeoverSet      gives every avatar and client an object per hair, top, bottom and jewel of the catalogue, a
///                    MakeOverClient naming them, the makeup colours on its face material; adds the reactions and
///                    the photo pose to the figure controller; writes the items' materials into the catalogue.
/// The same run writes the same files; running it twice changes nothing more.
/// </summary>
public static class Program
{
    public static int Main()
    {
        var root = ToolRun.ContentRoot;
        var catalogue = Load(Path.Combine(root, "MeshAssets.asset.json"));
        var wardrobe = new Wardrobe(root);
        wardrobe.WriteItemMaterials(catalogue);
        Save(Path.Combine(root, "MeshAssets.asset.json"), catalogue);

        var defaults = catalogue["avatarDefaults"]!.AsArray();
        var avatarNames = catalogue["avatarNames"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        foreach (var folder in new[] { "Avatars", "Clients" })
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.template.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var figure = Load(file);
                string name = figure["name"]!.GetValue<string>();
                int idx = avatarNames.IndexOf(name);
                var look = idx >= 0 && idx < defaults.Count ? defaults[idx] : null;
                wardrobe.Dress(figure, look);
                Save(file, figure);
                wardrobe.AddMakeupSlots(figure);
            }
        FigureController.AddMakeoverStates(root, Path.Combine(root, "LevelProps/Animations/Figure.controller.json"));
        Console.WriteLine("makeover wardrobe written");
        return 0;
    }

    internal static JsonNode Load(string path) => JsonNode.Parse(File.ReadAllText(path))!;

    /// <summary>Written as the other content tools write, so a file the wardrobe adds to only differs where it added.</summary>
    internal static void Save(string path, JsonNode node) => Json.Save(path, Plain(node));

    private static object? Plain(JsonNode? node) => node switch
    {
        null => null,
        JsonObject o => ToObj(o),
        JsonArray a => a.Select(Plain).ToList(),
        JsonValue v when v.TryGetValue(out string? s) => s,
        JsonValue v when v.TryGetValue(out bool b) => b,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number && !v.ToJsonString().Contains('.') && !v.ToJsonString().Contains('e')
            && v.TryGetValue(out int i) => i,
        JsonValue v when v.TryGetValue(out float f) => f,
        JsonValue v when v.TryGetValue(out double d) => (float)d,
        _ => throw new ArgumentException($"cannot write {node.GetType()}"),
    };

    private static Json.Obj ToObj(JsonObject o)
    {
        var r = new Json.Obj();
        foreach (var (k, v) in o) r.Add(k, Plain(v));
        return r;
    }
}
