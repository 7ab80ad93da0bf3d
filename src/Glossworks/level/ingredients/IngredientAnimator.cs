/*
 * Listens to the ingredient on the same object and passes each event on to a callback list and the
 * animator. OnCreate looks up both components, plays the entrance and subscribes the handlers;
 * Init then finds the level and invokes OnInit once. For an ingredient made ahead, the entrance
 * and Init wait until Ingredient.Arrive calls Arrive here. Clip events come in separately and pick
 * effects and step meshes by index.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The animation layer beside an <see cref="Ingredient"/>: each of the ingredient's events first invokes the
/// content's callback list for it, then drives the animator as <see cref="animationSettings"/> says. Clip events
/// reach the particle effects and the step meshes through the entry points at the end.
/// </summary>
public partial class IngredientAnimator : CustomBehaviour
{
    /// <summary>Alternative meshes of the ingredient, one shown at a time.</summary>
    public SceneObject[] stepObjects = Array.Empty<SceneObject>();

    public AnimationSettings animationSettings = new();

    public List<ParticleController> customVFX = new();
    /// <summary>
    /// The effect that ToggleEmissionCustomVFX acts on; it stays selected until SetCustomVFXIdx
    /// changes it.
    /// </summary>
    public int customVFXIdx;

    public CallbackList OnInit = new();
    /// <summary>
    /// Runs when the ingredient is put back and also when it is booked, because
    /// Ingredient.AddedIngredient raises the same event.
    /// </summary>
    public CallbackList OnIdle = new();
    public CallbackList OnAnimateIn = new();
    public CallbackList OnAnimateOut = new();
    public CallbackList OnPickedUp = new();
    public CallbackList OnDroppedIn = new();
    public CallbackList OnAddStart = new();
    public CallbackList OnAddStop = new();
    public CallbackList OnAddFinish = new();
    public CallbackList OnInitAnimSteps = new();
    public CallbackList OnStartAnimStep = new();
    public CallbackList OnStopAnimStep = new();
    public CallbackList OnFinishAnimStep = new();
    public CallbackList OnFinishAnimStepsPreDelay = new();
    public CallbackList OnFinishAnimSteps = new();

    /// <summary>
    /// Gets the running total, which is not clamped: 0.99 plus a frame's 0.02 arrives as 1.01.
    /// </summary>
    public FloatEvent OnAddProgress = new();
    /// <summary>
    /// For a hold this is the progress gained in the frame. For a shake it is the distance moved
    /// times 0.1 times completionSpeed, so the deltas of a shake do not add up to its progress.
    /// </summary>
    public FloatEvent OnAddProgressDelta = new();
    public FloatEvent OnSetCurrentAnimStepProgress = new();
    public FloatEvent OnSetCurrentAnimStepProgressDelta = new();

    /// <summary>For the content; nothing invokes it.</summary>
    public IntEvent OnSetCurrentAnimStepIdx = new();

    /// <summary>
    /// Null when the object has no animator; the callback lists still run then.
    /// </summary>
    [NonSerialized] public Animator? anim;
    [NonSerialized] public Ingredient? ingredient;
    /// <summary>
    /// Set in Init, after the entrance has started, so an OnAnimateIn callback at creation still
    /// finds it null.
    /// </summary>
    [NonSerialized] public Level? level;

    /// <summary>
    /// Keeps OnInit to one run: switching the object off and on again does not repeat it.
    /// </summary>
    [NonSerialized] private bool initialised;

    public override void OnValueChanged() { }

    // ---- creation ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (IsTemplate) return;
        // Shows the first mesh alone before the entrance starts, whatever was left visible in the
        // content.
        SetStepAnimMeshObject(0);
        anim = GetComponent<Animator>();
        ingredient = GetComponent<Ingredient>();
        var i = ingredient;
        // Without an ingredient there is nothing to subscribe to, but OnEnable still runs Init.
        if (i == null) return;
        // Made ahead, it animates in as its group comes; what the clips drive is bound now, not then.
        if (i.IsMadeAhead) anim?.Bind();
        else AnimateIn(i);
        i.OnAnimateOut += AnimateOut;
        i.OnReturnToIdle += ReturnToIdle;
        i.OnDroppedIn += DroppedIn;
        i.OnPickedUp += PickedUp;
        i.OnStartedAdding += StartedAdding;
        i.OnStoppedProgressAdding += StoppedAdding;
        i.OnProgressedAdding += ProgressedAdding;
        i.OnFinishedAdding += FinishedAdding;
        i.OnStartedAnimSteps += StartedAnimSteps;
        i.OnStartedAnimStep += StartedAnimStep;
        i.OnStoppedProgressAnimStep += StoppedProgressAnimStep;
        i.OnProgressedAnimStep += ProgressedAnimStep;
        i.OnFinishedAnimStep += FinishedAnimStep;
        i.OnFinishedAnimStepsPreDelay += FinishedAnimStepsPreDelay;
        i.OnFinishedAnimSteps += FinishedAnimSteps;
    }

    protected override void OnEnable()
    {
        // While the ingredient is made ahead, a switch-on must not initialise it, or Arrive would
        // find the flag set and skip the entrance.
        if (IsTemplate || initialised || ingredient?.IsMadeAhead == true) return;
        Init();
    }

    private void Init()
    {
        // Set before the callbacks run, so one that leads back to OnEnable or Arrive cannot start
        // a second Init.
        initialised = true;
        level = GetComponentInParent<Level>(true);
        OnInit.Invoke();
    }

    /// <summary>The ingredient made ahead came to the table: in, and initialised, as a new one is at its creation.</summary>
    public void Arrive()
    {
        // An ingredient already initialised has had its entrance, so a repeated call changes
        // nothing.
        if (initialised || IsTemplate) return;
        SetStepAnimMeshObject(0);
        if (ingredient != null) AnimateIn(ingredient);
        Init();
    }

    // ---- handlers of the ingredient's events ---------------------------------------------------------

    public virtual void ReturnToIdle(Ingredient i)
    {
        OnIdle.Invoke();
        Animate(animationSettings.idle);
    }

    /// <summary>
    /// No event leads here: OnCreate or Arrive calls it directly.
    /// </summary>
    public virtual void AnimateIn(Ingredient i)
    {
        OnAnimateIn.Invoke();
        Animate(animationSettings.animateIn);
    }

    public virtual void AnimateOut(Ingredient i)
    {
        OnAnimateOut.Invoke();
        Animate(animationSettings.animateOut);
    }

    public virtual void PickedUp(Ingredient i)
    {
        OnPickedUp.Invoke();
        Animate(animationSettings.pickedUp);
    }

    public virtual void DroppedIn(Ingredient i)
    {
        OnDroppedIn.Invoke();
        Animate(animationSettings.droppedIn);
    }

    /// <summary>
    /// Raised as a hold or shake begins. The callbacks run whatever the bowlAction is; the check
    /// guards the animator alone.
    /// </summary>
    public virtual void StartedAdding(Ingredient i)
    {
        OnAddStart.Invoke();
        if (IsAdding(i)) Animate(animationSettings.addStart);
    }

    public virtual void ProgressedAdding(Ingredient i, float progress, float delta)
    {
        OnAddProgress.Invoke(progress);
        OnAddProgressDelta.Invoke(delta);
        if (IsAdding(i)) Animate(animationSettings.addProgress, progress);
    }

    /// <summary>
    /// Comes when a hold or shake is let go before it is complete. Completion clears the
    /// ingredient's flags directly, so FinishedAdding is not followed by a stop.
    /// </summary>
    public virtual void StoppedAdding(Ingredient i, float progress)
    {
        OnAddStop.Invoke();
        if (IsAdding(i)) Animate(animationSettings.addStop);
    }

    public virtual void FinishedAdding(Ingredient i)
    {
        OnAddFinish.Invoke();
        if (IsAdding(i)) Animate(animationSettings.addFinish);
    }

    /// <summary>
    /// The step total reaches the animator only if animStepsInit is of a type that uses the value;
    /// its default cross-fade ignores it. Progress is then cleared so nothing is left from earlier.
    /// </summary>
    public virtual void StartedAnimSteps(Ingredient i, int totalSteps)
    {
        OnInitAnimSteps.Invoke();
        Animate(animationSettings.animStepsInit, totalSteps);
        Animate(animationSettings.animStepsSetProgress, 0f);
    }

    public virtual void StartedAnimStep(Ingredient i, int step)
    {
        OnStartAnimStep.Invoke();
        // Progress and index are written before the state starts, so the new step does not open on
        // the previous step's values.
        Animate(animationSettings.animStepsSetProgress, 0f);
        Animate(animationSettings.animStepsSetCurrentStepIdx, step);
        var start = animationSettings.animStepsStartStep;
        // The first step blends in; later steps restart from their beginning.
        if (step == 0 && start != null && start.animationType == AnimationType.PlayFromStart) CrossFade(start);
        else Animate(start);
    }

    public virtual void StoppedProgressAnimStep(Ingredient i, int step)
    {
        OnStopAnimStep.Invoke();
        Animate(animationSettings.animStepsStopStep);
    }

    public virtual void ProgressedAnimStep(Ingredient i, float progress, float delta)
    {
        OnSetCurrentAnimStepProgress.Invoke(progress);
        OnSetCurrentAnimStepProgressDelta.Invoke(delta);
        Animate(animationSettings.animStepsSetProgress, progress);
        // The same progress also goes to this setting: with type Play it becomes the clip time, so
        // 0.5 shows the middle of the step.
        Animate(animationSettings.animStepsProgressStep, progress);
    }

    public virtual void FinishedAnimStep(Ingredient i, int newStep)
    {
        OnFinishAnimStep.Invoke();
        // The index parameter changes before the finish state starts, so transitions that read it
        // see the new step.
        Animate(animationSettings.animStepsSetCurrentStepIdx, newStep);
        Animate(animationSettings.animStepsFinishStep);
    }

    public virtual void FinishedAnimStepsPreDelay(Ingredient i)
    {
        OnFinishAnimStepsPreDelay.Invoke();
        Animate(animationSettings.animStepsFinishStepsPreDelay);
    }

    public virtual void FinishedAnimSteps(Ingredient i)
    {
        OnFinishAnimSteps.Invoke();
        Animate(animationSettings.animStepsFinishSteps);
    }

    // Only holds and shakes have adding states; anything else asking for them is a content mistake.
    private static bool IsAdding(Ingredient i)
    {
        if (i.bowlAction is BowlAction.Shake or BowlAction.Hold) return true;
        Log.Error("Invalid adding use, does not match bowlAction: " + i.bowlAction);
        return false;
    }

    // ---- clip events -------------------------------------------------------------------------------------

    public void PlayCustomVFX(int idx)
    {
        // Uses its own index and leaves customVFXIdx as it is. An invalid index is logged and
        // plays nothing.
        var vfx = CustomVFX(idx);
        vfx?.ps?.Play(true);
    }

    /// <summary>
    /// Stored unchecked; the range is tested when the emission is toggled.
    /// </summary>
    public void SetCustomVFXIdx(int idx) => customVFXIdx = idx;

    /// <summary>
    /// The switch comes as an int: 1 or more turns emission on, 0 or less turns it off.
    /// </summary>
    public void ToggleEmissionCustomVFX(int emitEnabled) => CustomVFX(customVFXIdx)?.ToggleEmission(emitEnabled > 0);

    /// <summary>Shows the idx-th step object alone; an index outside the list hides them all.</summary>
    public void SetStepAnimMeshObject(int idx)
    {
        if (stepObjects == null) return;
        for (int i = 0; i < stepObjects.Length; i++)
        {
            var o = stepObjects[i];
            // An empty or destroyed entry is passed over but keeps its place, so the later indices
            // do not shift.
            if (o.IsLive()) o.SetActive(i == idx);
        }
    }

    /// <summary>
    /// With three effects, 0 to 2 are valid. A negative index, 3 or more, or an entry no longer
    /// live logs an error and gives null, which the callers skip.
    /// </summary>
    private ParticleController? CustomVFX(int idx)
    {
        if (customVFX != null && idx >= 0 && idx < customVFX.Count && customVFX[idx].IsLive()) return customVFX[idx];
        Log.Error($"{SceneObject.Name}: no custom effect {idx} (the ingredient has {customVFX?.Count ?? 0})");
        return null;
    }
}
