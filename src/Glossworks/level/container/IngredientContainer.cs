using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The product container the finished mixture is poured into: its content rises and takes the look of the
/// pour stream, the lid comes off when the bowl arrives and stays on the table when the container travels to
/// the face. Its parts ("BowlPivot", "FluidJar", "Lid") are found by name or made.
/// </summary>
public class IngredientContainer : CustomBehaviour
{
    public const float EmptyUntilProgress = 0.25f;
    public static readonly Vector3 DefaultBowlPivot = new(0f, 0f, 6.41f);

    /// <summary>Where the level hangs the bowl for the pour.</summary>
    public Transform? bowlPivot;

    /// <summary>The product inside, shown from the first drop of the pour.</summary>
    public Renderer? contentRenderer;

    public Transform? lid;

    /// <summary>With <see cref="MoveAxis.Z"/> the drag's screen height moves the bowl in depth.</summary>
    public MoveAxis moveAxis;

    /// <summary>(min, max) of the bowl's x offset from the container slot while it is not held at the pour point.</summary>
    public Vector2 xMoveLimits = new(-1f, 1f);

    public Vector2 zMoveLimits = new(-4f, 4f);

    /// <summary>The pour point from the slot: (x, y, 0) for a <see cref="MoveAxis.Y"/> container, (x, 0, y) for <see cref="MoveAxis.Z"/>.</summary>
    public Vector2 pourPos = new(0f, 2f);

    /// <summary>The content's local height when empty (x) and full (y).</summary>
    public Vector2 fluidLevels;

    public AnimationCurve? fluidScaleCurve = AnimationCurve.Constant(0f, 1f, 1f);
    public float fluidMaxScale = 1f;

    /// <summary>The container's picture in the selection popup.</summary>
    public Sprite? selectIcon;

    /// <summary>The products this container suits; the catalogue offers only matching containers.</summary>
    public List<MakeupApplicationType> compatibleApplicationTypes = new();

    public float previewFluidProgress;

    [NonSerialized] public Animator? anim;

    // The content's own material for the whole pour; made at the first pour frame.
    private Material? contentMaterial;
    private Material? contentMadeFrom;
    private bool contentMadeAhead;

    protected override void OnCreate()
    {
        OnValueChanged();
        anim = GetComponent<Animator>();
        SetFluidLevel(0f);
        contentRenderer?.SceneObject.SetActive(false);
    }

