using Glossworks.Engine;

namespace Glossworks.AutoPlay;

public sealed partial class AutoPlayer
{
    // ---- the selection popup's choices ------------------------------------------------------------

    /// <summary>The product kind to take on a bonus level's kind page; null lets the seed choose.</summary>
    public MakeupApplicationType? BonusKind { get; set; }

    /// <summary>The kind taken on the kind page in this play; null while none was.</summary>
    public MakeupApplicationType? ChosenKind { get; private set; }

    /// <summary>Ingredient pages answered in this play, and how many of them with no-thanks.</summary>
    public int IngredientChoices { get; private set; }

    public int Declined { get; private set; }

    private static readonly (MakeupApplicationType kind, string button)[] KindButtons =
    {
        (MakeupApplicationType.Lips, "Lipstick"), (MakeupApplicationType.Eyes, "Eyeshadow"),
        (MakeupApplicationType.Cheeks, "Blush"), (MakeupApplicationType.Face, "FaceMask"),
    };

    private static UI_BonusLevelSelect? SelectionPopup => CanvasController.GetPopup<UI_BonusLevelSelect>();

    private static bool KindPageShown() => SelectionPopup is { } p && Shown(p) && Shown(p.makeupTypes);

    private static bool IngredientPageShown() => SelectionPopup is { } p && Shown(p) && Shown(p.selectIngredient);

    /// <summary>A bonus level's start: the kind page's kind and choose button, then the first ingredient.</summary>
    private bool PlayBonusStart(float maxSeconds)
    {
        if (!FramesUntil(KindPageShown, 5f)) return Fail("the start button of a bonus level did not bring up the product kinds");
        var popup = SelectionPopup!;
        var kind = BonusKind ?? KindButtons[Variation.Choice(KindButtons.Length)].kind;
        var button = Child(popup.makeupTypes, KindButtons.First(k => k.kind == kind).button);
        if (!TapControl(button, $"the kind {kind}")) return false;
        var mark = Child(button, "Check");
        if (!FramesUntil(() => Shown(mark), 1f)) return Fail($"tapping the kind {kind} did not mark it");
        if (!TapControl(Child(popup.makeupTypes, "ChooseButton"), "the kinds' choose button")) return false;
        ChosenKind = kind;
        if (!ChooseIngredient()) return false;
        return FramesUntil(LevelBegun, maxSeconds) || Fail($"the first ingredient's choice did not start the {kind} bonus level");
    }

    /// <summary>
    /// Answers the ingredient page: one of the ingredients it offers (an advert one only while an advert is
    /// ready, waiting out the advert), or no-thanks where the page offers it and the play declines.
    /// </summary>
    private bool ChooseIngredient()
    {
        if (!FramesUntil(() => IngredientPageShown() && CanvasController.AnimationCount == 0, 5f)) return Fail("no ingredient page came up");
        var page = SelectionPopup!.selectIngredient!;
        var ingredientRow = page.btnTemplate?.Transform.Parent;
        var noThanksRow = page.noThxTemplate?.Transform.Parent;
        var offered = page.btns.Where(b => Shown(b) && b.Transform.Parent == ingredientRow).ToList();
        var noThanks = page.btns.FirstOrDefault(b => Shown(b) && b.Transform.Parent == noThanksRow && noThanksRow != ingredientRow);
        IngredientChoices++;
        if (noThanks != null && Variation.Declines())
        {
            Declined++;
            if (!TapControl(noThanks.SceneObject, "the ingredient page's no-thanks")) return false;
            return FramesUntil(() => !IngredientPageShown(), 3f) || Fail("no-thanks did not close the ingredient page");
        }
        var pressable = offered.Where(b => b.Interactable).ToList();
        if (pressable.Count == 0)
            return Fail($"the ingredient page offers nothing to press ({offered.Count} shown{(noThanks != null ? ", and no-thanks" : "")})");
        var chosen = pressable[Variation.Choice(pressable.Count)];
        bool advert = chosen.Transform.ChildCount > 1 && chosen.Transform.GetChild(1).SceneObject.ActiveSelf;
        if (!TapControl(chosen.SceneObject, $"ingredient button {offered.IndexOf(chosen)}")) return false;
        float wait = advert ? ServicesSettings.RewardedSeconds + 5f : 3f;
        return FramesUntil(() => !IngredientPageShown(), wait)
            || Fail($"choosing ingredient button {offered.IndexOf(chosen)}{(advert ? " through its advert" : "")} did not close the page");
    }

    /// <summary>The level is under way: cooking has begun, the makeover overlay is up, or a choice is asked for.</summary>
    private static bool LevelBegun() => Level.levelState != LevelState.None || MakeoverShown() || IngredientPageShown();
}
