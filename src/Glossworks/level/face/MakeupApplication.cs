using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// The face that receives the product, on every avatar and on each level's placeholder face. It gives the
/// face renderers the product's material set, tells the level where to hang the container and the apply
/// tool, and poses the avatar at the end. The painting mode runs only while <see cref="mDown"/> is set.
/// </summary>
public sealed partial class MakeupApplication : Component
{
    public Transform? containerPosition;
    public Transform? toolPosition;

    /// <summary>All take the product's face material; the first carries the level's face properties.</summary>
    public List<Renderer> faceRenderers = new();

    public Animator? influencerAnimator;

    /// <summary>Receives the level's textures and the splat map.</summary>
    public Renderer? faceRenderer;

    public SplatMapper splatMapper = new();

    /// <summary>The regions to paint in the painting mode.</summary>
    public List<FaceCollider> allFaceColliders = new();

    [NonSerialized] public List<FaceCollider> faceColliders = new();

    public List<SceneObject> eyeColliderParent = new();
    public List<SceneObject> cheekColliderParent = new();
    public SceneObject? lipColliderParent;
    public SceneObject? faceColliderParent;

    /// <summary>While set, the painting mode runs each physics step.</summary>
    [NonSerialized] public bool mDown;

    [NonSerialized] public Animator? anim;
    [NonSerialized] public Renderer? skmr;
    [NonSerialized] public List<Vector2> texChords = new();
    [NonSerialized] public RigidBody? toolRb;
    [NonSerialized] public MeshRenderer? toolMr;
    [NonSerialized] public float rotX;
    [NonSerialized] public float rotY;
    [NonSerialized] public float rotationMultiplier = 100f;
    [NonSerialized] public Color drawColor = Color.Black;
    [NonSerialized] public bool productOnTool;
    public float applyProgress;
    [NonSerialized] public float pickupProgress;

    /// <summary>Region map of the face: red, green, blue and alpha name the product kinds 0 to 3.</summary>
    public Texture2D? applyPositionMap;

    [NonSerialized] public ColorStyles.MaterialData? materialData;
    [NonSerialized] public Vector3 origin;
    [NonSerialized] public float sphereCastSize;
    [NonSerialized] public bool applyAnimationIsPlaying;

    protected override void OnStart()
    {
        var level = CurrentLevel;
        // Only the level's own face takes its product: a makeover's character keeps its face, masks and look.
        bool levelsFace = level == null || !level.makeupApplication.IsLive() || level.makeupApplication == this;
        if (levelsFace)
        {
            level?.SetTextureResult();
            SetupMaterials(level?.faceMaskTexture, level?.faceBeforeTexture, level?.faceAfterTexture);
        }
        var shader = LevelAssets.Instance?.splatMapShader;
        if (!string.IsNullOrEmpty(shader)) splatMapper.drawShader = shader;
        splatMapper.Dispose();
        splatMapper.Init(faceRenderer.IsLive() ? faceRenderer!.Material : null);
        drawColor = Color.Black;
        applyAnimationIsPlaying = false;
    }

    private static Level? CurrentLevel => GameManager.Instance?.gameController?.currentLevel.OrNull();

