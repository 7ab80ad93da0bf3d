using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The component of every ingredient template. It carries the authoring data that decides how the ingredient
/// reaches the bowl and what the stations read, its own progress (a hold or shake fills
/// <see cref="completionProgress"/>), the events its animation layer plays from, and the heads-up display calls
/// for the ingredient in hand. The level's table input drives it.
/// </summary>
public partial class Ingredient : CustomBehaviour
{
    private const string IngredientLayer = "Ingredient";
    private const string BlendingObjLayer = "BlendingObj";
    private const float ShakeHapticInterval = 0.25f;
    private const float ShakeHintReach = 1f;
    private const float ScoopSoundInterval = 0.5f;
    private const string PourLoop = "pour";

    // ---- template fields ----------------------------------------------------------------------------

    public float meltAmount;
    public AnimationCurve meltCurve = new();

    /// <summary>Height added to the spawn point of a cutting ingredient; the level writes it on the instance.</summary>
    public float cutStartYOffset;

    /// <summary>An effect that stays behind in the level when the hold or shake completes.</summary>
    public ParticleSystem? ptToUnparent;

    /// <summary>The name the heads-up display shows.</summary>
    public string displayName = "";

    public BowlAction bowlAction;
    public AnimationStepsType animationStepsType;
    public SubstanceType substanceType;
    public ScoopType scoopType;

    public Material? blenderMaterial;
    public Color cutSplashCol = Color.White;

    /// <summary>A container of loose pieces that the blender tips out.</summary>
    public bool ingredientIsGroup;

    public Transform? toolPivot;

    /// <summary>Name of the ingredient texture in the style catalogue.</summary>
    public string textureName = "";

    /// <summary>Offered by the selection popup only through a rewarded advert.</summary>
    public bool isRVIngredient;

    public Sprite? ingredientIcon;

    /// <summary>As the first of a later group, moves the bowl's result colour towards black (set) or white by <see cref="blendFactor"/>; on a bonus level its own colour is mixed in instead of the white.</summary>
    public bool darkensColorBlend;

    public float blendFactor = 0.2f;

    public Vector2 animStepMoveXLimit = new(-1.5f, 1.5f);
    public Vector2 animStepMoveYLimit = new(2f, 6f);
    public MoveAxis moveAxis = MoveAxis.Y;

    /// <summary>Progress per second of holding, shaking and held steps.</summary>
    public float completionSpeed = 1f;

    public int completionSteps = 3;
    public float animStepsCompleteDelay = 1.5f;
    public float maxSwipeSpeed = 1f;
    public float blenderLiquidLevel = 0.5f;
    public SceneObject? blendingDebris;
    public List<SceneObject> blendingGOs = new();
    public float grateSpeed;

    /// <summary>The renderers that show the ingredient's content; they share <see cref="contentMat"/>.</summary>
    public List<MeshRenderer> ingredientContentMrs = new();

    public ParticleSystem? pourInBlenderParticles;

    public bool isPrimaryColor;
    public Vector2 animStepMoveDirection = new(0f, -1f);
    public Material? material;

    // ---- run-time state ------------------------------------------------------------------------------

    [NonSerialized] public Level.IngredientSetup? ingredientSetup;

    /// <summary>Progress of the current hold, shake or step; 1 or more means done.</summary>
    [NonSerialized] public float completionProgress;

    [NonSerialized] public int stepsCompleted;

    /// <summary>Set and cleared by the level around its glide back to the table.</summary>
    [NonSerialized] public bool isReturningToStartPos;

    [NonSerialized] public bool isPressing;
    [NonSerialized] public bool waitAnimSteps;
    [NonSerialized] public bool droppedMaterial;
    [NonSerialized] public float lastScoopAudioTime;
    [NonSerialized] public AudioSourceCtrl? shakeAudio;
    [NonSerialized] public Vector3 lastPos;
    [NonSerialized] public Vector3 lastMousePos;
    [NonSerialized] public List<RigidBody> rbs = new();
    [NonSerialized] public Material? contentMat;
    [NonSerialized] public float bowlStartLiquidLevel;
    private readonly HapticPulse shakeHaptic = new(UIFeedbackType.ImpactMedium, ShakeHapticInterval);

