using Glossworks.Engine;

namespace Glossworks;

/// <summary>One ingredient of the unlocked list: full colour once reached, else faded with the level that unlocks it.</summary>
public sealed class UI_UnlockedIngredientElement : Component
{
    public static readonly Color LockedText = new(0f, 0f, 0f, 0.5f);
    public static readonly Color LockedImage = new(1f, 1f, 1f, 0.5f);

    public Label? unlocksAtLevelTxt;
    public Image? ingredientImg;

    /// <summary><paramref name="unlocksAt"/> is the funnel index; the label shows it counted from 1, as every level label does.</summary>
    public void Setup(string ingredientName, bool unlocked, int unlocksAt)
    {
        if (ingredientImg != null)
        {
            ingredientImg.Sprite = IngredientIcons.For(ingredientName);
            ingredientImg.Color = unlocked ? Color.White : LockedImage;
        }
        if (unlocksAtLevelTxt == null) return;
        unlocksAtLevelTxt.Text = unlocked ? "" : "Level " + (unlocksAt + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        unlocksAtLevelTxt.Color = unlocked ? Color.White : LockedText;
    }
}
