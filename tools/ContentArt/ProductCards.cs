using System.Text.Json.Nodes;
using Glossworks.Tools.ContentArt.Drawing;
using Glossworks.Tools.ContentArt.Pictures;
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt;

/// <summary>
/// The client card's picture of each product (<c>textures/icons/Body{product}</c>): the kind's region picture in
/// the product's own colour, so the card promises what the level makes. The products and their colours are read
/// from the style catalogue (a product is its kind and the name of its ingredient texture).
/// </summary>
public static class ProductCards
{
    private static readonly string[] Kinds = { "Lips", "Eyes", "Cheeks", "Face" };

    public static int Save(string root)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "ColorStyles.asset.json")))!;
        var colours = doc["ingredientTextures"]!.AsArray().ToDictionary(t => (string)t!["name"]!, t => Color.FromHex((string)t!["diffuse"]!));
        int count = 0;
        foreach (var product in doc["materials"]!.AsArray().Select(m => (string)m!["name"]!))
        {
            var kind = Kinds.FirstOrDefault(product.StartsWith);
            if (kind == null || !colours.TryGetValue(product[kind.Length..], out var colour))
            {
                Console.Error.WriteLine($"ColorStyles.asset.json: product '{product}' is not a kind and an ingredient texture; it gets no card picture");
                continue;
            }
            Picture card = kind switch
            {
                "Lips" => Badges.LipsIcon(colour),
                "Eyes" => Badges.EyeIcon(colour),
                "Cheeks" => Badges.CheekIcon(colour),
                _ => Badges.FaceIcon(colour),
            };
            card.Save(Path.Combine(root, "textures", "icons", $"Body{product}.png"));
            count++;
        }
        return count;
    }
}
