namespace Glossworks.Engine;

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

    internal static bool TryBlitFilter(Texture2D source, RenderTexture target, Material material)
    {
        try
        {
            return backend.TryBlitFilter(source, target, material);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"blitting '{source.Name}' into '{target.Name}' through '{material.Shader}' on the GPU");
            return false;
        }
    }

    /// <summary>
    /// Copies the source into the target through the blit kernel registered for the material's shader (a
    /// plain copy without a material), stretching to the target's size. Runs on the CPU pixels, so it works
    /// the same headless and in the window; the target is marked changed for upload. In the window a colour
    /// filter whose shader has a file runs on the GPU instead, with the same look.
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
