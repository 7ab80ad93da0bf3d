using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The in-game HUD: gesture hints, the action and step progress of the ingredient in hand, its name, the
/// settings button and the progress dots. The level, the ingredients and the stations report through the
/// static entry points, which find the panel through the screen manager and so work while it is hidden.
/// </summary>
public partial class UI_Ingame : UI_Panel
{
    /// <summary>The hint the HUD shows while the pointer is up; it also picks the label under the hand.</summary>
    public enum TutorialMode
    {
        None = 0,
        Tap = 1,
        Swipe = 2,
        Swipe_Horizontal = 3,
        Hold = 4,
        Shake = 5,
        Drag = 6,
        Stir = 7,
    }

    public const float ShakeStillVelocity = 0.0001f;

    // A held finger is still once it moved less than this share of the screen's height a frame for this long.
    public const float HeldStillTravel = 0.002f;
    public const float HeldStillSeconds = 0.4f;

    public Label? headerText;
    public SceneObject? tutorialTap;
    public SceneObject? tutorialSwipe;
    public SceneObject? tutorialSwipeHorizontal;
    public SceneObject? tutorialHold;
    public SceneObject? tutorialShake;
    public SceneObject? tutorialDrag;
    public SceneObject? tutorialStir;
    public TutorialMode tutorialMode;
    public SceneObject? aniStepsGo;
    public Label? animStepsCount;
    public Label? animStepsType;
    public SceneObject? animStepsSliderGo;
    public Image? animStepsSlider;
    public SceneObject? regularSliderGo;
    public Image? regularSlider;
    public Label? regularText;
    public Label? ingredientDisplayName;

    [NonSerialized] public Ingredient? currentIngredient;

    [NonSerialized] private float heldMovedAt;
    [NonSerialized] public float lastHideTime;
    [NonSerialized] public Vector3 lastInput;
    [NonSerialized] public Vector3 inputVelocity;
    [NonSerialized] public int totalCount;
    [NonSerialized] public bool pressed;

    private bool listening;

    private static float Now => Time.TimeSinceStart;

    private static UI_Ingame? Panel => CanvasController.GetPanel<UI_Ingame>();

    protected override void OnEnable()
    {
        pressed = false;
        base.OnEnable();
        if (!listening)
        {
            Level.OnLevelStateChanged += LevelStateChanged;
            listening = true;
        }
        aniStepsGo?.SetActive(false);
        regularSliderGo?.SetActive(false);
        SetText(regularText, "");
        SetText(ingredientDisplayName, "");
        SetText(headerText, "");
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (listening) Level.OnLevelStateChanged -= LevelStateChanged;
        listening = false;
        shownPath = default;
    }

    public void LevelStateChanged(LevelState oldState, LevelState newState) => SetText(headerText, "");

    public void ClickedPause() => CanvasController.Open(CanvasController.Popups.Settings);

    protected override void OnFrame()
    {
        float now = Now;
        bool possible = tutorialMode != TutorialMode.None
            && (!currentIngredient.IsLive() || currentIngredient!.totalCompletionProgress < 0.999f);
        if (possible)
        {
            if (Input.PointerDown)
            {
                pressed = true;
                if (Input.PointerUp)
                {
                    pressed = false;
                    lastHideTime = now;
                }
            }
            else if (pressed && Input.PointerUp)
            {
                pressed = false;
                lastHideTime = now;
            }
            bool visible = !Input.PointerHeld && lastHideTime < now - 1f;
            Show(tutorialHold, visible && tutorialMode == TutorialMode.Hold);
            Show(tutorialTap, visible && tutorialMode == TutorialMode.Tap);
            Show(tutorialSwipe, visible && tutorialMode == TutorialMode.Swipe);
            Show(tutorialSwipeHorizontal, visible && tutorialMode == TutorialMode.Swipe_Horizontal);
            bool shakeShown = visible && inputVelocity.Length() < ShakeStillVelocity || ShakerHeldStill(now);
            Show(tutorialShake, shakeShown && tutorialMode == TutorialMode.Shake);
            Show(tutorialDrag, visible && tutorialMode == TutorialMode.Drag);
            Show(tutorialStir, visible && tutorialMode == TutorialMode.Stir);
        }
        else
        {
            pressed = false;
            HideHints();
        }

        UpdateFade();

        var pointer = new Vector3(Input.PointerPosition, 0f);
        float height = Math.Max(1, Screen.Height);
        var d = (pointer - lastInput) * 100f / height;
        d.Z = 0f;
        inputVelocity += d * Time.DeltaTime;
        inputVelocity *= 0.975f;
        lastInput = pointer;
    }

    /// <summary>
    /// A shaker held over the bowl with the finger still: nothing else on screen says what it wants, so the
    /// SHAKE hint shows on it (the pointer-up hints stay hidden under a held finger). The finger counts as still
    /// after a moment without moving, by the clock, so a slow frame rate does not keep the hint away.
    /// </summary>
    private bool ShakerHeldStill(float now)
    {
        var shaker = currentIngredient;
        if (!Input.PointerHeld || !shaker.IsLive() || !shaker!.IsShaking || shaker.bowlAction != BowlAction.Shake)
        {
            heldMovedAt = now;
            return false;
        }
        float height = Math.Max(1, Screen.Height);
        if (Input.PointerDelta.Length() > HeldStillTravel * height) heldMovedAt = now;
        return now - heldMovedAt >= HeldStillSeconds;
    }

