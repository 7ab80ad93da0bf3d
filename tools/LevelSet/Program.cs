
namespace Glossworks.Tools.LevelSet;

/// <summary>
/// Writes the level props and the levels, and lets a person look at them:
///   LevelSet build             bowls and mortar, containers, apply tools, avatars and clients, LevelParts/LevelBase,
///                              the cooking levels, the bonus levels' props, the main funnel and the catalogue entries
///   LevelSet capture [OPTIONS] opens the real window on the kitchen with a level's props and saves what the camera
///                              markers see (--out DIR, --level Level01, --markers AddIngredients,Container, --fill 0.6)
/// Files go under the repository's content folder (or GLOSSWORKS_CONTENT); the same run writes the same files.
/// The faces' pictures are drawn by tools/ContentArt. Capture needs a display: run it under xvfb-run -a.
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
                Build(root);
                return 0;
            case "capture":
                return LevelCapture.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: LevelSet build | capture [--out DIR] [--level NAME] [--markers A,B] [--fill F]");
                return 2;
        }
    }

    private static void Build(string root)
    {
        var set = new ContentSet("LevelProps");
        var clips = new Clips();
        int templates = 0;
        void Write(string path, Node node)
        {
            Json.Save(Path.Combine(root, path + ".template.json"), node.ToJson());
            templates++;
        }

        var bowls = new BowlSet(set, clips).Build().ToList();
        BowlFluidSet.WriteTextures(root);
        foreach (var (path, node) in bowls) Write(path, node);
        var containers = new ContainerSet(set, clips);
        foreach (var (path, node) in containers.Build()) Write(path, node);
        foreach (var (path, node) in new ApplyToolSet(set).Build()) Write(path, node);
        var characters = new CharacterSet(set, clips);
        foreach (var (path, node) in characters.Build()) Write(path, node);

        var writer = new LevelWriter(set, characters);
        Write("LevelParts/LevelBase", writer.LevelBase(Clips.Folder + "/Figure"));
        foreach (var d in LevelDesigns.Cooking)
        {
            Json.Save(Path.Combine(root, $"Levels/{d.Name}.template.json"), LevelWriter.Level(d));
            templates++;
        }
        var products = LevelDesigns.Cooking.Select(d => d.ProductName).ToList();
        foreach (var (path, kind, bowl, container, tool) in LevelDesigns.Bonus)
            products.Add(LevelWriter.PatchBonus(root, path, kind, bowl, container, tool));
        Json.Save(Path.Combine(root, "Funnels/MainFunnel.asset.json"), LevelWriter.Funnel());

        Catalogues.PatchMeshAssets(root, bowls.Select(b => b.path));
        Catalogues.PatchLevelAssets(root);
        Catalogues.PatchColorStyles(root, set, containers.ContentMaterial, products);
        set.Save(root);
        clips.Save(root);
        Console.WriteLine($"wrote {templates} templates, {set.MeshCount} meshes, {set.MaterialCount} materials and the funnel of {LevelDesigns.Cooking.Length} cooking levels");
    }
}
