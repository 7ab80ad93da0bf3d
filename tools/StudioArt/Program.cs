using Glossworks.Tools.StudioArt.Kitchen;
using Glossworks.Tools.StudioArt.Pictures;

namespace Glossworks.Tools.StudioArt;

/// <summary>
/// Makes the studio's art and lets a person look at it:
///   StudioArt kitchen            the kitchen and camera-marker templates, their meshes, materials, clips, pictures
///   StudioArt pictures           the cover art, the UI skin and the inline sprite sheet
///   StudioArt all                both
///   StudioArt capture [OPTIONS]  opens the real window on the two templates and saves a picture from each marker
///                                (options: --out DIR, --markers Start,AddIngredients, --no-stand-ins, --action PutIn@1.2)
/// Pictures and files go under the repository's content folder (or GLOSSWORKS_CONTENT); the same run writes
/// the same files. Capture needs a display: run it under xvfb-run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "all";
        var root = Environment.GetEnvironmentVariable("GLOSSWORKS_CONTENT") ?? Path.Combine(FindRepository(), "content");
        switch (command)
        {
            case "kitchen":
                KitchenPictures.Save(root);
                new KitchenSet().Save(root);
                return 0;
            case "pictures":
                StudioPictures.Save(root);
                return 0;
            case "all":
                KitchenPictures.Save(root);
                new KitchenSet().Save(root);
                StudioPictures.Save(root);
                return 0;
            case "board":
                return Board(root, args.Length > 1 ? args[1] : Path.Combine(FindRepository(), "captures/ui-board.png"));
            case "capture":
                return KitchenCapture.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: StudioArt kitchen | pictures | all | capture [--out DIR] [--markers A,B] [--no-stand-ins] [--action STATE@SECONDS]");
                return 2;
        }
    }

    /// <summary>Every UI picture side by side on the panel colour, to look at the skin as a whole.</summary>
    private static int Board(string root, string output)
    {
        var files = Directory.GetFiles(Path.Combine(root, "UI"), "*.png", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            .Concat(new[] { Path.Combine(root, "textures/cover/ProgressFrame.png"), Path.Combine(root, "textures/cover/ProgressFill.png"), Path.Combine(root, "fonts/InlineSprites.png") }).ToList();
        var board = new Drawing.Picture(1100, 1060).Flood(Glossworks.Engine.Color.FromHex("#fff4f0"));
        int x = 10, y = 10, rowH = 0;
        foreach (var f in files)
        {
            var tex = Glossworks.Engine.PngCodec.Decode(File.ReadAllBytes(f), Path.GetFileName(f))!;
            if (x + tex.Width > board.Width) { x = 10; y += rowH + 10; rowH = 0; }
            board.Draw(Drawing.Picture.FromTexture(tex), x, y);
            x += tex.Width + 10;
            rowH = Math.Max(rowH, tex.Height);
        }
        board.Save(output);
        Console.WriteLine($"{files.Count} pictures -> {output}");
        return 0;
    }

    public static string FindRepository()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glossworks.sln"))) return dir.FullName;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glossworks.sln"))) return dir.FullName;
        return Environment.CurrentDirectory;
    }
}
