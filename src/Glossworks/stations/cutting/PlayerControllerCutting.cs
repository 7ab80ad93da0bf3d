using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The cutting station: takes a cutting ingredient onto its board, chops it with the knife while the player
/// holds, following the pointer, and after ten cuts tilts the board into the blender and returns to rest.
/// The level calls <see cref="Setup"/> then <see cref="StartCut"/>; everything after runs by itself.
/// </summary>
public partial class PlayerControllerCutting : Component
{
    public enum ControlType
    {
        Fixed = 0,
        Free = 1,
    }

    public const string CutAreaLayer = "CutArea";
    public const string ContainerLayer = "Container";
    private static readonly Vector3 BoardRestPosition = new(0f, -0.611f, 0f);

    public ControlType controlType = ControlType.Free;
    [NonSerialized] public Ingredient? ingredient;
    public Knife? knife;
    public BoxCollider? knifeCollider;
    public Sliceable? cutObject;
    [NonSerialized] public Sliceable? oldCutObject;
    [NonSerialized] public Transform? cutControllerStartPosition;
    public Transform? cuttingBoardTransform;
    [NonSerialized] public RigidBody? cuttingBoard;
    public Transform? cuttingboardEndPosition;
    [NonSerialized] public Vector3 boardStartPosition;
    [NonSerialized] public Quaternion boardStartRotation;
    public float cutDepth = 1f;
    public float cutTime = 0.2f;
    public float moveToblenderTime = 3f;
    public float rotateToBlenderTime = 4f;
    public float moveBoardUpTime = 2f;
    [NonSerialized] public bool mDown;
    [NonSerialized] public Vector3 knifeStartPosition;
    [NonSerialized] public Vector3 knifeEndPosition;
    /// <summary>
    /// Where the finger is read: a plane across the landed fruit, through its front at the bottom and rising to
    /// its back at the top (<see cref="aimFront"/>, then <see cref="aimSlope"/> in height per depth), so the
    /// finger's height on the fruit as drawn picks how far into it the blade comes down, whatever the view.
    /// </summary>
    [NonSerialized] public Vector3 aimFront;
    [NonSerialized] public float aimSlope;
    [NonSerialized] public Vector3 cutObjectStartPosition;
    [NonSerialized] public bool isStarted;
    [NonSerialized] public bool cutObjectShouldMove;
    [NonSerialized] public bool onBoard;
    [NonSerialized] public RigidBody? knifeRb;
    [NonSerialized] public RigidBody? cutObjectRb;
    public bool flip;
    public List<Sliceable> boardPieces = new();
    [NonSerialized] public bool moveBoard;
    [NonSerialized] public float unclampedX;
    [NonSerialized] public float objectSize;
    [NonSerialized] public float offset;
    [NonSerialized] public int layerIdx;
    [NonSerialized] public bool canCut;
    public float rotX;
    [NonSerialized] public float rotY;
    public float rotationMultiplier = 10f;
    [NonSerialized] public float knifeY;
    [NonSerialized] public bool knifeDown;
    public float speed = 0.1f;
    [NonSerialized] public float knifeZRot;
    [NonSerialized] public float normalizedZRotPos;
    public float upRot;
    public float downRot;
    public AnimationCurve aniCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public Transform? knifeVisual;
    [NonSerialized] public bool isSetup;
    [NonSerialized] public Vector3 knifeResetPosition;

    /// <summary>From the start of a cut until the pieces are released into the blender; nothing reads it.</summary>
    public static bool cuttingActive;

    static PlayerControllerCutting() => RunReset.Register(() => cuttingActive = false);

    private SliceHalfPool? halfPool;

    private Level? OwningLevel => GetComponentInParent<Level>(true);

    protected override void OnStart()
    {
        var marker = new SceneObject("cutControllerStartPos");
        marker.Transform.SetParent(OwningLevel?.Transform ?? Transform.Parent, false);
        marker.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        cutControllerStartPosition = marker.Transform;
        if (knife.IsLive()) knifeResetPosition = knife.Transform.Position;
        layerIdx = Layers.NameToLayer(Knife.CutLayer);
        cutAreaMask = Layers.GetMask(CutAreaLayer);
        if (layerIdx < 0) Log.Error($"{SceneObject.Name}: the layer table has no \"{Knife.CutLayer}\"; the knife cuts nothing");
        canCut = knifeDown = mDown = isStarted = onBoard = moveBoard = cutObjectShouldMove = false;
        if (knife.IsLive())
        {
            knife.flip = flip;
            ShowKnife(true);
        }
        if (knifeCollider.IsLive()) knifeCollider.Enabled = false;
        if (controlType == ControlType.Fixed)
            Log.Warning($"{SceneObject.Name}: the cutting station is set to Fixed, whose knife never cuts; it never completes (use Free)");
        foreach (var (part, field) in new (EngineObject?, string)[]
                 { (knife, nameof(knife)), (knifeCollider, nameof(knifeCollider)), (cutObject, nameof(cutObject)), (cuttingBoardTransform, nameof(cuttingBoardTransform)) })
            if (!part.IsLive()) Log.Error($"{SceneObject.Name}: the cutting station has no {field}; it cannot cut");
    }

