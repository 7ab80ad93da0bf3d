using System.Numerics;

namespace Glossworks.Engine;

public enum CameraClearFlags
{
    /// <summary>Fill the view with the background colour and clear depth.</summary>
    SolidColor = 0,

    /// <summary>Keep the colours, clear depth: draws over cameras with a lower depth.</summary>
    DepthOnly = 1,

    /// <summary>Clear nothing.</summary>
    Nothing = 2,
}

/// <summary>
/// A view of the world drawn into the screen or into a render texture. Looks along the object's forward axis
/// (+z) with +y up. Enabled cameras draw every frame in ascending <see cref="Depth"/>; <see cref="Render"/>
/// draws on demand even while the component is disabled.
/// </summary>
/// <remarks>
/// Screen positions are pixels from the lower-left corner of the screen (or of the target texture), y up;
/// viewport positions are 0..1 across the camera's own rectangle; the z of either is the distance in front
/// of the camera, in world units, along its forward axis.
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [ContentField] private bool orthographic;
    [ContentField] private float fieldOfView = 60f;
    [ContentField] private float orthographicSize = 5f;
    [ContentField] private float nearClipPlane = 0.3f;
    [ContentField] private float farClipPlane = 1000f;
    [ContentField] private float depth;
    [ContentField] private int cullingMask = -1;
    [ContentField] private CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [ContentField] private Color backgroundColor = new(0.96f, 0.90f, 0.92f, 1f);
    [ContentField] private Rect rect = new(0, 0, 1, 1);
    [ContentField] private RenderTexture? targetTexture;

    private float aspectOverride = -1f;
    private DrawList? drawList;

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Vertical field of view in degrees (perspective), kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    /// <summary>Cameras draw in ascending depth: higher depths draw over lower ones.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            World.Current?.FindSystem<RenderRegistry>()?.CamerasChanged();
        }
    }

    /// <summary>Bit mask of the layers this camera draws.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The part of the screen (or target) drawn into, 0..1 from the lower left.</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>The texture drawn into instead of the screen; null draws to the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture.OrNull();
        set => targetTexture = value;
    }

    /// <summary>Width over height; follows the drawn rectangle unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0f) return aspectOverride;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>Size of what this camera draws into: its target texture, else the screen.</summary>
    public Vector2 TargetSize
    {
        get
        {
            var t = TargetTexture;
            if (t != null) return new Vector2(t.Width, t.Height);
            var s = World.Current?.Screen;
            return s != null ? new Vector2(s.Width, s.Height) : new Vector2(Screen.Width, Screen.Height);
        }
    }

    /// <summary>The drawn rectangle in pixels of the target, clipped to it.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            float x0 = Math.Clamp(rect.X, 0f, 1f) * size.X, y0 = Math.Clamp(rect.Y, 0f, 1f) * size.Y;
            float x1 = Math.Clamp(rect.XMax, 0f, 1f) * size.X, y1 = Math.Clamp(rect.YMax, 0f, 1f) * size.Y;
            return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    // ---- matrices ----------------------------------------------------------------------------------

    /// <summary>World to camera space: x right, y up, z forward (left-handed, like the world). Scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = CameraToWorldMatrix;
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space (row vectors): x and y to −w..w across the view, z from the near plane
    /// (−w) to the far plane (+w), w the distance in front of the camera (1 when orthographic).
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = farClipPlane;
            if (MathF.Abs(f - n) < 1e-6f) f = n + 1e-3f;
            float aspect = Aspect;
            if (orthographic)
            {
                float h = MathF.Max(1e-6f, MathF.Abs(orthographicSize)), w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float t = 1f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                t / aspect, 0, 0, 0,
                0, t, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ---- conversions ------------------------------------------------------------------------------

    /// <summary>Viewport position (0..1 over this camera's rectangle) and, in z, the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at a viewport position, z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Vector3.Transform(ViewportToCameraSpace(viewport), CameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0 ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>The ray from the near plane through a viewport position (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = CameraToWorldMatrix;
        var nearPoint = Vector3.Transform(ViewportToCameraSpace(new Vector3(viewport.X, viewport.Y, nearClipPlane)), toWorld);
        if (orthographic) return new Ray(nearPoint, Transform.Forward);
        var farPoint = Vector3.Transform(ViewportToCameraSpace(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f)), toWorld);
        return new Ray(nearPoint, farPoint - nearPoint);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private Vector3 ViewportToCameraSpace(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f, z = v.Z;
        float aspect = Aspect;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3(nx * tanHalf * aspect * z, ny * tanHalf * z, z);
    }

    // ---- drawing ----------------------------------------------------------------------------------

    /// <summary>
    /// Draws this camera now into its target (or its part of the screen), whether or not the component is
    /// enabled. Headless, only the clear happens (see <see cref="Graphics"/>).
    /// </summary>
    public void Render()
    {
        if (IsDestroyed) return;
        Graphics.RenderCamera(this);
    }

    /// <summary>What this camera would draw now, sorted in drawing order. The list is reused by the next call.</summary>
    public DrawList CollectDrawList()
    {
        drawList ??= new DrawList(this);
        var registry = World.Current?.GetSystem<RenderRegistry>();
        if (registry != null) drawList.Build(registry);
        return drawList;
    }

    // ---- registry ---------------------------------------------------------------------------------

    protected internal override void OnCreate() => World.Current?.GetSystem<RenderRegistry>().AddCamera(this);

    protected internal override void OnEnable() => World.Current?.FindSystem<RenderRegistry>()?.CamerasChanged();

    protected internal override void OnDisable() => World.Current?.FindSystem<RenderRegistry>()?.CamerasChanged();

    protected internal override void OnDestroy() => World.Current?.FindSystem<RenderRegistry>()?.RemoveCamera(this);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => World.Current?.GetSystem<RenderRegistry>().MainCamera;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras =>
        World.Current?.GetSystem<RenderRegistry>().CamerasInDrawOrder() ?? Array.Empty<Camera>();
}