    /// <summary>Whether the shake's beat vibrates.</summary>
    public bool ShakeHapticOn => shakeHaptic.IsRunning;

    /// <summary>Where this ingredient goes back to: its last pick-up point, else the spot it spawned on.</summary>
    [NonSerialized] public Vector3 homePosition;


    [NonSerialized] private int splatMapColorIdx;

    // Every renderer of the hierarchy, kept from creation: at destroy time they may be gone from the look-ups.
    [NonSerialized] private List<MeshRenderer> ownRenderers = new();

    // The active renderers of a flash or a blink's end, looked up into one list kept for it.
    [NonSerialized] private readonly List<MeshRenderer> activeRenderers = new();
    [NonSerialized] private Level? owningLevel;

    /// <summary>Every created ingredient's <see cref="ptToUnparent"/>; emptied at each level load.</summary>
    public static List<ParticleSystem> unparentedPTs = new();

    private static bool missingContentMaterialLogged;

    // Each scoop's sound name, worded once: the scoop's animation events ask for it at every dip.
    private static readonly string[] ScoopSounds = BuildScoopSounds();

    private static string[] BuildScoopSounds()
    {
        var values = Enum.GetValues<ScoopType>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = SoundNames.Scoop + v;
        return names;
    }

    private static string ScoopSound(ScoopType t) =>
        (uint)t < (uint)ScoopSounds.Length && ScoopSounds[(int)t] != null ? ScoopSounds[(int)t] : SoundNames.Scoop + t;

    static Ingredient()
    {
        // A pick-up and a drop-in vibrate: their lines are worded with the first level, not at the first touch.
        HapticFeedback.Prepare();
        RunReset.Register(() =>
        {
            unparentedPTs = new List<ParticleSystem>();
            missingContentMaterialLogged = false;
        });
    }

    public bool isCompleted { get; private set; }

    /// <summary>The level has booked the ingredient as added (a hold or shake completes before it is booked).</summary>
    public bool isBooked { get; private set; }
    public bool IsShaking { get; private set; }
    public bool IsHolding { get; private set; }
    public bool IsSteppingAnimation { get; private set; }

    public int SplatMapColorIdx => splatMapColorIdx;
    public int CurrentSteppingAnimStepIdx => stepsCompleted;
    public SubstanceType SubstanceType => substanceType;

    public string DisplayName => string.IsNullOrEmpty(displayName) ? SceneObject.Name : displayName;

    public float totalCompletionProgress =>
        bowlAction == BowlAction.AnimationSteps ? StepFraction(stepsCompleted) : completionProgress;

    public float totalNextCompletionProgress =>
        bowlAction == BowlAction.AnimationSteps ? StepFraction(Math.Clamp(stepsCompleted + 1, 0, completionSteps + 1)) : completionProgress;

    // No steps authored: the fraction is 0 instead of a division by zero.
    private float StepFraction(int steps) => completionSteps > 0 ? (float)steps / completionSteps : 0f;

    // ---- events --------------------------------------------------------------------------------------

    public event Action<Ingredient>? OnAnimateOut;
    public event Action<Ingredient>? OnReturnToIdle;
    public event Action<Ingredient>? OnDroppedIn;
    public event Action<Ingredient>? OnPickedUp;
    public event Action<Ingredient>? OnStartedAdding;

    /// <summary>(ingredient, progress, delta).</summary>
    public event Action<Ingredient, float, float>? OnProgressedAdding;

    /// <summary>(ingredient, progress).</summary>
    public event Action<Ingredient, float>? OnStoppedProgressAdding;

