using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    /// <summary>One ingredient of the client's product.</summary>
    public sealed class IngredientSetup
    {
        /// <summary>The ingredient's name in the content catalogue; a player's choice overwrites it.</summary>
        public string ingredientType = "";
        public int materialIdx;
        /// <summary>False leaves the ingredient standing in the blender without the blend step.</summary>
        public bool blendAndPutInBowl = true;
        /// <summary>True puts the next setup into the same group.</summary>
        public bool groupWithNextIngredient;
        /// <summary>The player picks the ingredients of this group in the selection popup.</summary>
        public bool playerSelectsIngredient;
        public string selectionGroupName = "";
        public Transform? cameraPos;
    }

    /// <summary>How one ingredient group is mixed, how high the liquid stands after it and how it looks.</summary>
    public sealed class IngredientGroupSetting
    {
        /// <summary>Full stirring turns or taps; 0 does not stir (but see the after-mix trip).</summary>
        public int mixStepCount;
        public BeforeMixAction beforeMixAction;
        public AfterMixAction afterMixAction;
        /// <summary>The bowl's liquid height once this group is in, 0 to 1.</summary>
        public float liquidLevel;
        /// <summary>Name of an ingredient texture of the style catalogue.</summary>
        public string textureName = "";
        public Sprite? sprite;

        public ColorStyles.IngredientTextures? resultTexture => ColorStyles.GetIngredientTexture(textureName);
    }

    /// <summary>What the client asks for and pays.</summary>
    public sealed class ClientRequest
    {
        public Sprite? clientAvatar;
        public int followerRewardAmount;
        public int likesRewardAmount;
        public int currencyRewardAmount;
        public Sprite? bodyPartIcon;
        public Sprite? makeUpIcon;
        public int experienceGain;
        public bool sponsor;
        public string sponserName = "";
        public string clientFlavourText = "";
    }

    /// <summary>A player's choice: the ingredient that replaces a setup's.</summary>
    public sealed class OverwriteIngredient
    {
        public int ingredientIdx;
        public string newIngredient = "";

        public OverwriteIngredient() { }

        public OverwriteIngredient(int idx, string newIngr)
        {
            ingredientIdx = idx;
            newIngredient = newIngr;
        }
    }

    /// <summary>A summary of one group for the progress dots.</summary>
    public sealed class IngredientGroupDataFull
    {
        public List<string> ingredients = new();
        public IngredientGroupSetting? groupSetting;
    }

    public sealed class TransformList
    {
        public List<Transform> transforms = new();
    }
}
