using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    // One level runs at a time, so its state and events are static.
    private static LevelState _levelState = LevelState.None;

    static Level() => RunReset.Register(() =>
    {
        _levelState = LevelState.None;
        snappedToControllerOnStart = false;
        OnLevelStateChanged = null;
        OnStartedNewIngredientGroup = null;
        OnCompletedNewIngredient = null;
        OnCompletedCurrentIngredientGroup = null;
        OnStartedMixing = null;
        OnMixingProgress = null;
        OnMixingComplete = null;
        OnStartedApplyMakeup = null;
        OnCompletedApplyMakeup = null;
    });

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

    // Nothing raises these yet: the state machine that does comes with the level's behaviour.
#pragma warning disable CS0414
    public static event Action? OnStartedNewIngredientGroup;
    public static event Action<Ingredient>? OnCompletedNewIngredient;
    public static event Action? OnCompletedCurrentIngredientGroup;
    public static event Action? OnStartedMixing;

    /// <summary>(value, normalized progress).</summary>
    public static event Action<float, float>? OnMixingProgress;

    public static event Action? OnMixingComplete;
    public static event Action? OnStartedApplyMakeup;
    public static event Action? OnCompletedApplyMakeup;
#pragma warning restore CS0414

    /// <summary>
    /// Between levels: the state goes back to <see cref="LevelState.None"/> without raising anything and the
    /// state-change listeners are dropped; the other events keep theirs.
    /// </summary>
    public static void ClearEvents()
    {
        _levelState = LevelState.None;
        OnLevelStateChanged = null;
    }
}