    public event Action<Ingredient>? OnFinishedAdding;

    /// <summary>(ingredient, total steps).</summary>
    public event Action<Ingredient, int>? OnStartedAnimSteps;

    /// <summary>(ingredient, step index).</summary>
    public event Action<Ingredient, int>? OnStartedAnimStep;

    /// <summary>(ingredient, progress, delta).</summary>
    public event Action<Ingredient, float, float>? OnProgressedAnimStep;

    /// <summary>Declared for the animation layer; the ingredient never raises it.</summary>
#pragma warning disable CS0067
    public event Action<Ingredient, int>? OnStoppedProgressAnimStep;
#pragma warning restore CS0067

    /// <summary>(ingredient, completed steps).</summary>
    public event Action<Ingredient, int>? OnFinishedAnimStep;

    public event Action<Ingredient>? OnFinishedAnimStepsPreDelay;
    public event Action<Ingredient>? OnFinishedAnimSteps;

    /// <summary>The ingredient needs no validation of derived parts.</summary>
    public override void OnValueChanged() { }

    // ---- creation ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (IsTemplate) return;
        made = true;
        // The blink is laid now even when made ahead: switched off, it shows nothing until the arrival.
        ownRenderers = GetComponentsInChildren<MeshRenderer>(true);
        Flash(true);
        OnValueChanged();

        rbs.Clear();
        int blendingLayer = Layers.NameToLayer(BlendingObjLayer);
        foreach (var rb in GetComponentsInChildren<RigidBody>(true))
        {
            if (blendingLayer >= 0 && rb.SceneObject.Layer == blendingLayer) continue;
            rb.IsKinematic = true;
            rbs.Add(rb);
        }

