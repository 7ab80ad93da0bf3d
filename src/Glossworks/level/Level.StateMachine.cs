using System.Collections;
using Glossworks.Engine;

namespace Glossworks;

public partial class Level
{
    private static bool _IsGamePaused;

    /// <summary>A station took the first ingredient of a spawned group at once; the game manager then leaves the camera.</summary>
    public static bool snappedToControllerOnStart;

    /// <summary>False on entering <see cref="LevelState.Mix"/>, true once the group is mixed; stirring input is ignored while true.</summary>
    public static bool mixingCompleted;

    /// <summary>While true the level's and the bowl's frame steps do nothing (microwave trips, the hand-over to the container).</summary>
    public static bool IsGamePaused
    {
        get => _IsGamePaused;
        set
        {
            _IsGamePaused = value;
            Log.Info("GamePaused : " + (value ? "True" : "False"));
        }
    }

    /// <summary>The ingredients spawned for the current group, in setup order.</summary>
    [NonSerialized] public List<Ingredient> currentIngredients = new();

    /// <summary>Completed ingredients that glide home; removed before or when the next group spawns.</summary>
    [NonSerialized] public List<Ingredient> toDisableOnNewIngredients = new(8);

    /// <summary>The ingredient the player or a station is working on.</summary>
    [NonSerialized] public Ingredient? touchedIngredient;

    [NonSerialized] public IngredientGroupSetting? currentMixingGroupSetting;

    /// <summary>A copy of the state taken at every frame step, for inspection only.</summary>
    [NonSerialized] public LevelState debugLevelState = LevelState.None;

    // A level acts on one start only: the main panel can ask again while it runs.
    private bool started;
    private bool listening;

    private Action<LevelState, LevelState>? stateHandler;

    // ---- start ----------------------------------------------------------------------------------------

    /// <summary>Called by the level holder right after instantiating the level.</summary>
    public void Load() { }

    public void UpdatePreview() { }

    public void DoCleanupForSaving() { }

    public void CleanupForSaving() { }

    public void StartedLevel() { }

    /// <summary>
    /// The level begins: a makeover level hands itself to the makeover controller; any other level enters
    /// <see cref="LevelState.Initialize"/> and then <see cref="LevelState.AddIngredients"/>.
    /// </summary>
    public void StartLevel()
    {
        if (started)
        {
            Log.Warning($"Level {LevelLabel}: StartLevel called again; the level has already started");
            return;
        }
        started = true;
        if (isTotalMakeover)
        {
            GameManager.Instance.MakeoverLevelStarted();
            if (makeOverController.IsLive()) makeOverController!.StartLevel();
            else Log.Warning($"Level {LevelLabel}: a makeover level without a makeover controller");
            return;
        }
        nextGroupSteps ??= StartRoutine(StepNextGroup());
        stateHandler ??= HandleStateChanged;
        OnLevelStateChanged += stateHandler;
        listening = true;
        levelState = LevelState.Initialize;
        levelState = LevelState.AddIngredients;

        if (currentIngredientSetupIdx == 0 && currentIngredientSetup?.playerSelectsIngredient == true)
            AskPlayerForIngredients();
        MakeLaterGroupsAhead();
    }

    // ---- later groups, made ahead ---------------------------------------------------------------------

    private readonly IngredientsAhead ingredientsAhead = new();

    /// <summary>
    /// As the level begins, after its first group: the ingredients of every later group the level names (not
    /// those the player picks), made and switched off until their group comes.
    /// </summary>
    private void MakeLaterGroupsAhead()
    {
        if (isBonusLevel || ingredientsAhead.Count > 0) return;
        var parent = ingredientPosition.IsLive() ? ingredientPosition! : Transform;
        int i = currentIngredientSetupIdx;
        while (i < ingredientSetups.Count && ingredientSetups[i]?.groupWithNextIngredient == true) i++;
        bool picked = false;
        for (i++; i < ingredientSetups.Count; i++)
        {
            var setup = ingredientSetups[i];
            if (setup == null) continue;
            // The first setup of a group says whether the player picks the group.
            if (ingredientSetups[i - 1]?.groupWithNextIngredient != true) picked = setup.playerSelectsIngredient;
            var template = picked ? null : MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
            if (template == null || !IngredientsAhead.CanMakeAhead(template)) continue;
            ingredientsAhead.Add(setup, template, parent);
        }
        ingredientsAhead.Wake();
    }

