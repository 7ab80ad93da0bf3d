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
