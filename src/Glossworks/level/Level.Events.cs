using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    // One level runs at a time, so its state and events are static.
    private static LevelState _levelState = LevelState.None;

    static Level()
    {
        // A group's end names its way of adding in its event.
        EnumNames<BowlAction>.Prepare();
        RunReset.Register(ClearRun);
    }

    private static void ClearRun()
    {
        _levelState = LevelState.None;
        _IsGamePaused = false;
        snappedToControllerOnStart = false;
        mixingCompleted = false;
        OnLevelStateChanged = null;
        OnStartedNewIngredientGroup = null;
        OnCompletedNewIngredient = null;
        OnCompletedCurrentIngredientGroup = null;
        OnStartedMixing = null;
        OnMixingProgress = null;
        OnMixingComplete = null;
        OnStartedApplyMakeup = null;
        OnCompletedApplyMakeup = null;
    }

    /// <summary>Every assignment stores the value and then raises <see cref="OnLevelStateChanged"/>, even when it is unchanged.</summary>
    public static LevelState levelState
    {
        get => _levelState;
        set
        {
            var old = _levelState;
            _levelState = value;
            OnLevelStateChanged?.Invoke(old, value);
        }
    }

    /// <summary>(old state, new state).</summary>
    public static event Action<LevelState, LevelState>? OnLevelStateChanged;

    public static event Action? OnStartedNewIngredientGroup;
    public static event Action<Ingredient>? OnCompletedNewIngredient;
    public static event Action? OnCompletedCurrentIngredientGroup;
    public static event Action? OnStartedMixing;

    /// <summary>(value, normalized progress).</summary>
#pragma warning disable CS0414 // raised by the mixing step
    public static event Action<float, float>? OnMixingProgress;
#pragma warning restore CS0414

    public static event Action? OnMixingComplete;
    public static event Action? OnStartedApplyMakeup;
    public static event Action? OnCompletedApplyMakeup;

    /// <summary>
    /// Between levels: the state goes back to <see cref="LevelState.None"/> without raising anything and the
    /// state-change listeners are dropped; the other events keep theirs. The pause and the mixing flags go back
    /// too, so a level left mid-trip or mid-choice does not pause or drive the next.
    /// </summary>
    public static void ClearEvents()
    {
        _levelState = LevelState.None;
        OnLevelStateChanged = null;
        _IsGamePaused = false;
        snappedToControllerOnStart = false;
        mixingCompleted = false;
        Ingredient.ForgetUnparentedPts();
    }
}