        SetupContentMaterial();
        if (bowlAction == BowlAction.AnimationSteps)
        {
            _ = StepCalls;
            UI_Ingame.PrepareStepCounts(completionSteps);
        }
        if (!IsMadeAhead) ComeToTable();
    }

    /// <summary>
    /// Made with the level ahead of its group, switched off: what a new ingredient does as it comes to the table
    /// waits for <see cref="Arrive"/>. Set before its first switch-on.
    /// </summary>
    public bool IsMadeAhead { get; private set; }

    [NonSerialized] private bool made;

    public void MakeAhead()
    {
        if (made) Log.Warning($"{SceneObject.Name}: made ahead after its creation; it comes to the table as it was made");
        else IsMadeAhead = true;
    }

    /// <summary>Its group came: switched on at its spot, it does now what a new one does as it is made.</summary>
    public void Arrive()
    {
        if (!IsMadeAhead) return;
        IsMadeAhead = false;
        ComeToTable();
        GetComponent<IngredientAnimator>()?.Arrive();
    }

    // What belongs to the moment the ingredient comes to the table: the effect left behind is the current
    // group's, the clocks and the home are read there.
    private void ComeToTable()
    {
        if (ptToUnparent.IsLive()) unparentedPTs.Add(ptToUnparent!);
        lastScoopAudioTime = Time.TimeSinceStart;
        homePosition = Transform.Position;
        lastPos = Transform.Position;
        CheckStepDropper();
    }

    private void SetupContentMaterial()
    {
        var template = ColorStyles.Instance?.ingredientContentMaterial;
        if (template == null)
        {
            if (!missingContentMaterialLogged)
                Log.Warning("ColorStyles has no ingredientContentMaterial: ingredients keep their authored materials");
            missingContentMaterialLogged = true;
            return;
        }
        contentMat = template.Copy();
        var look = ColorStyles.GetIngredientTexture(textureName);
        if (look != null)
        {
            contentMat.SetColor("_BaseColor", look.diffuse);
            contentMat.SetFloat("_BaseGlossiness", look.smoothness);
            contentMat.SetFloat("_BaseMetallic", look.metallic);
            contentMat.SetFloat("_UseGlitterBase", look.glitter ? 1f : 0f);
        }
        else
        {
            Log.Warning($"{SceneObject.Name}: the style catalogue has no ingredient textures; the content keeps the material's colour");
        }
        if (ingredientContentMrs == null) return;
        foreach (var mr in ingredientContentMrs)
            if (mr.IsLive()) mr.SharedMaterial = contentMat;
    }

    /// <summary>Right after instantiation: layer "Ingredient", the setup's name, and the setup kept.</summary>
    public void Setup(Level.IngredientSetup setup)
    {
        int layer = Layers.NameToLayer(IngredientLayer);
        if (layer >= 0) SceneObject.Layer = layer;
        if (!string.IsNullOrEmpty(setup?.ingredientType)) SceneObject.Name = setup!.ingredientType;
        ingredientSetup = setup;
        homePosition = Transform.Position;
    }

    /// <summary>The ingredient's channel in the bowl's splat map, also on every dropped bit of its hierarchy.</summary>
    public void SetSplatMapColor(int i)
    {
        splatMapColorIdx = i;
        SceneObject.GetComponentsInChildren(bits, includeInactive: true);
        foreach (var bit in bits) bit.channelFill = i;
        bits.Clear();
    }

    // One list for every ingredient's look-up of its bits: a group's spawn makes none.
    private static readonly List<IngredientMaterial> bits = new();

    private Level? OwningLevel => owningLevel.IsLive() ? owningLevel : owningLevel = GetComponentInParent<Level>(true);

    private IngredientBowl? Bowl => OwningLevel?.bowl.OrNull();

    // ---- per frame -----------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (droppedInAt >= 0f && Time.TimeSinceStart - droppedInAt >= SettleInBowlSeconds) SettleInBowl();
        if (isCompleted)
        {
            StopShakeHaptic();
            return;
        }
        float dt = Time.DeltaTime;

        if (IsHolding && completionProgress < 1f)
        {
            completionProgress += dt * completionSpeed;
            OnProgressedAdding?.Invoke(this, completionProgress, dt * completionSpeed);
            if (completionProgress >= 1f)
            {
                Flash(false);
                CompleteAdding();
            }
        }

        if (IsShaking && completionProgress < 1f)
        {
            if (!ShakeHapticOn) StartShakeHaptic();
            float moved = Vector3.Distance(lastPos, Transform.Position);
            completionProgress += dt * completionSpeed;
            if (substanceType == SubstanceType.Liquid)
            {
                var bowl = Bowl;
                var group = OwningLevel?.currentIngredientGroupSetting;
                if (bowl != null && group != null) bowl.LerpLiquidLevelBasedOnT(bowlStartLiquidLevel, group.liquidLevel, completionProgress);
            }
            OnProgressedAdding?.Invoke(this, completionProgress, moved * 0.1f * completionSpeed);
            if (completionProgress >= 1f)
            {
                StopShakeAudio();
                Flash(false);
                CompleteAdding();
            }
        }
        else if (ShakeHapticOn)
        {
            StopShakeHaptic();
        }

        if (IsSteppingAnimation) RunStepHandler();

        lastPos = Transform.Position;
        var pointer = Input.PointerPosition;
        lastMousePos = new Vector3(pointer.X, pointer.Y, 0f);
        shakeHaptic.Tick();
    }

    private void CompleteAdding()
    {
        UI_Ingame.OnStopRegular(this);
        IsShaking = false;
        IsHolding = false;
        var level = OwningLevel;
        if (ptToUnparent.IsLive() && level != null) ptToUnparent!.Transform.SetParent(level.Transform, true);
        OnFinishedAdding?.Invoke(this);
        isCompleted = true;
    }

    // ---- actions -------------------------------------------------------------------------------------

    public void PickedUp()
    {
        OnPickedUp?.Invoke(this);
        StopBlink();
        UI_Ingame.OnPickupIngredient(this);
        HapticFeedback.Generate(UIFeedbackType.ImpactLight);
    }

    public void ToggleHold(bool isHolding)
    {
        if (IsHolding == isHolding) return;
        IsHolding = isHolding;
        UI_Ingame.SetTutorialMode(isHolding ? UI_Ingame.TutorialMode.Hold : UI_Ingame.TutorialMode.None, 0f);
        if (isHolding)
        {
            UI_Ingame.OnStartRegular(this);
            OnStartedAdding?.Invoke(this);
        }
        else
        {
            UI_Ingame.OnStopRegular(this);
            OnStoppedProgressAdding?.Invoke(this, completionProgress);
        }
    }

    public void ToggleShake(bool isShaking)
    {
        if (IsShaking == isShaking) return;
        bowlStartLiquidLevel = Bowl?.LiquidLevel ?? 0f;
        IsShaking = isShaking;
        // Whatever hint brought it here gives way to the SHAKE hint (or to none as the shake ends).
        UI_Ingame.SetTutorialMode(UI_Ingame.TutorialMode.None, 0f);
        if (isShaking) UI_Ingame.SetTutorialGesture(ShakeGesture(), 0f);
        if (isShaking)
        {
            UI_Ingame.OnStartRegular(this);
            OnStartedAdding?.Invoke(this);
            StopShakeAudio();
            shakeAudio = SoundManager.PlayLooping(substanceType == SubstanceType.Liquid ? PourLoop : SoundNames.Shake, 1f);
        }
        else
        {
            UI_Ingame.OnStopRegular(this);
            OnStoppedProgressAdding?.Invoke(this, completionProgress);
            StopShakeAudio();
        }
    }

    /// <summary>The hand shaking the ingredient where it is drawn: side to side across its middle, moving with it.</summary>
    private HintGesture ShakeGesture()
    {
        var collider = GetComponentInChildren<Collider>();
        var middle = collider != null ? Transform.InverseTransformPoint(collider.Bounds.Center) : Vector3.Zero;
        var side = new Vector3(ShakeHintReach, 0f, 0f);
        return new HintGesture(UI_Ingame.TutorialMode.Shake, HintPath.Rub, middle - side, middle + side, Transform);
    }

    public void DroppedIn()
    {
        HapticFeedback.Generate(UIFeedbackType.ImpactMedium);
        OnDroppedIn?.Invoke(this);
        UI_Ingame.OnPutDownIngredient(this);
    }

    // A dropped-in ingredient has landed by then; from then on it rides with the bowl, as the bits do.
    private const float SettleInBowlSeconds = 1.5f;
    private float droppedInAt = -1f;

    /// <summary>Physics takes over: the bodies fall into the bowl with the velocity of the drop.</summary>
    public void EnableRigidbodyInBowl(Vector3 velocity)
    {
        droppedInAt = Time.TimeSinceStart;
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        foreach (var rb in rbs)
        {
            if (!rb.IsLive()) continue;
            rb.IsKinematic = false;
            rb.Interpolate = true;
            rb.Drag = 5f;
            rb.AngularDrag = 5f;
            rb.Velocity = velocity;
        }
    }

    // Left to itself it would stay where it lay as the bowl goes to the microwave, and on the table as the bowl tips
    // over the container.
    private void SettleInBowl()
    {
        droppedInAt = -1f;
        var bowl = Bowl;
        if (bowl == null) return;
        foreach (var rb in rbs)
            if (rb.IsLive()) rb.IsKinematic = true;
        Transform.SetParent(bowl.ContentHolder, keepWorldPose: true);
    }

    public void ReturnToIdle()
    {
        CameraPositionController.SetCameraPosition(CameraPositions.AddIngredients, 1f, 0f, false);
        ToggleShake(false);
        ToggleHold(false);
        OnReturnToIdle?.Invoke(this);
        UI_Ingame.OnPutDownIngredient(this);
    }

    /// <summary>The level booked the ingredient: it no longer reacts to anything.</summary>
    public void AddedIngredient()
    {
        ToggleHold(false);
        ToggleShake(false);
        isCompleted = true;
        isBooked = true;
        completionProgress = 1f;
        OnReturnToIdle?.Invoke(this);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
    }

    public void AnimateOut() => OnAnimateOut?.Invoke(this);

    /// <summary>A flash (or a blink until picked up) on every active mesh renderer of the hierarchy.</summary>
    public void Flash(bool useBlink)
    {
        SceneObject.GetComponentsInChildren(activeRenderers);
        foreach (var mr in activeRenderers) CollisionFx.AddFlash(mr.SceneObject, useBlink);
        activeRenderers.Clear();
    }

    public void StopBlink()
    {
        SceneObject.GetComponentsInChildren(activeRenderers);
        foreach (var mr in activeRenderers) CollisionFx.StopBlink(mr.SceneObject);
        activeRenderers.Clear();
    }

    /// <summary>
    /// Vibrates now and every 0.25 s after, until stopped; beaten by the ingredient's frame, so it ends with the
    /// ingredient and a shake started again allocates nothing.
    /// </summary>
    public void StartShakeHaptic()
    {
        StopShakeHaptic();
        shakeHaptic.Start();
    }

    public void StopShakeHaptic() => shakeHaptic.Stop();

    private void StopShakeAudio()
    {
        if (shakeAudio.IsLive()) shakeAudio!.StopSound();
        shakeAudio = null;
    }

    // Neither the haptic nor the loop may outlive the ingredient in hand.
    protected override void OnDisable()
    {
        StopShakeHaptic();
        StopShakeAudio();
    }

    // The content material and a blink still on are this ingredient's own copies.
    protected override void OnDestroy()
    {
        foreach (var mr in ownRenderers) CollisionFx.StopBlink(mr);
        if (contentMat != null) Destroy(contentMat);
        contentMat = null;
    }

    // ---- station and animation callbacks -------------------------------------------------------------

    public void StartMelt()
    {
        var anim = GetComponent<Animator>();
        if (anim == null)
        {
            Log.Warning($"{SceneObject.Name}: no animator for \"MeltingPrep\"");
            return;
        }
        anim.CrossFade("MeltingPrep", 0.1f);
    }

    public ColorStyles.IngredientTextures? GetSelectedTexture() => ColorStyles.GetIngredientTexture(textureName);

    /// <summary>Animation event: a liquid's pour raises the bowl's liquid; a solid's does nothing.</summary>
    public void AddPourLiquidInBowl(float pourDuration)
    {
        if (substanceType != SubstanceType.Liquid) return;
        OwningLevel?.PourIngredientInBowl(pourDuration);
    }

    /// <summary>Animation event: the haptic of that feedback value, then at most every 0.5 s the scoop sound.</summary>
    public void HapticEvent(int feedbackType)
    {
        HapticFeedback.Generate((UIFeedbackType)feedbackType);
        float now = Time.TimeSinceStart;
        if (now - lastScoopAudioTime <= ScoopSoundInterval) return;
        lastScoopAudioTime = now;
        SoundManager.PlaySound(ScoopSound(scoopType), Transform.Position);
    }

    /// <summary>Destroys the effects left behind by completed ingredients (the bowl calls it when mixing completes).</summary>
    public static void ClearUnparentedPts()
    {
        foreach (var pt in unparentedPTs)
            if (pt.IsLive()) EngineObject.Destroy(pt.SceneObject);
        unparentedPTs.Clear();
    }

    /// <summary>Room for that many more effects left behind, for ingredients made ahead of their group.</summary>
    public static void MakeRoomForEffectsLeft(int more) => unparentedPTs.EnsureCapacity(unparentedPTs.Count + more);

    /// <summary>At each level load: the effects belong to the level that is going away.</summary>
    public static void ForgetUnparentedPts() => unparentedPTs.Clear();
}
