/*
 * Fills the card from the current level's client request each time it is enabled, then has
 * IgredientIconElement rebuild the ingredient row. It does not follow later changes, so a new
 * level shows only after the card is enabled again.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>The sponsor's request card: the sponsor, the product, the client and the ingredient row.</summary>
public sealed class SponsorRequestUI : Component
{
    public Image? applicationIcon;
    public Image? makeUpIcon;
    public Image? portraitIcon;
    public Label? clientName;
    public Label? makeUpTypeText;
    public IgredientIconElement? availableIngredientTemplate;
    [NonSerialized] public List<IgredientIconElement> availableIngredientIcons = new();

    protected override void OnEnable()
    {
        var level = GameManager.Instance?.gameController?.currentLevel.OrNull();
        // With no live level the card keeps whatever it showed before, including its ingredient
        // row.
        if (level == null) return;
        var request = level.clientRequestInfo;
        if (applicationIcon != null) applicationIcon.Sprite = request.bodyPartIcon;
        if (makeUpIcon != null) makeUpIcon.Sprite = request.makeUpIcon;
        if (portraitIcon != null) portraitIcon.Sprite = request.clientAvatar;
        if (clientName != null) clientName.Text = request.sponserName;
        // An application type not listed here gives an empty text, so a new type needs its own
        // case.
        if (makeUpTypeText != null) makeUpTypeText.Text = level.makeupApplicationType switch
        {
            MakeupApplicationType.Eyes => "EYE SHADOW",
            MakeupApplicationType.Lips => "LIPSTICK",
            MakeupApplicationType.Cheeks => "BLUSH",
            MakeupApplicationType.Face => "FACIAL MASK",
            _ => "",
        };
        // availableIngredientIcons carries the clones from one enable to the next, so the rebuild
        // can destroy the old ones first.
        IgredientIconElement.RebuildRow(availableIngredientTemplate, availableIngredientIcons, level);
    }
}
