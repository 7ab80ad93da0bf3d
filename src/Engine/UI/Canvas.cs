using System.Numerics;

namespace Glossworks.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over every camera, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Laid out in screen pixels like an overlay, drawn before the overlays (beneath them).</summary>
    ScreenSpaceCamera = 1,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales the reference resolution to the screen, matching width, height or between.</summary>
    ScaleWithScreenSize = 1,
}

/// <summary>
/// The root of a UI tree. Its rectangle covers the screen in canvas units; canvas units become pixels by the
/// scale factor, so a layout made for the reference resolution follows any screen size. Nested canvases draw
/// in place, as part of the root canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    [ContentField] private CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [ContentField] private int sortingOrder;
    [ContentField] private CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [ContentField] private Vector2 referenceResolution = new(1080f, 1920f);
    [ContentField] private float matchWidthOrHeight = 0.5f;
    [ContentField] private float constantScaleFactor = 1f;
    [ContentField] private float referencePixelsPerUnit = 100f;
    [ContentField] private float planeDistance = 100f;

    private int fittedWidth = -1, fittedHeight = -1;
    private float fittedScale = -1f;

    internal readonly UiDrawList drawList = new();

    public CanvasRenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Canvases draw by ascending order (overlays over camera canvases); ties keep hierarchy order.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    public CanvasScaleMode ScaleMode { get => scaleMode; set { scaleMode = value; Refit(); } }

    /// <summary>The screen size the layout was made for (portrait by default).</summary>
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Refit(); } }

    /// <summary>0 follows the screen's width, 1 its height, between blends them (in log space).</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = Math.Clamp(value, 0f, 1f); Refit(); } }

    /// <summary>The scale of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get => constantScaleFactor; set { constantScaleFactor = value; Refit(); } }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit of 100.</summary>
    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => referencePixelsPerUnit = value; }

    /// <summary>Distance from the camera of a camera canvas (kept for the camera that may draw it).</summary>
    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Pixels per canvas unit, as last fitted to the screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (fittedScale < 0) FitToScreen();
            return IsRootCanvas ? fittedScale : RootCanvas.ScaleFactor;
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>True unless another canvas stands above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) == null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    /// <summary>What this canvas drew in its last build (root canvases only), in screen pixels.</summary>
    public UiDrawList DrawList => drawList;

    protected internal override void OnCreate() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        var world = World.Current;
        if (world == null) return;
        world.GetSystem<EventSystem>();
        world.GetSystem<UiSystem>().Register(this);
        FitToScreen();
    }

    protected internal override void OnDisable()
    {
        World.Current?.FindSystem<UiSystem>()?.Unregister(this);
        drawList.Clear();
    }

    /// <summary>The scale a screen of that size gets.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScaleFactor > 0 ? constantScaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * matchWidthOrHeight);
    }

    private void Refit() => fittedScale = -1f;

    /// <summary>Sizes a root canvas to the screen; nothing happens while the screen and the scale stay put.</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas) return;
        int w = Screen.Width, h = Screen.Height;
        float scale = ComputeScale(w, h);
        var rt = RectTransform;
        if (w == fittedWidth && h == fittedHeight && scale == fittedScale && rt.Parent == null) return;
        fittedWidth = w;
        fittedHeight = h;
        fittedScale = scale;
        // An overlay ignores whatever stands above it: its corners are the screen's.
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        rt.Rotation = Quaternion.Identity;
        rt.LocalScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / scale, h / scale);
        rt.Position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        rt.SyncTree();
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