    public override void OnValueChanged()
    {
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name.Contains("Lid", StringComparison.Ordinal)) o.Name = "Lid";
            if (o.Name.Contains("Container", StringComparison.Ordinal)) o.Name = "Container";
        }
        if (!bowlPivot.IsLive())
        {
            bowlPivot = Transform.Find("BowlPivot");
            if (bowlPivot == null)
            {
                Log.Warning($"Container '{Name}': no \"BowlPivot\"; one is made at {DefaultBowlPivot}");
                var pivot = new SceneObject("BowlPivot");
                pivot.Transform.SetParent(Transform, false);
                pivot.Transform.LocalPosition = DefaultBowlPivot;
                bowlPivot = pivot.Transform;
            }
        }
        if (!contentRenderer.IsLive())
        {
            contentRenderer = Transform.Find("FluidJar")?.SceneObject.GetComponent<Renderer>();
            if (contentRenderer == null) contentRenderer = MakeContentFromCatalogue();
        }
        if (contentRenderer != null) contentRenderer.SceneObject.Name = "FluidJar";
        if (IsTemplate) SetFluidLevel(previewFluidProgress);
        lid = Transform.Find("Lid");
        if (lid == null) Log.Warning($"Container '{Name}': no \"Lid\"; the container has no lid to take off");
    }

    private Renderer? MakeContentFromCatalogue()
    {
        var template = MeshAssets.Instance?.contentFluidJar;
        if (!template.IsLive())
        {
            Log.Warning($"Container '{Name}': no \"FluidJar\" and no catalogue content to make one; the pour shows no content");
            return null;
        }
        Log.Warning($"Container '{Name}': no \"FluidJar\"; the catalogue's content is used");
        var copy = EngineObject.Instantiate(template!.SceneObject, Transform.Position, Quaternion.Identity);
        copy.Transform.SetParent(Transform, keepWorldPose: true);
        return copy.GetComponent<Renderer>();
    }

    /// <summary>Places and scales the content for a fill of 0..1; shows it from the first trace, never hides it.</summary>
    public void SetFluidLevel(float progress)
    {
        if (!contentRenderer.IsLive()) return;
        var content = contentRenderer!.SceneObject;
        if (progress > 0.00001f) content.SetActive(true);
        float t = Math.Clamp(float.IsFinite(progress) ? progress : 0f, 0f, 1f);
        content.Transform.LocalPosition = Vector3.UnitY * MathUtil.Lerp(fluidLevels.X, fluidLevels.Y, t);
        float scale = (fluidScaleCurve?.Evaluate(t) ?? 1f) * fluidMaxScale;
        content.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>
    /// Made ahead of the pour: the content's copy of the stream's authored material, holding every property the
    /// stream's pour look will bring (the authored values on top, as at the first pour frame), and the face's own
    /// copy that takes the sparkle. A copy made by <see cref="ReadyAhead"/> from the same stream is made again in place.
    /// </summary>
    public void PrepareFill(Material? streamMaterial, Material? pourLook)
    {
        if (streamMaterial == null || !contentRenderer.IsLive()) return;
        if (contentMaterial != null && !contentMadeAhead) return;
        if (contentMaterial != null && contentMadeFrom != streamMaterial)
        {
            EngineObject.DestroyNow(contentMaterial);
            contentMaterial = null;
        }
        contentMadeAhead = false;
        if (contentMaterial == null)
        {
            contentMaterial = new Material(streamMaterial) { Name = streamMaterial.Name + " (Pour)" };
            contentMadeFrom = streamMaterial;
        }
        else
        {
            var name = contentMaterial.Name;
            contentMaterial.ResetTo(streamMaterial);
            contentMaterial.Name = name;
        }
        if (pourLook != null)
        {
            contentMaterial.CopyPropertiesFrom(pourLook);
            contentMaterial.CopyPropertiesFrom(streamMaterial);
        }
        contentRenderer!.Material = contentMaterial;
        var first = FirstFaceRenderer;
        if (first != null) _ = first.Material;
    }

    /// <summary>
    /// For a copy made ahead of the player's choice, switched on: its animator binds and the content's material is
    /// made now, so the frame of the choice makes neither (<see cref="PrepareFill"/> then makes it again in place,
    /// from what the stream holds at that time).
    /// </summary>
    public void ReadyAhead(Material? streamMaterial, Material? pourLook)
    {
        anim?.Bind();
        PrepareFill(streamMaterial, pourLook);
        contentMadeAhead = contentMaterial != null;
    }

    private static Renderer? FirstFaceRenderer
    {
        get
        {
            var face = GameManager.Instance?.gameController?.currentLevel?.face;
            return face != null && face.faceRenderers.Count > 0 ? face.faceRenderers[0].OrNull() : null;
        }
    }

    /// <summary>Each pour frame: the content rises (empty for the first quarter) and takes the stream's look.</summary>
    public void FillOverMaterial(Material? contentMat, float fillProgress)
    {
        SetFluidLevel(MathUtil.InverseLerp(EmptyUntilProgress, 1f, fillProgress));
        if (contentMat == null || !contentRenderer.IsLive()) return;
        if (contentMaterial == null)
        {
            contentMaterial = new Material(contentMat) { Name = contentMat.Name + " (Pour)" };
            contentRenderer!.Material = contentMaterial;
        }
        contentMaterial.Shader = contentMat.Shader;
        contentMaterial.RenderQueue = contentMat.RenderQueue;
        contentMaterial.CopyPropertiesFrom(contentMat);
        var first = FirstFaceRenderer;
        // A face without renderers (a makeover client) has nowhere to sparkle.
        first?.Material.SetColor("_SparkleColor", contentMaterial.GetColor("_SparkleColor"));
    }

    public void RemoveLid() => anim?.Play("RemoveLid");

    /// <summary>The lid stays on the table when the container goes to the face.</summary>
    public void LeaveLid()
    {
        if (!lid.IsLive()) return;
        var levelObject = GameManager.Instance?.gameController?.currentLevel?.SceneObject;
        lid!.SetParent(levelObject?.Transform, keepWorldPose: true);
    }

    protected override void OnDestroy()
    {
        if (contentMaterial != null) EngineObject.DestroyNow(contentMaterial);
        contentMaterial = contentMadeFrom = null;
    }
}
