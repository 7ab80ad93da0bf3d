
namespace Glossworks.Tools.IngredientSet;

/// <summary>
/// Writes the ingredient templates and lets a person look at them:
///   IngredientSet build              the ingredient templates with their meshes and materials, and the flash overlay's material
///   IngredientSet capture [--out DIR] opens the real window and saves the ingredients side by side (ingredients.png) and standing
///                                    on the kitchen table as the level's camera sees them (ingredients-table.png); with --game
///                                    it runs the real game instead, starts the current level and saves its table (ingredients-level.png)
/// Files go under the repository's content folder (or GLOSSWORKS_CONTENT); the same run writes the same files.
/// Capture needs a display: run it under xvfb-run -a.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "build")
        {
            case "build":
                new IngredientShelf().Save(ToolRun.ContentRoot);
                return 0;
            case "capture":
                return IngredientCapture.Run(args.Skip(1).ToArray());
            default:
                Console.Error.WriteLine("usage: IngredientSet build | capture [--out DIR] [--game]");
                return 2;
        }
    }
}
