namespace Glossworks;

/// <summary>
/// The in-game HUD. The level, the ingredients and the stations report to it through these static entry points,
/// which work while the panel is hidden too; the HUD's own issue fills their bodies.
/// </summary>
public class UI_Ingame : UI_Panel
{
    /// <summary>The hint the HUD shows while the pointer is up.</summary>
    public enum TutorialMode
    {
        None = 0,
        Tap = 1,
        Swipe = 2,
        Swipe_Horizontal = 3,
        Hold = 4,
        Shake = 5,
    }

    public static void OnStartRegular(Ingredient ingredient) { }

    public static void OnProgressRegular(Ingredient ingredient, float progress) { }

    public static void OnStopRegular(Ingredient ingredient) { }

    public static void OnInitAnimSteps(Ingredient ingredient, int totalSteps) { }

    public static void OnCompletedAnimStep(Ingredient ingredient, int currentStep) { }

    public static void OnProgressAnimStep(Ingredient ingredient, float progress) { }

    public static void OnFinishAnimSteps(Ingredient ingredient) { }

    public static void OnPickupIngredient(Ingredient ingredient) { }

    public static void OnPutDownIngredient(Ingredient ingredient) { }

    public static void OnNoCooldownForTutorial() { }

    public static void SetTutorialMode(TutorialMode newTutorialMode, float delayBeforeShow) { }
}
