using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The component of every ingredient template. For now it carries the authoring data that the catalogue, the
/// level records and the screens read; its progress, events and actions come with the ingredient's behaviour.
/// </summary>
public class Ingredient : CustomBehaviour
{
    /// <summary>The name the heads-up display shows.</summary>
    public string displayName = "";

    public BowlAction bowlAction;
    public AnimationStepsType animationStepsType;
    public SubstanceType substanceType;
    public ScoopType scoopType;

    /// <summary>Name of the ingredient texture in the style catalogue.</summary>
    public string textureName = "";

    /// <summary>Offered by the selection popup only through a rewarded advert.</summary>
    public bool isRVIngredient;

    public Sprite? ingredientIcon;

    /// <summary>The ingredient needs no validation of derived parts.</summary>
    public override void OnValueChanged() { }
}