    private void HandleStateChanged(LevelState old, LevelState now)
    {
        if (now == LevelState.ApplyMakeup)
        {
            OnStartedApplyMakeup?.Invoke();
        }
        else if (now == LevelState.Initialize)
        {
            CameraPositionController.SetCameraPosition(CameraPositions.Start, 0f, 0f, true);
            if (currentIngredientSetup?.playerSelectsIngredient != true) CreateNewIngredients();
            InitInfluencer();
            ProgressDots?.Setup(ingredientDataFull);
        }
        if (old == LevelState.ApplyMakeup) OnCompletedApplyMakeup?.Invoke();
        if (now == LevelState.AddIngredients) OnStartedNewIngredientGroup?.Invoke();
        if (old == LevelState.AddIngredients) CompleteGroupAfterInterstitial();
        if (now == LevelState.Mix)
        {
            mixingCompleted = false;
            mixedValue = 0f;
            OnStartedMixing?.Invoke();
        }
        if (old == LevelState.Mix) OnMixingComplete?.Invoke();
    }

    /// <summary>Bonus and sponsor levels may show "next_tool" first; the level goes on without waiting for it.</summary>
    private void CompleteGroupAfterInterstitial()
    {
        if ((isBonusLevel || clientRequestInfo.sponsor) && RemoteConfigHelper.GetInt("vip_inter", 1) == 1 && OvraManager.Instance.IsLive())
        {
            OvraManager.Instance.ShowInterstitialAd("next_tool", () => OnCompletedCurrentIngredientGroup?.Invoke());
            return;
        }
        OnCompletedCurrentIngredientGroup?.Invoke();
    }

