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
    // Room made ahead: the first melt of a play would grow it in its frame.
    [NonSerialized] private readonly List<Renderer> ingredientRenderers = new(16);
    [NonSerialized] private string? missingPart;

    // The move in at each use (flame and spoon, the ingredient into the spoon, its melt pose a moment later):
    // stepped by the kept routine and the frame, not routines and closures made at each start.
    private FrameLerp moveIn;
    private FrameDelay meltPrep;
    private Ingredient? movingIn;
    private Vector3 moveFlameFrom, moveSpoonFrom, moveFlameTo, moveDrop, moveIngredientFrom;
    private Routine? endOfFrameSteps;
    // The routines of a use's later steps, stopped when the station is re-armed (it keeps its own routine).
    private readonly List<Routine> oneOffs = new(8);
    // The melting piece's look, copied once and made afresh from the content's material at each use.
    [NonSerialized] private Material? keptMelt;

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
        if (IsTemplate) return;
        if (meltMaterial != null) keptMelt = meltMaterial.Copy();
        // The spoon's liquid wears its own copy from the start, so the first melt does not make it in a frame.
        var liquidRenderer = spoonLiquid.IsLive() ? spoonLiquid!.GetComponent<MeshRenderer>() : null;
        if (liquidRenderer != null)
        {
            var shared = liquidRenderer.SharedMaterial;
            var mat = liquidRenderer.Material;
            if (spoonLiquid!.crayonMat == shared) spoonLiquid.crayonMat = mat;
        }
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

    protected override void OnEnable() => endOfFrameSteps = StartRoutine(EndOfFrameSteps());

    protected override void OnDisable()
    {
        // A retry mid-use: nothing of this use may go on vibrating, playing or moving.
        StopAllRoutines();
        oneOffs.Clear();
        moveIn.Stop();
        meltPrep.Stop();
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
        ingredient.SceneObject.GetComponentsInChildren(ingredientRenderers, includeInactive: true);

        movingIn = ingredient;
        moveIngredientFrom = ingredient.Transform.Position;
        moveFlameFrom = flameObjPivot!.Position;
        moveSpoonFrom = meltingObjPivot!.Position;
        moveFlameTo = meltPosition!.Position;
        moveDrop = moveFlameTo + new Vector3(0f, DropHeight, 0f);
        moveIn.Start(MoveInDuration);
        meltPrep.Start(MoveInDuration);
        MoveInAt(0f);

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
        if (meltingMat != null && meltingMat != keptMelt) Destroy(meltingMat);
        meltingMat = null;
        if (renderer == null) return;
        if (meltMaterial == null)
        {
            meltingMat = renderer.Material;
            return;
        }
        // Read before the kept copy is made afresh: a piece melted before still wears it.
        var own = renderer.SharedMaterial;
        var colour = own?.Color ?? default;
        float gloss = own?.GetFloat("_BaseGlossiness") ?? 0f;
        keptMelt ??= meltMaterial.Copy();
        keptMelt.ResetTo(meltMaterial);
        meltingMat = keptMelt;
        if (own != null)
        {
            meltingMat.Color = colour;
            meltingMat.SetFloat("_BaseGlossiness", gloss);
        }
        renderer.SharedMaterial = meltingMat;
    }

    protected override void OnDestroy()
    {
        if (meltingMat != null && meltMaterial != null && meltingMat != keptMelt) Destroy(meltingMat);
        if (keptMelt != null) Destroy(keptMelt);
        meltingMat = keptMelt = null;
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

    private void MoveInAt(float t)
    {
        flameObjPivot!.Position = Vector3.Lerp(moveFlameFrom, moveFlameTo, t);
        meltingObjPivot!.Position = Vector3.Lerp(moveSpoonFrom, moveDrop, t);
        if (movingIn.IsLive()) movingIn!.Transform.Position = Vector3.Lerp(moveIngredientFrom, moveDrop, t);
    }

    private void StepMoveIn()
    {
        if (!moveIn.Step(out float r, out bool done)) return;
        MoveInAt(MathUtil.Clamp01(r));
        if (!done) return;
        isFlameOut = false;
        DroppedIntoSpoon(movingIn!);
    }

    /// <summary>For a use's later steps: a routine the next use stops.</summary>
    private void RunOnce(System.Collections.IEnumerator steps)
    {
        oneOffs.RemoveAll(static r => !r.IsRunning);
        oneOffs.Add(StartRoutine(steps));
    }

    /// <summary>An empty, upright spoon at its rest, the flame at its own, and the flags of a fresh use.</summary>
    private void Rearm()
    {
        foreach (var r in oneOffs) r.Stop();
        oneOffs.Clear();
        upright.Stop();
        flameOut.Stop();
        moveIn.Stop();
        meltPrep.Stop();
        if (endOfFrameSteps is not { IsRunning: true }) endOfFrameSteps = StartRoutine(EndOfFrameSteps());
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
