using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

// pending: owned by cook-level (construction and state machine); removed once merged.
public partial class Level
{
    public IngredientBowl? bowl;
    public Transform? ingredientPosition;
    public Transform? ingredientBowlPosition;
    public Transform? ingredientBowlOffsidePosition;
    public BlenderController? blenderController;
    public MeltController? meltController;
    public GratingController? gratingController;
    public PlayerControllerCutting? cutController;
    public CrushController? crushController;
    [NonSerialized] public Camera? cam;
    [NonSerialized] public List<Ingredient> currentIngredients = new();
    [NonSerialized] public List<Ingredient> toDisableOnNewIngredients = new();

    private static bool _IsGamePaused;

    public static bool IsGamePaused
    {
        get => _IsGamePaused;
        set => _IsGamePaused = value;
    }

    protected override void OnCreate() => cam = Camera.Main;

    protected override void OnFrame()
    {
        if (isTotalMakeover || IsGamePaused || CameraPositionController.IsAnimating) return;
        if (levelState == LevelState.AddIngredients) UpdateAddIngredients();
    }

    public void CompletedAIngredient(Ingredient ingredient)
    {
        ingredient.AddedIngredient();
        touchedIngredient = null;
        OnCompletedIngredientForPending?.Invoke(ingredient);
    }

    /// <summary>Lets the table's tests see each booking until the state machine lands.</summary>
    public static event Action<Ingredient>? OnCompletedIngredientForPending;
}

// pending: owned by cook-bowl (the mixing bowl); removed once merged.
public partial class IngredientBowl
{
    public AnimationCurve bowlLiftCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public float bowlLiftHeight = 3f;
    public float bowlLiftRadius = 5f;
    public float bowlRadius = 1f;
    [NonSerialized] public float liquidLevel;
    public float LiquidLevel => liquidLevel;

    public void LerpLiquidLevelBasedOnT(float start, float target, float t) => liquidLevel = MathUtil.Lerp(start, target, MathUtil.Clamp01(t));

    public void LerpLiquidLevel(float newLiquidLevel, float duration, int channel) => liquidLevel = newLiquidLevel;
}

// pending: owned by cook-level (the HUD entry points); removed once merged.
public partial class UI_Ingame
{
    public enum TutorialMode { None = 0, Tap = 1, Swipe = 2, Swipe_Horizontal = 3, Hold = 4, Shake = 5 }

    public static void OnStartRegular(Ingredient ingredient) { }
    public static void OnProgressRegular(Ingredient ingredient, float progress) { }
    public static void OnStopRegular(Ingredient ingredient) { }
    public static void OnPickupIngredient(Ingredient ingredient) { }
    public static void OnPutDownIngredient(Ingredient ingredient) { }
    public static void OnNoCooldownForTutorial() { }
    public static void SetTutorialMode(TutorialMode newTutorialMode, float delayBeforeShow) { }
}

// pending: owned by the stations; an instance method of the same name takes precedence once it exists.
public class CrushController : Component
{
}

public static class PendingStationCalls
{
    private static void NotBuilt(string station, Ingredient ingredient) =>
        Log.Warning($"{station}: the station is not built yet; {ingredient.SceneObject.Name} waits at it");

    public static void StartBlending(this BlenderController blender, Ingredient ingredient) => NotBuilt("Blender", ingredient);
    public static void StartBlendMultiObject(this BlenderController blender, Ingredient ingredient) => NotBuilt("Blender", ingredient);
    public static void StartGrating(this GratingController grater, Ingredient ingredient) => NotBuilt("Grater", ingredient);
    public static void StartMelt(this MeltController melter, Ingredient ingredient) => NotBuilt("Melting station", ingredient);
    public static void StartCrush(this CrushController crusher, Ingredient ingredient) => NotBuilt("Crush station", ingredient);
    public static void Setup(this PlayerControllerCutting cutter, Ingredient ingredient) { }
    public static void StartCut(this PlayerControllerCutting cutter, Ingredient ingredient, IngredientBowl bowl) => NotBuilt("Cutting board", ingredient);
}
