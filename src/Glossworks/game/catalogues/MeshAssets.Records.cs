/*
 * Defines the plain records that fill the catalogue's lists. Some of their fields are derived:
 * OnValueChanged overwrites the names of ingredients and containers from their templates, and the
 * steps of the makeover entries in ranks and avatar defaults. The look-ups match templates by the
 * template's name, makeover items by their stored name and sales by their id. ApplicationMask.For
 * alone holds logic.
 */
using Glossworks.Engine;

namespace Glossworks;

public sealed partial class MeshAssets
{
    public sealed class IngredientData
    {
        /// <summary>Set from the template's name by the normalisation pass.</summary>
        public string name = "";
        /// <summary>
        /// GetIngredientData compares this template's name, not the stored one, and the list is
        /// sorted by it. Without a template the record's name becomes empty.
        /// </summary>
        public Ingredient? templateObject;
        public List<Material> materials = new();
    }

    public sealed class MakeUpContainerData
    {
        /// <summary>
        /// Overwritten with the template's name at each normalisation pass, so a value entered by
        /// hand does not last.
        /// </summary>
        public string name = "";
        public IngredientContainer? templateObject;
        /// <summary>Offered only through the rewarded advert "choose_container".</summary>
        public bool isRVContainer;
        public List<Material> materials = new();
    }

    public sealed class ApplyToolData
    {
        /// <summary>
        /// The record has no name of its own; look-ups and name lists read this object's name.
        /// </summary>
        public SceneObject? templateObject;
        public List<Material> materials = new();
    }

    /// <summary>
    /// One rank. <see cref="requiredXP"/> is the experience to gather from the rank before to reach this one, so the
    /// first rank's value is no threshold.
    /// </summary>
    public sealed class PlayerRank
    {
        public string rankTitle = "";
        public int requiredXP;
        public int followerReward;
        public int likeReward;
        public int currencyReward;
        /// <summary>
        /// The normalisation pass sets each entry's step from the list it stands in, so an entry
        /// here becomes Hair whatever step it held.
        /// </summary>
        public List<MakeOverCompatability> hair = new();
        public List<MakeOverCompatability> clothes = new();
        public List<MakeOverCompatability> makeup = new();
        public MakeOverCompatability jewlery = new();
        public Sprite? rankFrame;
    }

    public sealed class IngredientCompatability
    {
        /// <summary>
        /// GetCompatibleIngredients stops at the first entry of a kind, so a second entry for the
        /// same kind is not reached. Its step index counts from zero: with two steps, index 2 gives
        /// an empty list.
        /// </summary>
        public MakeupApplicationType makeupApplicationType;
        public List<Ingredient> compatible = new();
        /// <summary>One list per ingredient step the player chooses.</summary>
        public List<IngredientCompatabilityList> steps = new();
    }

    public sealed class IngredientCompatabilityList
    {
        public List<Ingredient> compatible = new();
    }

    public sealed class IngredientGroup
    {
        /// <summary>
        /// Matched exactly by GetIngredientGroup, which gives null for an unknown name instead of
        /// falling back to the first group.
        /// </summary>
        public string groupName = "";
        public List<Ingredient> ingredients = new();
    }

    /// <summary>A sale the missions produce: paid for with <see cref="price"/>, pays <see cref="reward"/>.</summary>
    public sealed class SalesData
    {
        /// <summary>
        /// Also the key by which the random GetSale excludes sales already held, so sales sharing
        /// an id are excluded together.
        /// </summary>
        public string saleId = "";
        public int price;
        public int reward;
        public int waitMinutes;
        public Sprite? resultSpr;
        public SalesIngredient[] ingredients = Array.Empty<SalesIngredient>();
    }

    public sealed class SalesIngredient
    {
        public string ingredientName = "";
    }

    /// <summary>
    /// When the catalogue has no hair entries, GetMakeOverHair returns a new record with these
    /// defaults, so its strings are empty and its icon and material null.
    /// </summary>
    public sealed class MakeOverHair
    {
        public string name = "";
        public Sprite? icon;
        /// <summary>Name of the hair renderer object on the character.</summary>
        public string mrName = "";
        public Material? material;
    }

    public sealed class MakeOverClothes
    {
        public string name = "";
        public Sprite? icon;
        public string topMrName = "";
        public Material? topMaterial;
        public string bottomMrName = "";
        public Material? bottomMaterial;
    }

    public sealed class MakeOverMakeUp
    {
        public string name = "";
        public Sprite? icon;
        public Material? makeupMat;
    }

    public sealed class MakeOverJewlery
    {
        public string name = "";
        public Sprite? icon;
        public string objName = "";
    }

    public sealed class MakeOverCompatability
    {
        public string name = "";
        /// <summary>
        /// Derived for ranks and avatar defaults, where the normalisation pass overwrites it.
        /// Entries inside a MakeOverCompatabilityList keep the step they were given.
        /// </summary>
        public MakeOverStep step;
    }

    public sealed class MakeOverCompatabilityList
    {
        public string name = "";
        public List<MakeOverCompatability> compatableNames = new();
    }

    public sealed class PlayerAvatarDefault
    {
        public MakeOverCompatability hair = new();
        public MakeOverCompatability clothes = new();
        public MakeOverCompatability makeup = new();
        public bool jewlery;
    }

    /// <summary>The face mask texture per product kind.</summary>
    public sealed class ApplicationMask
    {
        public Texture2D? lipMask;
        public Texture2D? blushMask;
        public Texture2D? eyeShadowMask;
        public Texture2D? faceMask;

        /// <summary>
        /// A kind other than lips, cheeks or eyes gets the whole-face mask. The result is null when
        /// the chosen texture is not set.
        /// </summary>
        public Texture2D? For(MakeupApplicationType kind) => kind switch
        {
            MakeupApplicationType.Lips => lipMask,
            MakeupApplicationType.Cheeks => blushMask,
            MakeupApplicationType.Eyes => eyeShadowMask,
            _ => faceMask,
        };
    }
}
