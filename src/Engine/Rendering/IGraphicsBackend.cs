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

    /// <summary>
    /// Runs a whole blit through a colour filter's shader where the drawing happens (the window's GPU): the target
    /// is then newer on the GPU, read back when its pixels are used. False leaves the blit to the CPU kernel.
    /// </summary>
    bool TryBlitFilter(Texture2D source, RenderTexture target, Material material) => false;

    /// <summary>The pixels of the screen as drawn so far this frame, bottom row first.</summary>
    Texture2D CaptureScreen(int width, int height);
}