    /// <summary>
    /// Gives the face renderers the product's face material and the level's textures. The catalogue's material
    /// is assigned shared and every write goes to each renderer's own copy, so no run changes the catalogue.
    /// </summary>
    public void SetupMaterials(Texture2D? maskTexture, Texture2D? diffuseBefore, Texture2D? diffuseAfter)
    {
        var level = CurrentLevel;
        var productName = level?.productName ?? "";
        var styles = ColorStyles.Instance;
        materialData = styles?.materials.FirstOrDefault(m => m != null && m.name == productName);
        if (level == null || level.ingredientGroupSettings.Count == 0 || materialData?.faceMaterial == null)
        {
            Log.Warning($"MakeupApplication on '{SceneObject.Name}': no face material for product '{productName}'" +
                (level == null ? " (no level)" : level.ingredientGroupSettings.Count == 0 ? " (the level has no groups)" : "") +
                "; the face keeps its materials");
            return;
        }

        // The level set the avatar's mask and glitter before this start: they survive the new material.
        var before = faceRenderer.IsLive() ? faceRenderer!.GetSharedMaterial(0) : null;
        var keptMask = before?.GetTexture("_MaskTex");
        // Levels name no face picture: each avatar brings its own, which a shared product material would lose.
        var keptFace = before?.GetTexture("_BeforeTex");
        var keptGlitter = before != null && before.HasProperty("_UseGlitter") ? before.GetFloat("_UseGlitter") : (float?)null;

        foreach (var r in faceRenderers) GiveFaceMaterial(r);
        GiveFaceMaterial(faceRenderer);
        if (toolRb.IsLive())
        {
            toolMr = toolRb!.GetComponent<MeshRenderer>() ?? toolRb.GetComponentInChildren<MeshRenderer>();
            if (toolMr != null && materialData.toolMaterial != null) toolMr.SharedMaterial = materialData.toolMaterial;
        }
        if (!faceRenderer.IsLive())
        {
            Log.Warning($"MakeupApplication on '{SceneObject.Name}': no face renderer for the level's textures");
            return;
        }

        // Without a level mask the kind's mask stays, else the face would show no product at all.
        var mask = maskTexture ?? keptMask ?? MeshAssets.Instance?.applicationMask?.For(level.makeupApplicationType);
        var m = faceRenderer!.Material;
        m.SetTexture("_MaskTex", mask);
        m.SetTexture("_GlitterMaskTex", mask);
        m.SetTexture("_BeforeTex", diffuseBefore ?? keptFace);
        m.SetTexture("_AfterTex", diffuseAfter);
        if (keptGlitter.HasValue) m.SetFloat("_UseGlitter", keptGlitter.Value);
    }

    // A copy the renderer made for itself (the level's, read above) has no other owner to release it.
    private void GiveFaceMaterial(Renderer? r)
    {
        if (!r.IsLive()) return;
        var replaced = r!.HoldsOwnCopy(0) ? r.GetSharedMaterial(0) : null;
        r.SharedMaterial = materialData!.faceMaterial;
        if (replaced != null) DestroyNow(replaced);
    }

    /// <summary>The pose trigger of each product kind.</summary>
    public static string PoseTrigger(MakeupApplicationType type) => type switch
    {
        MakeupApplicationType.Eyes => "ApplyEyeShadow",
        MakeupApplicationType.Lips => "PoseLips",
        MakeupApplicationType.Cheeks => "Pose",
        MakeupApplicationType.Face => "ApplyFaceMask",
        _ => "",
    };

    /// <summary>Fires the pose of the current level's kind, once per face.</summary>
    public void PoseForCamera()
    {
        if (applyAnimationIsPlaying) return;
        applyAnimationIsPlaying = true;
        var trigger = PoseTrigger(CurrentLevel?.makeupApplicationType ?? MakeupApplicationType.Eyes);
        if (!influencerAnimator.IsLive())
        {
            Log.Warning($"MakeupApplication on '{SceneObject.Name}': no animator to pose with '{trigger}'");
            return;
        }
        if (!influencerAnimator!.HasParameter(trigger))
            Log.Warning($"MakeupApplication on '{SceneObject.Name}': the animator has no trigger '{trigger}'");
        influencerAnimator.SetTrigger(trigger);
    }

    public void SetBonusLevel(Color afterColor, bool useGlitter)
    {
        var first = FirstFaceRenderer;
        if (first == null) return;
        var m = first.Material;
        m.SetColor("_AfterColor", afterColor);
        m.SetFloat("_UseGlitter", useGlitter ? 1f : 0f);
    }

    public void PlayMakeupApplication(MakeupApplicationType makeupApplicationType)
    {
        anim?.Play(makeupApplicationType.ToString());
        influencerAnimator?.Play("InfluencerLipGloss", 0, 0f);
    }

    /// <summary>The product kind a region map colour names: the first of red, green, blue, alpha within 2; else −1.</summary>
    public static int GetColorChannel(Color color)
    {
        for (int channel = 0; channel < 4; channel++)
        {
            float d = MathF.Abs(color.R - (channel == 0 ? 1f : 0f)) + MathF.Abs(color.G - (channel == 1 ? 1f : 0f))
                + MathF.Abs(color.B - (channel == 2 ? 1f : 0f)) + MathF.Abs(color.A - (channel == 3 ? 1f : 0f));
            if (d < 2f) return channel;
        }
        return -1;
    }

    private Renderer? FirstFaceRenderer => faceRenderers.Count > 0 && faceRenderers[0].IsLive() ? faceRenderers[0] : null;

    // The face's maps go to the next level's face: the face renderer showing them goes with this one.
    protected override void OnDestroy() => splatMapper.Shelve();
}
