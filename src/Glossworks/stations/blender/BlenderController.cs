using System.Collections;
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The blender station: takes one ingredient at a time (its pieces dragged in, a liquid poured, a group
/// container tipped out, or the cutting board's pieces), blends it while the player holds and pours it into
/// the bowl, reporting it to the level once. Unblended uses leave it standing with its content for the next.
/// </summary>
public partial class BlenderController : Component
{
    private const float DefaultLiquidLevel = 0.5f;
    private const float DefaultCompletionSpeed = 1f;
    private const float SlideTime = 1.5f;
    private const float ToWaitingSpotTime = 1f;
    private const float ToGroupSpotTime = 2f;
    private const float FallSoundDelay = 0.75f;
    private const float CloseAfterTilt = 1.5f;
    private const float BowlReturnTime = 2f;
    private static readonly Vector3 RestLocal = new(16f, 0f, -3f);
    // A group container waits beside the jar, clear of its opening, so that it is seen carried over it.
    internal static readonly Vector3 GroupWaitOffset = new(-3f, 0f, 0f);

    public InsideBlender? insideBlender;
    public Animator? blenderAnim;
    public MeshRenderer? insideRenderer;
    /// <summary>The layers the drag ray may hit: the draggable pieces and liquids.</summary>
    public List<string> mask = new() { "BlendingObj" };
    public Transform? ingredientPosition;
    public Transform? containerPosition;
    public Transform? ingredientDropInPosition;
    /// <summary>Half the width of the jar's opening, about <see cref="ingredientDropInPosition"/>: a piece let go over it drops in.</summary>
    public float openingHalfWidth = 1.95f;
    /// <summary>How far below <see cref="ingredientDropInPosition"/> the jar's rim lies.</summary>
    public float openingDepth = 1.2f;
    public Transform? ingredientDropInPositionGroup;
    public Transform? bottomBlender;
    public Transform? pourPosition;
    public AnimationCurve toggleCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public ParticleSystem? pourFX;

    [NonSerialized] public bool isBlending;
    [NonSerialized] public Ingredient? ingredientToBlend;
    [NonSerialized] public bool doBlendStep = true;
    [NonSerialized] public bool noLastBlend;
    [NonSerialized] public bool hasPoured;
    [NonSerialized] public bool releasedBeforeBlending;
    [NonSerialized] public List<RigidBody> objsToBlend = new();
    [NonSerialized] public List<RigidBody> addedObjs = new();
    [NonSerialized] public List<SceneObject> allObjs = new();
    [NonSerialized] public RigidBody? grabbedObj;
    [NonSerialized] public Vector3 grabbedObjStartPos;
    [NonSerialized] public Vector3 lastInputPos;
    [NonSerialized] public Vector3 grabOffset;
    [NonSerialized] public Dictionary<RigidBody, Routine> moveBackRoutines = new();
    [NonSerialized] public Vector3 blenderStartPos;
    [NonSerialized] public float maxLevelFill;
    [NonSerialized] public float startLiquidLevel;
    [NonSerialized] public float blenderLiquidLevel;

    [NonSerialized] public List<RigidBody> groupRigids = new();
    [NonSerialized] public List<RigidBody> pieces = new();
    [NonSerialized] public RigidBody? container;
    [NonSerialized] public bool mDown;
    [NonSerialized] public bool canRotateContainer;
    [NonSerialized] public bool isDropped;
    [NonSerialized] public bool notBlinking;
    [NonSerialized] public Vector3 tipContainerInputPos;
    // The container's tip about z, turned towards what the finger's place asks for.
    private float tipAngle;
    [NonSerialized] public Vector3 tipGrabOffset;

    [NonSerialized] public Material? currentBlenderMat;
    [NonSerialized] public Material? blendToMat;
    [NonSerialized] private readonly List<Material> insideCopies = new();
    [NonSerialized] public Color currentBaseColor, currentIngredientColor, currentResultColor;
    [NonSerialized] public Color mixedBaseColor, mixedIngredientColor, mixedResultColor;

    [NonSerialized] public AudioSourceCtrl? blendAudioStart;
    [NonSerialized] public AudioSourceCtrl? blendAudio;
    [NonSerialized] public AudioSourceCtrl? blendAudioEnd;
    [NonSerialized] public float blendStartTime;
    public float blendAudioStartLength = 0.309f;

    /// <summary>Whether the previous frame's step was the blend step; shared by every blender.</summary>
    public static bool isOnBlendingStep;

    static BlenderController() => RunReset.Register(() => isOnBlendingStep = false);

    /// <summary>The liquid surface's height above the jar's bottom in the shader's level units; 0 without a scale.</summary>
    public float heightDiff
    {
        get
        {
            var mat = insideBlender.OrNull()?.blenderMat;
            if (mat == null || !pourPosition.IsLive() || !bottomBlender.IsLive()) return 0f;
            float mul = mat.GetFloat(InsideBlender.LevelAdjustMulProperty);
            if (!(MathF.Abs(mul) > 1e-6f)) return 0f;
            return (pourPosition!.Position.Y - bottomBlender!.Position.Y) / mul;
        }
    }

    private Level? OwningLevel => GetComponentInParent<Level>(true);

    protected override void OnCreate()
    {
        startStopCalls ??= new SourceStopCalls(StartSoundStopped);
        endStopCalls ??= new SourceStopCalls(EndSoundStopped);
        // The drag ray's mask, worked out with the station rather than at the first press of a drag.
        _ = RayMask;
        noLastBlend = false;
        notBlinking = false;
        var body = insideBlender.OrNull();
        if (body == null) return;
        body.Transform.LocalPosition = new Vector3(RestLocal.X, body.Transform.LocalPosition.Y, RestLocal.Z);
        blenderStartPos = body.Transform.Position;
    }

    // A retry mid-use must leave nothing moving, vibrating or playing.
    protected override void OnDisable()
    {
        StopAllRoutines();
        moveBackRoutines.Clear();
        StopMoves();
        StopDrive();
        StopPour();
        blendHaptic.Stop();
        loopAfterStart.Stop();
        for (int i = 0; i < endAfterStart.Length; i++) endAfterStart[i].Stop();
        StopSound(ref blendAudio);
        StopSound(ref blendAudioStart);
        StopSound(ref blendAudioEnd);
        if (ingredientToBlend.IsLive()) ShowPouring(ingredientToBlend!, false);
    }

    private static void StopSound(ref AudioSourceCtrl? source)
    {
        if (source.IsLive()) source!.StopSound();
        source = null;
    }

    // Timed steps run on the station itself so that disabling or destroying it ends them.
    private Routine Run(IEnumerator steps) => StartRoutine(steps);

    private Routine After(float seconds, Action call) => Run(RoutineHelper.Delayed(seconds, call, false));

    private Routine Lerp(float duration, AnimationCurve? curve, Action<float> update, Action? completion) =>
        Run(RoutineHelper.LerpSteps(duration, curve, update, completion, false, false));

    // ---- entries --------------------------------------------------------------------------------------

    /// <summary>A single ingredient: its pieces are dragged in one by one, or a liquid is held over the jar and poured.</summary>
    public void StartBlending(Ingredient ingredient)
    {
        if (!CanTake(ingredient, needsPieces: ingredient.substanceType != SubstanceType.Liquid)) return;
        hasPoured = false;
        isPouring = false;
        doBlendStep = ReadBlendStep();
        ingredientToBlend = ingredient;
        SetBlenderInsideMaterial();
        SetMaxLiquidFill();

        var body = ingredient.GetComponent<RigidBody>() ?? ingredient.AddComponent<RigidBody>();
        body.IsKinematic = true;
        MoveBody(body, ingredientPosition!.Position, ToWaitingSpotTime);

        if (noLastBlend) OpenForPieces(ingredient);
        else SlideInBlender(() => OpenForPieces(ingredient));
    }

    private void OpenForPieces(Ingredient ingredient)
    {
        PlayState("RemoveLid");
        isBlending = true;
        objsToBlend = new List<RigidBody>();
        foreach (var piece in ingredient.blendingGOs)
        {
            if (!piece.IsLive()) continue;
            var rb = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
            rb.Interpolate = true;
            rb.IsKinematic = true;
            objsToBlend.Add(rb);
            ReadyBit(rb);
        }
        // Room made now for the pieces the drags bring in, and each piece's blender part made switched off:
        // grown or added at each drop, they allocated in the drags' frames.
        addedObjs = new List<RigidBody>(objsToBlend.Count);
        allObjs.EnsureCapacity(allObjs.Count + objsToBlend.Count);
        Transform.EnsureChildCapacity(Transform.ChildCount + objsToBlend.Count);
        HintLoad();
    }

    /// <summary>A container of loose pieces, dragged towards the jar so that it tips them in.</summary>
    public void StartBlendMultiObject(Ingredient ingredient)
    {
        if (!CanTake(ingredient, needsPieces: false, needsGroupSpot: true)) return;
        isDropped = false;
        doBlendStep = ReadBlendStep();
        ingredientToBlend = ingredient;
        hasPoured = false;
        SetMaxLiquidFill();
        isBlending = false;
        SetBlenderInsideMaterial();
        objsToBlend = new List<RigidBody>();

        groupRigids = new List<RigidBody>(ingredient.SceneObject.GetComponentsInChildren<RigidBody>(true));
        pieces = new List<RigidBody>();
        foreach (var rb in groupRigids)
            if (rb.GetComponent<Ingredient>() == null) pieces.Add(rb);
        // What the tip's drop adds to each piece is made now, switched off, and the room for the pieces.
        foreach (var piece in pieces)
        {
            ReadyBit(piece);
            if (piece.GetComponent<ObjectSoundController>() == null) piece.AddComponent<ObjectSoundController>();
        }
        allObjs.EnsureCapacity(allObjs.Count + pieces.Count);
        Transform.EnsureChildCapacity(Transform.ChildCount + pieces.Count);

        var body = ingredient.GetComponent<RigidBody>() ?? ingredient.AddComponent<RigidBody>();
        body.IsKinematic = true;
        MoveBody(body, ingredientDropInPositionGroup!.Position + GroupWaitOffset, ToGroupSpotTime, () =>
        {
            container = body;
            tipAngle = 0f;
            canRotateContainer = true;
            isBlending = true;
            HintTip();
        });

        if (noLastBlend) OpenLid();
        else SlideInBlender(OpenLid);
    }

    private void OpenLid()
    {
        PlayState("RemoveLid");
        addedObjs = new List<RigidBody>();
    }

    /// <summary>
    /// The cutting board's pieces: the board travels to <see cref="containerPosition"/> over
    /// <paramref name="moveTime"/>; when its tilt of <paramref name="rotateTime"/> ends the pieces are the
    /// blender's, and 1.5 s later the lid closes and the blend step begins.
    /// </summary>
    public void AddFromCutting(Ingredient ingredient, RigidBody ingredientContainer, List<SceneObject> ingredients, float moveTime, float rotateTime)
    {
        var level = OwningLevel;
        doBlendStep = ReadBlendStep();
        ingredientToBlend = ingredient;
        hasPoured = false;
        // The pieces go in now: the finger still down from chopping must lift before the blades run.
        releasedBeforeBlending = false;
        if (ingredient.IsLive())
        {
            ReadIngredientTuning(ingredient);
            SetMaxLiquidFill();
        }
        isBlending = false;
        if (ingredient.IsLive() && ingredient.blenderMaterial != null) SetBlenderInsideMaterial();
        else Log.Warning($"{SceneObject.Name}: '{ingredient.OrNull()?.SceneObject.Name}' has no blenderMaterial; the jar keeps its look");
        objsToBlend = new List<RigidBody>();

        if (containerPosition.IsLive() && ingredientContainer.IsLive())
            MoveBody(ingredientContainer, containerPosition!.Position, moveTime);
        else
            Log.Warning($"{SceneObject.Name}: the blender has no containerPosition; the cutting board tips where it is");

        if (noLastBlend) OpenLid();
        else SlideInBlender(OpenLid);

        After(rotateTime, () =>
        {
            After(FallSoundDelay, () => SoundManager.PlaySound(SoundNames.FallIntoBlender, Vector3.Zero));
            foreach (var piece in ingredients)
            {
                if (!piece.IsLive()) continue;
                piece.Transform.SetParent(Transform, true);
                var bit = piece.GetComponent<BlenderIngredient>() ?? piece.AddComponent<BlenderIngredient>();
                bit.blenderDebris = ingredient.OrNull()?.blendingDebris;
                allObjs.Add(piece);
            }
        });

        After(rotateTime + CloseAfterTilt, () =>
        {
            var bowl = level?.bowl.OrNull();
            var home = level?.ingredientBowlPosition.OrNull();
            if (level != null && bowl != null && home != null && !VectorUtil.NearlyEqual(bowl.Transform.Position, home.Position))
                level.MoveBowlToStartPosition(BowlReturnTime);
            PlayState("AddLid");
            isBlending = true;
            if (!doBlendStep) return;
            HintBlades();
            CameraPositionController.SetCameraPosition(CameraPositions.Blender_Blending, 0f, false);
        });
    }

    private bool ReadBlendStep() => OwningLevel?.currentIngredientSetup?.blendAndPutInBowl ?? true;

    // Bad content never sticks the level: what cannot be blended is reported done at once.
    private bool CanTake(Ingredient ingredient, bool needsPieces, bool needsGroupSpot = false)
    {
        if (!ingredient.IsLive()) return false;
        ReadIngredientTuning(ingredient);
        string? missing = null;
        if (!insideBlender.IsLive()) missing = nameof(insideBlender);
        else if (!insideRenderer.IsLive()) missing = nameof(insideRenderer);
        else if (!ingredientPosition.IsLive()) missing = nameof(ingredientPosition);
        else if (!ingredientDropInPosition.IsLive()) missing = nameof(ingredientDropInPosition);
        else if (needsGroupSpot && !ingredientDropInPositionGroup.IsLive()) missing = nameof(ingredientDropInPositionGroup);
        if (missing != null)
        {
            Log.Error($"{SceneObject.Name}: the blender template has no {missing}; '{ingredient.SceneObject.Name}' is reported done unblended");
            ReportNow(ingredient);
            return false;
        }
        if (ingredient.blenderMaterial == null || (needsPieces && !HasPieces(ingredient)))
        {
            Log.Error($"{SceneObject.Name}: '{ingredient.SceneObject.Name}' has no " +
                      (ingredient.blenderMaterial == null ? "blenderMaterial" : "blendingGOs") + "; it is reported done unblended");
            ReportNow(ingredient);
            return false;
        }
        return true;
    }

    private static bool HasPieces(Ingredient ingredient)
    {
        foreach (var piece in ingredient.blendingGOs)
            if (piece.IsLive()) return true;
        return false;
    }

    private static void ReadIngredientTuning(Ingredient ingredient)
    {
        if (!(ingredient.completionSpeed > 0f))
        {
            Log.Warning($"{ingredient.SceneObject.Name}: completionSpeed {ingredient.completionSpeed} is not above 0; read as {DefaultCompletionSpeed}");
            ingredient.completionSpeed = DefaultCompletionSpeed;
        }
        if (!(ingredient.blenderLiquidLevel >= 0f))
        {
            Log.Warning($"{ingredient.SceneObject.Name}: blenderLiquidLevel {ingredient.blenderLiquidLevel} is negative; read as {DefaultLiquidLevel}");
            ingredient.blenderLiquidLevel = DefaultLiquidLevel;
        }
    }

    private void ReportNow(Ingredient ingredient)
    {
        isBlending = false;
        UI_Ingame.OnStopRegular(ingredient);
        OwningLevel?.CompleteIngredientAndLerpItBackToStartPos(ingredient);
    }

    // ---- slides ---------------------------------------------------------------------------------------

    private Vector3 OnTable => new(Transform.Position.X, blenderStartPos.Y, Transform.Position.Z);

    public void SlideInBlender(Action? completion)
    {
        var body = insideBlender.OrNull();
        if (body == null)
        {
            completion?.Invoke();
            return;
        }
        var from = blenderStartPos;
        var to = OnTable;
        Lerp(SlideTime, null, t =>
        {
            if (body.IsLive()) body.Transform.Position = Vector3.Lerp(from, to, t);
        }, () =>
        {
            foreach (var obj in allObjs)
            {
                if (!obj.IsLive()) continue;
                var rb = obj.GetComponent<RigidBody>() ?? obj.AddComponent<RigidBody>();
                rb.Interpolate = true;
            }
            completion?.Invoke();
        });
    }

    public void SlideOutBlender(Action? completion)
    {
        var body = insideBlender.OrNull();
        allObjs.RemoveAll(o => !o.IsLive());
        if (body != null)
            foreach (var obj in allObjs)
            {
                var rb = obj.GetComponent<RigidBody>();
                if (rb != null) DestroyNow(rb);
                obj.Transform.SetParent(body.Transform, true);
            }
        noLastBlend = false;
        notBlinking = false;
        if (body == null)
        {
            completion?.Invoke();
            return;
        }
        var from = OnTable;
        var to = blenderStartPos;
        Lerp(SlideTime, null, t =>
        {
            if (body.IsLive()) body.Transform.Position = Vector3.Lerp(from, to, t);
        }, completion);
    }

    private void MoveBody(RigidBody body, Vector3 to, float duration, Action? completion = null)
    {
        var from = body.Position;
        Run(RoutineHelper.LerpSteps(duration, null, t =>
        {
            if (body.IsLive()) body.MovePosition(Vector3.Lerp(from, to, t));
        }, completion, false, true));
    }

    private void PlayState(string state)
    {
        if (blenderAnim.IsLive()) blenderAnim!.Play(state);
    }
}