    /// <summary>Shapes the hidden placeholder like the ingredient and rests it on the board, where the ingredient will land.</summary>
    public void Setup(Ingredient ingredient)
    {
        var placeholder = cutObject.OrNull();
        var source = ingredient.GetComponent<MeshFilter>()?.SharedMesh;
        if (placeholder == null || source == null)
        {
            Log.Error($"{SceneObject.Name}: cannot set up a cut of '{ingredient.SceneObject.Name}': " +
                      (placeholder == null ? "the station has no placeholder" : "the ingredient has no mesh on its own object"));
            return;
        }
        Slicer.Prepare(source);
        PreparePieces(ingredient, source);
        placeholder.SceneObject.SetActive(true);
        var filter = placeholder.GetComponent<MeshFilter>() ?? placeholder.AddComponent<MeshFilter>();
        filter.SharedMesh = source;
        var hull = placeholder.GetComponent<MeshCollider>();
        if (hull != null) hull.Mesh = source;
        placeholder.Transform.LocalScale = ingredient.Transform.LocalScale;
        PlaceOnBoard(placeholder);

        var body = placeholder.GetComponent<RigidBody>() ?? placeholder.AddComponent<RigidBody>();
        body.IsKinematic = true;
        cutObjectRb = body;
        cutObjectStartPosition = placeholder.Transform.Position;
        unclampedX = cutObjectStartPosition.X;
        var renderer = placeholder.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        this.ingredient = ingredient;
    }

    // Two pieces for each of the cuts that complete the station.
    private const int PiecesAhead = 2 * CutsToComplete;

    private void PreparePieces(Ingredient fruit, Mesh mesh)
    {
        if (!knife.IsLive()) return;
        halfPool ??= new SliceHalfPool(Transform);
        halfPool.Fill(fruit.SceneObject, PiecesAhead, mesh);
        knife.pieces = halfPool;
        // Each cut keeps one piece in each list.
        knife.cutObjects.EnsureCapacity(PiecesAhead);
        knife.cutOffObjects.EnsureCapacity(PiecesAhead);
        // The blade may find every piece on the board.
        underBlade.EnsureCapacity(PiecesAhead + 1);
    }

    private void PlaceOnBoard(Sliceable placeholder)
    {
        var t = placeholder.Transform;
        var bounds = WorldBounds(placeholder.SceneObject);
        var p = t.Position;
        if (Physics3D.RayCast(new Ray(p, -Vector3.UnitY), out var hit, 999f, Layers.GetMask(ContainerLayer))
            && hit.Collider.GetComponentInParent<CuttingBoard>() != null)
            p.Y = hit.Point.Y - (bounds.Min.Y - p.Y);
        if (controlType == ControlType.Free)
        {
            // In the station's own frame: the glide that is still bringing the station over the bowl carries it along.
            var origin = Transform.Position;
            p.X = origin.X;
            p.Z = origin.Z;
        }
        else
        {
            offset = bounds.Size.X * 0.125f;
            objectSize = bounds.Size.X - offset;
            p.X = p.X - (bounds.Max.X - offset) + Transform.Position.X;
            p.Z = Transform.Position.Z;
        }
        t.Position = p;
    }

    private static Bounds WorldBounds(SceneObject o)
    {
        var renderer = o.GetComponent<MeshRenderer>();
        if (renderer != null) return renderer.Bounds;
        return o.GetComponent<Collider>()?.Bounds ?? new Bounds(o.Transform.Position, Vector3.Zero);
    }

