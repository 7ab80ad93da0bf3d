using Glossworks.Tools.ContentArt.Pictures;
using Glossworks.Engine;

namespace Glossworks.Tools.ContentArt;

/// <summary>
/// Draws the game's pictures (portraits, ingredient and product icons, rank frames, makeover choices,
/// backgrounds, face masks; and the studio's: the kitchen's textures, the cover, the UI skin and its icons) into
/// the content folder. Deterministic: the same run writes the same files.
///   ContentArt [contentdir]    default: the repository's content folder
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("usage: ContentArt [contentdir]");
            return 2;
        }
        var root = args.Length == 1 ? args[0] : ContentLibrary.FindDefaultRoot();
        if (!Directory.Exists(root))
        {
            Console.Error.WriteLine($"no such content folder: {root}");
            return 2;
        }
        int count = 0;
        foreach (var (path, draw) in Catalogue.All())
        {
            draw().Save(Path.Combine(root, "textures", path + ".png"));
            count++;
        }
        count += ProductCards.Save(root);
        Console.WriteLine($"wrote {count} pictures under {Path.Combine(root, "textures")}");
        int studio = Pictures.Studio.StudioCatalogue.Save(root);
        Console.WriteLine($"wrote {studio} studio pictures under Kitchen, UI and textures/cover");
        return 0;
    }
}
