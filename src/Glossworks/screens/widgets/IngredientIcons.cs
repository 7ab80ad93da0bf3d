using Glossworks.Engine;

namespace Glossworks;

/// <summary>The icon the screens show for an ingredient name, with one picture for names the catalogue lacks.</summary>
public static class IngredientIcons
{
    public const string FallbackSprite = "UI/Icons/IngredientJar";

    public static Sprite? For(string ingredientName)
    {
        var icon = MeshAssets.GetIngredientData(ingredientName)?.templateObject.OrNull()?.ingredientIcon;
        if (icon != null) return icon;
        Log.Warning($"Ingredient '{ingredientName}': not in the catalogue or without an icon; the jar icon shows instead");
        return Resources.Load<Sprite>(FallbackSprite);
    }
}