    /// <summary>Brings the ingredient onto the board over 1 s and arms the knife; the bowl is not used.</summary>
    public void StartCut(Ingredient ingredient, IngredientBowl? ingredientBowl)
    {
        var placeholder = cutObject.OrNull();
        var target = cutObjectRb.OrNull();
        if (placeholder == null || target == null || !knife.IsLive() || !cuttingBoardTransform.IsLive())
        {
            Log.Error($"{SceneObject.Name}: cannot start cutting '{ingredient.SceneObject.Name}': the station is not set up");
            return;
        }
        this.ingredient = ingredient;
        var body = ingredient.GetComponent<RigidBody>() ?? ingredient.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var from = body.Position;
        var fromRotation = body.Rotation;
        // The placeholder still rides the station's glide, so each step aims at where it is now.
        RoutineHelper.Lerp(1f, t =>
        {
            if (!body.IsLive() || !target.IsLive()) return;
            body.MovePosition(Vector3.Lerp(from, target.Position, t));
            body.MoveRotation(Quaternion.Slerp(fromRotation, target.Rotation, t));
        }, () => OnIngredientLanded(ingredient), false, true);

        var sliceable = ingredient.GetComponent<Sliceable>() ?? ingredient.AddComponent<Sliceable>();
        sliceable.UseGravity = true;
        sliceable.ShareVertices = false;
        sliceable.IsSolid = true;
        sliceable.SmoothVertices = false;
        placeholder.SceneObject.SetActive(false);
        oldCutObject = placeholder;
        cutObject = sliceable;
        cutObjectRb = body;
        var sphere = ingredient.GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;

        knife!.notBlinking = false;
        ShowKnife(true);
        cuttingActive = true;
    }

    // The knife and the board get their bodies once the station has arrived: a body added while the
    // level's glide still carries the station would stay behind where it was added.
    private void OnIngredientLanded(Ingredient landed)
    {
        if (!landed.IsLive()) return;
        if (landed.SceneObject.Layer != layerIdx) landed.SceneObject.Layer = layerIdx;
        if (knife.IsLive())
        {
            knifeRb = knife.GetComponent<RigidBody>() ?? knife.AddComponent<RigidBody>();
            knifeRb.IsKinematic = true;
            knifeStartPosition = knifeRb.Position;
            knifeEndPosition = knifeStartPosition - new Vector3(0f, cutDepth, 0f);
            knifeY = knifeStartPosition.Y;
        }
        var fruit = WorldBounds(landed.SceneObject);
        aimFront = new Vector3(fruit.Center.X, fruit.Min.Y, fruit.Min.Z);
        aimSlope = fruit.Size.Z > 1e-4f ? fruit.Size.Y / fruit.Size.Z : 0f;
        if (cuttingBoardTransform.IsLive())
        {
            cuttingBoard = cuttingBoardTransform.GetComponent<RigidBody>() ?? cuttingBoardTransform.AddComponent<RigidBody>();
            cuttingBoard.IsKinematic = true;
            boardStartPosition = cuttingBoard.Position;
            boardStartRotation = cuttingBoard.Rotation;
        }
        if (knifeCollider.IsLive()) knifeCollider.Enabled = true;
        canCut = true;
        HintStrokes(landed);
    }

    /// <summary>
    /// The blade lies across the screen and cuts a slice wherever it comes down: the hand rubs up and down the
    /// fruit as drawn, from near its front to near its back where the finger is read, so each chop falls at a
    /// new place.
    /// </summary>
    private void HintStrokes(Ingredient ingredient)
    {
        var fruit = WorldBounds(ingredient.SceneObject);
        var front = AimPoint(fruit.Center.X, MathUtil.Lerp(fruit.Min.Z, fruit.Max.Z, 0.2f));
        var back = AimPoint(fruit.Center.X, MathUtil.Lerp(fruit.Min.Z, fruit.Max.Z, 0.8f));
        UI_Ingame.SetTutorialGesture(new HintGesture(UI_Ingame.TutorialMode.Swipe, HintPath.Rub, front, back), 0f);
    }

    // The knife's look may be several parts under its renderer; they show and hide together.
    private void ShowKnife(bool shown)
    {
        var look = knife.OrNull()?.knifeMr.OrNull();
        if (look == null) return;
        foreach (var part in look.SceneObject.GetComponentsInChildren<MeshRenderer>(true)) part.Enabled = shown;
    }

    /// <summary>Back to rest: the station at its starting place, the placeholder hidden, board and knife without bodies, the knife's lists empty.</summary>
    public void Reset()
    {
        if (cutControllerStartPosition.IsLive()) Transform.Position = cutControllerStartPosition.Position;
        if (oldCutObject.IsLive()) cutObject = oldCutObject;
        if (cutObject.IsLive()) cutObject.SceneObject.SetActive(false);
        if (cuttingBoard.IsLive()) DestroyNow(cuttingBoard);
        cuttingBoard = null;
        if (cuttingBoardTransform.IsLive())
        {
            cuttingBoardTransform.LocalPosition = BoardRestPosition;
            cuttingBoardTransform.LocalRotation = Quaternion.Identity;
        }
        if (knife.IsLive())
        {
            knife.cutObjects.Clear();
            knife.cutOffObjects.Clear();
            var body = knife.GetComponent<RigidBody>();
            if (body != null) DestroyNow(body);
            knife.Transform.Position = knifeResetPosition;
        }
        knifeRb = null;
        canCut = moveBoard = mDown = false;
    }
}
