using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The melting station: the flame slides under the spoon, the ingredient drops in, the player drags the spoon
/// over the flame to melt it, then, once the flame has gone, into the pour band over the bowl to pour it. The
/// ingredient is reported once, when the spoon is empty. <see cref="StartMelt"/> re-arms it for each use.
/// </summary>
public partial class MeltController : CustomBehaviour
{
    public const string FlamePivotName = "FlameObjPivot";
    public const string IngredientStartName = "IngredientStartPos";
    public const string MeltPositionName = "MeltPosition";
    public const string SpoonPivotName = "MeltingObjPivot";
    public const string MinimumDragName = "MinimumDragPos";

    /// <summary>The spoon arrives this far above the flame; the melt zone reaches just short of it.</summary>
    public const float DropHeight = 3.3f;

    private const float MoveInDuration = 1f;

    public Transform? flameObjPivot;
    public Transform? ingredientStartPos;
    public Transform? meltPosition;
    public Transform? meltingObjPivot;
    public Transform? minimumDragPos;
    public SpoonLiquid? spoonLiquid;

    /// <summary>The stream from the spoon into the bowl.</summary>
    public ParticleSystem? pourVfx;

    /// <summary>The burner's fire: lit for a melt, put out once the flame has been sent away.</summary>
    public ParticleSystem? flameVfx;

    /// <summary>The look of a solid going soft ("_Amount"); the melting piece wears a copy in its own colours.</summary>
    public Material? meltMaterial;

    [NonSerialized] public Ingredient? ingredientToMelt;
    [NonSerialized] public bool isMelting;
    [NonSerialized] public bool isPouring;
    [NonSerialized] public float pouringProgress;
    [NonSerialized] public AudioSourceCtrl? meltAudio;
    [NonSerialized] public bool audioIsPlaying;
    [NonSerialized] public AudioSourceCtrl? slimeSound;
    [NonSerialized] public bool soundStopped = true;
    [NonSerialized] public bool isFlameOut;
    [NonSerialized] public bool isDragging;
    [NonSerialized] public Vector3 dragOffset;
    [NonSerialized] public Vector3 moveToPos;
    // Started at every touch of the flame: a pulse its frame drives, not a routine made at each start.
    private readonly HapticPulse meltHaptic = new(UIFeedbackType.ImpactLight, 0.15f);

    public bool MeltHapticOn => meltHaptic.IsRunning;

    // The flame leaving and the emptied spoon standing up: stepped by a routine kept running, not ones made for
    // each use.
    private const float FlameOutSeconds = 1f;
    private FrameLerp flameOut;
    private Transform? leavingFlame;
    private Vector3 flameLeftFrom;
    private const float UprightSeconds = 0.7f;
    private FrameLerp upright;
    private AnimationCurve? uprightCurve;
    private Transform? tippedSpoon;
    private Quaternion tippedRotation;
    private Vector3 emptiedAt;
    private Ingredient? emptied;

    // Where the spoon and the flame stand between uses, so that a second melt starts from the same place.
    [NonSerialized] private Vector3 spoonRestLocal;
    [NonSerialized] private Quaternion spoonRestRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 flameRestLocal;
    [NonSerialized] private Transform? ingredientHome;
    [NonSerialized] private MeshRenderer? meltingRenderer;
    [NonSerialized] private Material? meltingMat;
    [NonSerialized] private readonly List<Renderer> ingredientRenderers = new();
    [NonSerialized] private string? missingPart;

    private Level? OwningLevel => GetComponentInParent<Level>(true);

    private IngredientBowl? Bowl => OwningLevel?.bowl.OrNull();

    protected override void OnCreate()
    {
        OnValueChanged();
        if (meltingObjPivot.IsLive())
        {
            spoonRestLocal = meltingObjPivot!.LocalPosition;
            spoonRestRotation = meltingObjPivot.LocalRotation;
        }
        if (flameObjPivot.IsLive()) flameRestLocal = flameObjPivot!.LocalPosition;
        if (pourVfx.IsLive()) pourVfx!.emissionEnabled = false;
        if (flameVfx.IsLive()) flameVfx!.emissionEnabled = false;
    }

