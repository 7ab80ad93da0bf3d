using Glossworks.Engine;

namespace Glossworks.AutoPlay.ScreenPlay;

/// <summary>
/// The words a person has for the game's drawn things: a tool by the name it is drawn under (a spoon, a
/// pestle, a knife), else what the thing is as a whole (an ingredient, the bowl, a container).
/// </summary>
public static class ThingKinds
{
    public const string Ingredient = "ingredient";
    public const string Bowl = "bowl";
    public const string Container = "container";
    public const string Spoon = "spoon";
    public const string Pestle = "pestle";
    public const string Knife = "knife";
    public const string Board = "board";
    public const string Blender = "blender";
    public const string Grater = "grater";
    public const string Melter = "melter";
    public const string MeltingSpoon = "melting spoon";
    public const string Crusher = "crusher";
    public const string Face = "face";
    public const string Stream = "stream";

    // Tools drawn as parts of a larger thing, known by the name they are drawn under.
    private static readonly (string Word, string Kind)[] ToolNames =
        { ("MeltingObjPivot", MeltingSpoon), ("SpoonLiquid", MeltingSpoon), ("Spoon", Spoon), ("OldStirTool", Spoon), ("Pestle", Pestle), ("Knife", Knife), ("PourStream", Stream) };

    /// <summary>The word for a drawn part's own name, or null when the name says nothing a person would read.</summary>
    public static string? OfName(string name)
    {
        foreach (var (word, kind) in ToolNames)
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase)) return kind;
        return null;
    }

    /// <summary>The word for a whole thing the game made, or null for a component that is no thing to look at.</summary>
    public static string? Of(Component c) => c switch
    {
        Glossworks.Ingredient => Ingredient,
        IngredientBowl => Bowl,
        IngredientContainer => Container,
        Glossworks.Knife => Knife,
        CuttingBoard => Board,
        BlenderController => Blender,
        GratingController or Grating => Grater,
        MeltController => Melter,
        CrushController => Crusher,
        MakeupApplication => Face,
        _ => null,
    };
}
