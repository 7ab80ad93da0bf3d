using Glossworks.Engine;

namespace Glossworks;

/// <summary>One icon of an ingredient row.</summary>
public sealed class IgredientIconElement : Component
{
    public Image? image;

    public void Setup(string ingredientName)
    {
        image ??= GetComponent<Image>();
        if (image != null) image.Sprite = IngredientIcons.For(ingredientName);
    }

    /// <summary>
    /// Rebuilds a row from its hidden template: a clone per setup the player does not choose, in order.
    /// </summary>
    public static void RebuildRow(IgredientIconElement? template, List<IgredientIconElement> icons, Level? level)
    {
        foreach (var icon in icons)
            if (icon.IsLive()) EngineObject.DestroyNow(icon.SceneObject);
        icons.Clear();
        if (template == null || level == null) return;
        template.SceneObject.SetActive(true);
        foreach (var setup in level.ingredientSetups)
        {
            if (setup == null || setup.playerSelectsIngredient) continue;
            var copy = EngineObject.Instantiate(template, template.Transform.Parent);
            icons.Add(copy);
            copy.Setup(setup.ingredientType);
        }
        template.SceneObject.SetActive(false);
    }
}
