/*
 * Gathers the property names for the liquid shader. The slot arrays are filled when the class is
 * initialised, by running one formatter for slots 1, 2 and 3, so callers index them with the slot
 * number minus one. The arrays are shared and their elements writable, so callers must only read
 * them.
 */
namespace Glossworks;

/// <summary>The liquid shader's property names, the slot ones built once so a group's set-up allocates no strings.</summary>
public static class LiquidProperties
{
    public const string BaseColor = "_BaseColor", BaseGlossiness = "_BaseGlossiness", BaseMetallic = "_BaseMetallic", UseGlitterBase = "_UseGlitterBase";
    public const string ResultColor = "_ResultColor", ResultGlossiness = "_ResultGlossiness", ResultMetallic = "_ResultMetallic", UseGlitterResult = "_UseGlitterResult";
    public const string SparkleColor = "_SparkleColor", Progress = "_Progress", Solidness = "_Solidness", Splat = "_Splat";

    /// <summary>Slots 1 to 3 at indices 0 to 2.</summary>
    public static readonly string[] IngredientColor = Slots(i => $"_IngredientColor{i}");
    public static readonly string[] IngredientGlossiness = Slots(i => $"_Ingredient{i}Glossiness");
    public static readonly string[] IngredientMetallic = Slots(i => $"_Ingredient{i}Metallic");
    /// <summary>
    /// Written out because these names end in a letter, which the numbered formatter cannot give:
    /// index 0 is R, 1 is G, 2 is B.
    /// </summary>
    public static readonly string[] UseGlitter = { "_UseGlitterR", "_UseGlitterG", "_UseGlitterB" };
    public static readonly string[] IngredientTex = Slots(i => $"_IngredientTex{i}");
    public static readonly string[] IngredientNormalMap = Slots(i => $"_IngredientNormalMap{i}");

    public const int SlotCount = 3;

    private static string[] Slots(Func<int, string> name) => new[] { name(1), name(2), name(3) };
}
