namespace Glossworks;

/// <summary>The names a makeover character's content must carry: head shader properties, animator triggers and the pose.</summary>
public static class MakeOverNames
{
    public const string ColEyes = "_ColEyes";
    public const string ColLips = "_ColLips";
    public const string ColBlush = "_ColBlush";
    public const string ColEyeliner = "_ColEyeliner";
    public const string Apply = "_ApplyMakeup";

    /// <summary>Copied from the item's material in this order.</summary>
    public static readonly string[] Colours = { ColEyes, ColLips, ColBlush, ColEyeliner };

    public const string SelectHairTrigger = "SelectHair";
    public const string SelectClothesTrigger = "SelectClothes";
    public const string SelectMakeupTrigger = "SelectMakeup";
    public const string PhotoPose = "CameraPose_01_Editable";
}