    /// <summary>Finds the named parts; a part the template lacks is logged, and the station then reports at once.</summary>
    public override void OnValueChanged()
    {
        if (IsTemplate) return;
        flameObjPivot = Part(flameObjPivot, Transform, FlamePivotName);
        ingredientStartPos = Part(ingredientStartPos, Transform, IngredientStartName);
        meltPosition = Part(meltPosition, Transform, MeltPositionName);
        meltingObjPivot = Part(meltingObjPivot, Transform, SpoonPivotName);
        minimumDragPos = flameObjPivot.IsLive() ? Part(minimumDragPos, flameObjPivot!, MinimumDragName) : null;
        if (!spoonLiquid.IsLive()) spoonLiquid = GetComponentInChildren<SpoonLiquid>(includeInactive: true);

        missingPart = !flameObjPivot.IsLive() ? FlamePivotName
            : !meltPosition.IsLive() ? MeltPositionName
            : !meltingObjPivot.IsLive() ? SpoonPivotName
            : !minimumDragPos.IsLive() ? MinimumDragName
            : !spoonLiquid.IsLive() ? nameof(SpoonLiquid)
            : null;
        if (missingPart != null) Log.Error($"{SceneObject.Name}: the melting station has no {missingPart}; a melt is reported done at once");
    }

    private static Transform? Part(Transform? given, Transform parent, string name) =>
        given.IsLive() ? given : parent.Find(name);

    protected override void OnEnable() => StartRoutine(EndOfFrameSteps());

    protected override void OnDisable()
    {
        // A retry mid-use: nothing of this use may go on vibrating, playing or moving.
        StopAllRoutines();
        upright.Stop();
        flameOut.Stop();
        meltHaptic.Stop();
        StopMeltLoop();
        StopPourLoop();
        isDragging = false;
    }

    // ---- the entry ---------------------------------------------------------------------------------

    public void StartMelt(Ingredient ingredient)
    {
        var level = OwningLevel;
        if (missingPart != null)
        {
            Log.Error($"{SceneObject.Name}: cannot melt '{ingredient.SceneObject.Name}' without {missingPart}; it is reported done");
            level?.CompleteIngredientAndLerpItBackToStartPos(ingredient);
            return;
        }
        Rearm();
        Bowl?.SetStartLiquidLevel();

        var look = ingredient.GetSelectedTexture()?.diffuse ?? Color.White;
        if (pourVfx.IsLive())
        {
            pourVfx!.emissionEnabled = false;
            pourVfx.startColor = new Color(look.R, look.G, look.B, 1f);
        }

        ingredientToMelt = ingredient;
        ingredientHome = ingredient.Transform.Parent;
        meltingRenderer = ingredient.GetComponentInChildren<MeshRenderer>();
        WearMeltMaterial(meltingRenderer);
        ingredientRenderers.Clear();
        ingredientRenderers.AddRange(ingredient.GetComponentsInChildren<Renderer>(includeInactive: true));

        var ingredientFrom = ingredient.Transform.Position;
        var flame = flameObjPivot!;
        var spoon = meltingObjPivot!;
        var flameFrom = flame.Position;
        var spoonFrom = spoon.Position;
        var flameTo = meltPosition!.Position;
        var drop = flameTo + new Vector3(0f, DropHeight, 0f);

        StartRoutine(RoutineHelper.LerpSteps(MoveInDuration, null, t =>
        {
            flame.Position = Vector3.Lerp(flameFrom, flameTo, t);
            spoon.Position = Vector3.Lerp(spoonFrom, drop, t);
        }, () => isFlameOut = false, false, false));
        StartRoutine(RoutineHelper.Delayed(MoveInDuration, () =>
        {
            if (ingredient.IsLive()) ingredient.StartMelt();
        }, false));
        StartRoutine(RoutineHelper.LerpSteps(MoveInDuration, null, t =>
        {
            if (ingredient.IsLive()) ingredient.Transform.Position = Vector3.Lerp(ingredientFrom, drop, t);
        }, () => DroppedIntoSpoon(ingredient), false, false));

        if (flameVfx.IsLive())
        {
            flameVfx!.emissionEnabled = true;
            if (!flameVfx.IsPlaying) flameVfx.Play();
        }

        var liquidRenderer = spoonLiquid!.GetComponent<MeshRenderer>();
        if (liquidRenderer != null)
        {
            var shared = liquidRenderer.SharedMaterial;
            var mat = liquidRenderer.Material;
            mat.Color = new Color(look.R, look.G, look.B, mat.Color.A);
            // The liquid's own copy now draws: the melt values go where they show.
            if (spoonLiquid.crayonMat == shared) spoonLiquid.crayonMat = mat;
        }
    }