    private void HideHints()
    {
        Show(tutorialTap, false);
        Show(tutorialSwipe, false);
        Show(tutorialSwipeHorizontal, false);
        Show(tutorialHold, false);
        Show(tutorialShake, false);
        Show(tutorialDrag, false);
        Show(tutorialStir, false);
        shownPath = default;
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }

    private static void SetFill(Image? bar, float amount)
    {
        if (bar != null) bar.FillAmount = amount;
    }

    // ---- instance operations ------------------------------------------------------------------------

    public void StartRegular(Ingredient ingredient)
    {
        lastHideTime = Now - 3f;
        regularSliderGo?.SetActive(false);
        SetFill(regularSlider, 0f);
        currentIngredient = ingredient;
        SetText(regularText, ingredient.IsLive() ? ingredient.bowlAction switch
        {
            BowlAction.DropIn => "Put in",
            BowlAction.Shake => "Shake",
            BowlAction.Hold => "Hold",
            _ => "",
        } : "");
    }

    public void ProgressRegular(Ingredient ingredient, float progress)
    {
        regularSliderGo?.SetActive(false);
        SetFill(regularSlider, progress);
    }

    public void StopRegular(Ingredient ingredient)
    {
        regularSliderGo?.SetActive(false);
        currentIngredient = null;
        lastHideTime = Now - 3f;
        SetText(regularText, "");
    }

    public void InitAnimSteps(Ingredient ingredient, int totalSteps)
    {
        currentIngredient = ingredient;
        totalCount = totalSteps;
        lastHideTime = Now - 3f;
        aniStepsGo?.SetActive(false);
        var kind = ingredient.IsLive() ? ingredient.animationStepsType : AnimationStepsType.Tap;
        animStepsSliderGo?.SetActive(kind != AnimationStepsType.Tap);
        SetFill(animStepsSlider, 0f);
        SetText(animStepsCount, StepCounts.Of(0, totalSteps));
        SetText(animStepsType, EnumNames<AnimationStepsType>.Of(kind));
    }

    public void CompletedAnimStep(Ingredient ingredient, int currentStep)
    {
        SetText(animStepsCount, StepCounts.Of(currentStep, totalCount));
        if (currentStep < totalCount) SetFill(animStepsSlider, 0f);
    }

    public void ProgressAnimStep(Ingredient ingredient, float progress) => SetFill(animStepsSlider, progress);

    public void FinishAnimSteps(Ingredient ingredient)
    {
        currentIngredient = null;
        lastHideTime = Now - 3f;
        aniStepsGo?.SetActive(false);
    }

    public void PickupIngredient(Ingredient ingredient) => SetText(ingredientDisplayName, ingredient.IsLive() ? ingredient.DisplayName : "");

    public void PutDownIngredient(Ingredient ingredient) => SetText(ingredientDisplayName, "");

    public void NoCooldownForTutorial() => lastHideTime = Now - 10f;

    public void DoSetTutorialMode(TutorialMode newTutorialMode, float delayBeforeShow)
    {
        tutorialMode = newTutorialMode;
        gesture = null;
        lastHideTime = Now - 1f + delayBeforeShow;
        if (newTutorialMode == TutorialMode.None) HideHints();
    }

    // ---- static entry points ------------------------------------------------------------------------

    public static void OnStartRegular(Ingredient ingredient) => Panel?.StartRegular(ingredient);

    public static void OnProgressRegular(Ingredient ingredient, float progress) => Panel?.ProgressRegular(ingredient, progress);

    public static void OnStopRegular(Ingredient ingredient) => Panel?.StopRegular(ingredient);

    // Shared by every panel and kept across levels: the words depend on the counts alone.
    private static readonly StepCountLabels StepCounts = new();

    /// <summary>A stepped ingredient's creation words its counter ahead, so its steps' frames format nothing.</summary>
    public static void PrepareStepCounts(int totalSteps)
    {
        EnumNames<AnimationStepsType>.Prepare();
        StepCounts.Prepare(totalSteps);
    }

    public static void OnInitAnimSteps(Ingredient ingredient, int totalSteps) => Panel?.InitAnimSteps(ingredient, totalSteps);

    public static void OnCompletedAnimStep(Ingredient ingredient, int currentStep) => Panel?.CompletedAnimStep(ingredient, currentStep);

    public static void OnProgressAnimStep(Ingredient ingredient, float progress) => Panel?.ProgressAnimStep(ingredient, progress);

    public static void OnFinishAnimSteps(Ingredient ingredient) => Panel?.FinishAnimSteps(ingredient);

    public static void OnPickupIngredient(Ingredient ingredient) => Panel?.PickupIngredient(ingredient);

    public static void OnPutDownIngredient(Ingredient ingredient) => Panel?.PutDownIngredient(ingredient);

    public static void OnNoCooldownForTutorial() => Panel?.NoCooldownForTutorial();

    /// <summary>
    /// A reported ingredient is no longer under way. A station that hands back without stopping its action would
    /// otherwise leave a finished ingredient here, and a finished one holds back every hint, the next one's included.
    /// </summary>
    public static void OnIngredientReported(Ingredient ingredient)
    {
        var panel = Panel;
        if (panel != null && panel.currentIngredient == ingredient) panel.StopRegular(ingredient);
    }

    public static void SetTutorialMode(TutorialMode newTutorialMode, float delayBeforeShow) =>
        Panel?.DoSetTutorialMode(newTutorialMode, delayBeforeShow);
}
