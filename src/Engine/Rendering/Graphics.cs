namespace Glossworks.Engine;

/// <summary>
/// What draws cameras: the window's GPU drawing, or the headless stand-in. The window installs its own
/// with <see cref="Graphics.SetBackend"/> and restores the headless one when it closes.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>Draws a camera into its target texture or its part of the screen.</summary>
    void RenderCamera(Camera camera);

    /// <summary>Copies the GPU's pixels of a render texture that a camera drew into its CPU pixels.</summary>
    void ReadBack(RenderTexture texture);

    /// <summary>The pixels of the screen as drawn so far this frame, bottom row first.</summary>
    Texture2D CaptureScreen(int width, int height);
}

/// <summary>
/// Drawing without a GPU: a camera clears its target to its background colour (when its clear flags say
/// so) and draws no geometry; a screen capture shows each enabled screen camera's background over black
/// in its rectangle. That keeps read-backs and captures defined in tests; only the window draws meshes.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsBackend
{
    public static readonly HeadlessGraphics Instance = new();

    public void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target == null || camera.ClearFlags != CameraClearFlags.SolidColor) return;
        var r = camera.PixelRect;
        FillRect(target, r, camera.BackgroundColor);
        target.Apply();
    }

    public void ReadBack(RenderTexture texture) { }

    public Texture2D CaptureScreen(int width, int height)
    {
        var tex = new Texture2D(Math.Max(1, width), Math.Max(1, height), TextureFormat.Rgba32, "Screen");
        tex.Fill(Color.Black);
        foreach (var cam in Camera.AllCameras)
            if (cam.TargetTexture == null && cam.ClearFlags == CameraClearFlags.SolidColor)
                FillRect(tex, cam.PixelRect, cam.BackgroundColor);
        tex.Apply();
        return tex;
    }

    private static void FillRect(Texture2D tex, Rect r, Color color)
    {
        int x0 = Math.Clamp((int)MathF.Round(r.X), 0, tex.Width), x1 = Math.Clamp((int)MathF.Round(r.XMax), 0, tex.Width);
        int y0 = Math.Clamp((int)MathF.Round(r.Y), 0, tex.Height), y1 = Math.Clamp((int)MathF.Round(r.YMax), 0, tex.Height);
        if (x0 == 0 && y0 == 0 && x1 == tex.Width && y1 == tex.Height)
        {
            tex.Fill(color);
            return;
        }
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                tex.SetPixel(x, y, color);
    }
}

/// <summary>Drawing entry points shared by the window and headless runs.</summary>
public static class Graphics
{
    private static IGraphicsBackend backend = HeadlessGraphics.Instance;

    public static IGraphicsBackend Backend => backend;

    public static bool IsHeadless => backend is HeadlessGraphics;

    /// <summary>Installs a backend; null restores the headless one.</summary>
    public static void SetBackend(IGraphicsBackend? value) => backend = value ?? HeadlessGraphics.Instance;

    internal static void RenderCamera(Camera camera)
    {
        try
        {
            backend.RenderCamera(camera);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"drawing {camera}");
        }
    }

    internal static void ReadBack(RenderTexture texture)
    {
        try
        {
            backend.ReadBack(texture);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"reading back {texture}");
        }
    }

    /// <summary>
    /// Copies the source into the target through the blit kernel registered for the material's shader (a
    /// plain copy without a material), stretching to the target's size. Runs on the CPU pixels, so it works
    /// the same headless and in the window; the target is marked changed for upload.
    /// </summary>
    public static void Blit(Texture2D source, RenderTexture target, Material? material = null) =>
        BlitKernels.Run(source, target, material);

    /// <summary>
    /// The same blit for the target pixels of one rectangle (pixels from the lower left, clipped to the
    /// target) only: the rest of the target keeps its pixels, the cost and the upload are the rectangle's.
    /// </summary>
    public static void Blit(Texture2D source, RenderTexture target, Material? material, int x, int y, int width, int height) =>
        BlitKernels.Run(source, target, material, x, y, width, height);
}