    // The content's shared material stands for every piece of the ingredient; only the melting one slumps.
    private void WearMeltMaterial(MeshRenderer? renderer)
    {
        if (meltingMat != null) Destroy(meltingMat);
        meltingMat = null;
        if (renderer == null) return;
        if (meltMaterial == null)
        {
            meltingMat = renderer.Material;
            return;
        }
        var own = renderer.SharedMaterial;
        meltingMat = meltMaterial.Copy();
        if (own != null)
        {
            meltingMat.Color = own.Color;
            meltingMat.SetFloat("_BaseGlossiness", own.GetFloat("_BaseGlossiness"));
        }
        renderer.SharedMaterial = meltingMat;
    }

    protected override void OnDestroy()
    {
        if (meltingMat != null && meltMaterial != null) Destroy(meltingMat);
        meltingMat = null;
    }

    private void DroppedIntoSpoon(Ingredient ingredient)
    {
        if (!ingredient.IsLive() || !meltingObjPivot.IsLive()) return;
        ingredient.Transform.SetParent(meltingObjPivot, keepWorldPose: true);
        moveToPos = meltingObjPivot!.Position;
        SoundManager.PlaySound(SoundNames.Snap, ingredient.Transform.Position);
        isMelting = true;
        ShowSpoonHint(SpoonHint.Melt, 0f);
    }

    /// <summary>An empty, upright spoon at its rest, the flame at its own, and the flags of a fresh use.</summary>
    private void Rearm()
    {
        StopAllRoutines();
        upright.Stop();
        flameOut.Stop();
        StartRoutine(EndOfFrameSteps());
        StopMeltHaptic();
        StopMeltLoop();
        StopPourLoop();
        var spoon = meltingObjPivot!;
        spoon.SceneObject.SetActive(true);
        spoon.LocalPosition = spoonRestLocal;
        spoon.LocalRotation = spoonRestRotation;
        flameObjPivot!.LocalPosition = flameRestLocal;
        spoonLiquid!.SceneObject.SetActive(true);
        spoonLiquid.Enabled = true;
        spoonLiquid.ResetLevel();
        spoonLiquid.KeepLevel();
        isMelting = isPouring = isFlameOut = isDragging = false;
        spoonHint = SpoonHint.None;
        pouringProgress = 0f;
        dragOffset = Vector3.Zero;
    }

    // ---- sounds and haptics ------------------------------------------------------------------------

    public void StartMeltHaptic()
    {
        StopMeltHaptic();
        meltHaptic.Start();
    }

    public void StopMeltHaptic() => meltHaptic.Stop();

    private void StopMeltLoop()
    {
        if (meltAudio.IsLive()) meltAudio!.StopSound();
        meltAudio = null;
        audioIsPlaying = false;
    }

    private void StopPourLoop()
    {
        if (slimeSound.IsLive()) slimeSound!.StopSound();
        slimeSound = null;
        soundStopped = true;
    }

    private void HideIngredient()
    {
        foreach (var r in ingredientRenderers)
            if (r.IsLive() && r.Enabled) r.Enabled = false;
    }
}
