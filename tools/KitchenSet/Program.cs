using Glossworks.Engine;

namespace Glossworks.Tools.KitchenSet;

/// <summary>
/// Writes the kitchen set and lets a person look at it and at the studio's pictures:
///   KitchenSet build             the kitchen and camera-marker templates with their meshes, materials, clips and controller
///   KitchenSet stations          the cutting station, the knife's splash, the blender, the grater and the melting station
///   KitchenSet capture [OPTIONS] opens the real window on the two templates and saves a picture from each marker
///                                (--out DIR, --markers Start,AddIngredients, --no-stand-ins, --backdrop, --action PutIn@1.2;
///                                --game SECONDS runs the game's own scenes instead and saves what shows then)
///   KitchenSet board [FILE]      every UI picture side by side, to look at the skin as a whole
/// Files go under the repository's content folder (or GLOSSWORKS_CONTENT); the same run writes the same files.
/// The pictures the set uses are drawn by tools/ContentArt. Capture needs a display: run it under xvfb-run -a.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "build";
        var root = ToolRun.ContentRoot;
        switch (command)
        {
            case "build":
                new KitchenLayout().Save(root);
                return 0;
            case "stations":
                new CuttingStation().Save(root);
                new BlenderStation().Save(root);
                new GraterStation().Save(root);
                new MeltingStation().Save(root);
                return 0;
            case "capture":
                return KitchenCapture.Run(args.Skip(1).ToArray());
            case "board":
                return Board(root, args.Length > 1 ? args[1] : Path.Combine(ToolRun.CaptureFolder, "ui-board.png"));
            default:
                Console.Error.WriteLine("usage: KitchenSet build | stations | capture [--out DIR] [--markers A,B] [--no-stand-ins] [--backdrop] [--action STATE@SECONDS] [--game SECONDS] | board [FILE]");
                return 2;
        }
    }

    /// <summary>Every UI picture (and the cover's bar) side by side on the panel colour.</summary>
    private static int Board(string root, string output)
    {
        var files = Directory.GetFiles(Path.Combine(root, "UI"), "*.png", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal)
            .Concat(new[] { Path.Combine(root, "textures/cover/ProgressFrame.png"), Path.Combine(root, "textures/cover/ProgressFill.png") }).ToList();
        const int w = 1100, h = 1060;
        var px = new Color[w * h];
        Array.Fill(px, Color.FromHex("#fff4f0"));
        int x = 10, top = 10, rowH = 0;
        foreach (var f in files)
        {
            var tex = PngCodec.Decode(File.ReadAllBytes(f), Path.GetFileName(f))!;
            if (x + tex.Width > w) { x = 10; top += rowH + 10; rowH = 0; }
            var src = tex.Pixels32;
            for (int j = 0; j < tex.Height; j++)
                for (int i = 0; i < tex.Width; i++)
                {
                    int bx = x + i, by = h - 1 - (top + (tex.Height - 1 - j));
                    if (bx >= w || by < 0) continue;
                    var s = src[j * tex.Width + i];
                    float a = s.A / 255f;
                    var d = px[by * w + bx];
                    px[by * w + bx] = new Color(d.R + (s.R / 255f - d.R) * a, d.G + (s.G / 255f - d.G) * a, d.B + (s.B / 255f - d.B) * a, 1);
                }
            x += tex.Width + 10;
            rowH = Math.Max(rowH, tex.Height);
        }
        var board = new Texture2D(w, h);
        board.SetPixels(px);
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        PngCodec.TryWriteFile(board, output);
        Console.WriteLine($"{files.Count} pictures -> {output}");
        return 0;
    }
}