    // ---- frame step -----------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        pourHaptic.Tick();
        if (isTotalMakeover) return;
        debugLevelState = levelState;
        if (IsGamePaused || CameraPositionController.IsAnimating) return;
        switch (levelState)
        {
            case LevelState.Mix:
                if (!bowl.IsLive()) return;
                ShowMixHintOnce();
                if (bowl!.mixType == IngredientBowl.MixType.Tap) MixingTap();
                else MixingStir();
                break;
            case LevelState.AddIngredients:
                AddIngredientsStep();
                break;
            case LevelState.Container:
                ContainerStep();
                break;
            case LevelState.ApplyMakeup:
                ApplyMakeupStep();
                break;
        }
    }

    // ---- completion of ingredients and groups ---------------------------------------------------------

    /// <summary>The end of every way of adding an ingredient; the group moves on once none of it is left.</summary>
    public void CompletedAIngredient(Ingredient ingredient)
    {
        if (ingredient == null) return;
        if (ingredient.isBooked)
        {
            Log.Warning($"Level {LevelLabel}: ingredient '{ingredient.Name}' was reported complete again; not booked twice");
            return;
        }
        ingredient.AddedIngredient();
        bool groupDone = true;
        foreach (var i in currentIngredients)
            if (i.IsLive() && !i.isBooked) groupDone = false;
        if (groupDone) CompleteGroup();
        touchedIngredient = null;
        OnCompletedNewIngredient?.Invoke(ingredient);
    }

    private void CompleteGroup()
    {
        ProgressDots?.OnCompletedIngredientGroup(currentIngredientSetupGroupIdx);
        RemoveOldIngredients();
        mixedValue = 0f;
        isMixing = false;
        var setting = currentMixingGroupSetting = currentIngredientGroupSetting;
        if (setting == null) return;

        if (setting.mixStepCount > 0 || setting.afterMixAction != AfterMixAction.None || setting.beforeMixAction != BeforeMixAction.None)
        {
            levelState = LevelState.Mix;
            if (setting.beforeMixAction == BeforeMixAction.None)
            {
                if (bowl.IsLive()) bowl!.AddStirTool();
                CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 0f, false);
            }
            else
            {
                IsGamePaused = true;
                After(1f, MicrowaveBeforeMixing);
            }
        }
        else if (ReferenceEquals(setting, ingredientGroupSettings[^1]))
        {
            levelState = LevelState.Container;
            IsGamePaused = true;
            After(1f, CompletedPutIngredientInBowl);
        }
        else
        {
            levelState = LevelState.Mix;
            MixingComplete();
        }
    }

    /// <summary>Books the finished group and moves the cursor on; true when it was the last group.</summary>
    public bool CompletedCurrentIngredientGroup(float spawnIngedientsDelay)
    {
        var setup = currentIngredientSetup;
        var template = setup == null ? null : MeshAssets.GetIngredientData(setup.ingredientType)?.templateObject;
        TrackingEndToolNew(template != null ? EnumNames<BowlAction>.Of(template.bowlAction) : "", currentIngredientSetupGroupIdx);

        int s = currentIngredientSetupIdx;
        while (s < ingredientSetups.Count)
        {
            bool groupsOn = ingredientSetups[s]?.groupWithNextIngredient == true;
            s++;
            if (!groupsOn) break;
        }
        int groups = ingredientSetupGroupCount;
        currentIngredientSetupGroupIdx = Math.Min(currentIngredientSetupGroupIdx + 1, groups - 1);
        currentIngredientSetupIdx = Math.Min(s, ingredientSetups.Count - 1);
        if (s >= ingredientSetups.Count) return true;

        if (isBonusLevel || currentIngredientSetup?.playerSelectsIngredient == true)
        {
            RemoveOldIngredients();
            currentIngredients.Clear();
            AskPlayerForIngredients();
        }
        else
        {
            SpawnNextGroupAfter(spawnIngedientsDelay);
        }
        return false;
    }

    // The next group's spawn, due a moment after its group's end, is stepped by a routine the level keeps from its
    // start, in the frame a delayed call would run it: a group's end makes no routine of its own.
    private Routine? nextGroupSteps;
    private double nextGroupUntil;
    private int nextGroupFrame = -1;

    private void SpawnNextGroupAfter(float seconds)
    {
        if (nextGroupFrame >= 0 || nextGroupSteps is not { IsRunning: true })
        {
            After(seconds, CreateNewIngredients);
            return;
        }
        nextGroupUntil = Time.FrameClock + seconds;
        nextGroupFrame = Time.FrameCount;
    }

    private IEnumerator StepNextGroup()
    {
        while (true)
        {
            yield return null;
            if (nextGroupFrame < 0 || Time.FrameCount <= nextGroupFrame || Time.FrameClock < nextGroupUntil - 1e-9) continue;
            nextGroupFrame = -1;
            CreateNewIngredients();
        }
    }

    /// <summary>The selection popup's answer; an empty list declines the current group (the optional last one of a bonus level).</summary>
    public void SelectedCustomIngredients(List<OverwriteIngredient> newIngredients)
    {
        if (newIngredients is { Count: > 0 })
        {
            foreach (var o in newIngredients)
            {
                if (o == null) continue;
                if (o.ingredientIdx < 0 || o.ingredientIdx >= ingredientSetups.Count)
                {
                    Log.Warning($"Level {LevelLabel}: a choice names setup {o.ingredientIdx} of {ingredientSetups.Count}; ignored");
                    continue;
                }
                ingredientSetups[o.ingredientIdx].ingredientType = o.newIngredient;
            }
            CreateNewIngredients();
            return;
        }
        var spoon = GetComponentInChildren<FreeStir>();
        PrepMixingComplete();
        int declined = currentIngredientSetupGroupIdx;
        bool wasLast = isLastGroup;
        if (RemoveCurrentGroup())
        {
            ProgressDots?.RemoveDot(declined);
            // A group after the declined one now stands at the cursor: it comes next, as after any group.
            if (!wasLast)
            {
                if (isBonusLevel || currentIngredientSetup?.playerSelectsIngredient == true) AskPlayerForIngredients();
                else CreateNewIngredients();
                return;
            }
        }
        CompletedPutIngredientInBowl();
        spoon?.RemoveSpoon();
    }

    /// <summary>Every setup of the current group and its setting go; a level keeps its only group.</summary>
    private bool RemoveCurrentGroup()
    {
        int group = currentIngredientSetupGroupIdx, first = currentIngredientSetupIdx;
        int setups = currentIngredientSetups.Count;
        if (ingredientSetupGroups.Count < 2 || setups == 0 || group >= ingredientGroupSettings.Count)
        {
            Log.Warning($"Level {LevelLabel}: group {group} was declined but is the level's only group (or has no setups); it stays");
            return false;
        }
        ingredientSetups.RemoveRange(first, setups);
        ingredientGroupSettings.RemoveAt(group);
        currentIngredientSetupIdx = Math.Min(first, ingredientSetups.Count - 1);
        currentIngredientSetupGroupIdx = Math.Min(group, ingredientGroupSettings.Count - 1);
        return true;
    }

    public void PrepMixingComplete()
    {
        if (currentIngredientGroupSetting?.mixStepCount > 1 && bowl.IsLive()) bowl!.ClearMatInBowl();
        mixingCompleted = true;
    }

    public void CompletedPutIngredientInBowl()
    {
        levelState = LevelState.Container;
        TryPlayerSelectsContainer();
    }

    private void AskPlayerForIngredients()
    {
        var popup = CanvasController.GetPopup<UI_BonusLevelSelect>();
        if (popup == null)
        {
            Log.Warning($"Level {LevelLabel}: no selection popup to choose the ingredients of setup {currentIngredientSetupIdx}");
            return;
        }
        popup.SelectIngredient(currentIngredientSetupIdx);
    }

    // ---- clean-up of ingredients that went home ------------------------------------------------------

    /// <summary>
    /// At the end of this frame, or of the first after it once none of them glides home, the ingredients that
    /// went home animate out and go 2 s later. The level's end-of-frame routine looks, after the glides' step.
    /// </summary>
    public void RemoveOldIngredients()
    {
        removeOldIngredientsPending = true;
        StartHomeGlides();
    }

    private bool removeOldIngredientsPending;

    private void RemoveOldIngredientsOnceHome()
    {
        if (!removeOldIngredientsPending) return;
        foreach (var i in toDisableOnNewIngredients)
            if (i.IsLive() && i.isReturningToStartPos) return;
        removeOldIngredientsPending = false;
        foreach (var i in toDisableOnNewIngredients)
        {
            if (!i.IsLive()) continue;
            i.AnimateOut();
            Destroy(i.SceneObject, 2f);
        }
        toDisableOnNewIngredients.Clear();
    }

    // ---- the win ----------------------------------------------------------------------------------------

    /// <summary>The last dot, the win state and the camera; the game manager hears of the win a second later.</summary>
    public void ApplyMakeupComplete()
    {
        ProgressDots?.OnCompletedIngredientGroup(ingredientGroupSettings.Count + 1);
        levelState = LevelState.LevelComplete;
        CameraPositionController.SetCameraPosition(CameraPositions.LevelComplete, 0f, false);
        After(1f, () =>
        {
            GameManager.Instance.PlayerWon();
            StopFullContainerLoops();
        });
    }

    private void SendLevelStarted()
    {
        var manager = GameManager.Instance;
        if (!manager.IsLive()) return;
        if (isBonusLevel) manager.BonusLevelStarted();
        else if (clientRequestInfo.sponsor) manager.VipLevelStarted();
        else manager.RegularLevelStarted();
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    /// <summary>The dots of the in-game panel, found afresh: the panel may be rebuilt between levels.</summary>
    private static UI_ProgressDots? ProgressDots => CanvasController.GetPanel<UI_Ingame>()?.GetComponentInChildren<UI_ProgressDots>(includeInactive: true);

    /// <summary>
    /// Runs the action after that many scaled seconds as a routine of this level, so a step still pending when
    /// the next level replaces this one ends with it instead of driving the next.
    /// </summary>
    protected Routine After(float seconds, Action action) => StartRoutine(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
