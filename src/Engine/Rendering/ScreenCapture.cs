namespace Glossworks.Engine;

/// <summary>Pictures of the screen. In the window they hold what was drawn so far in this frame, so take them
/// at the end of a frame (after drawing) to get the whole frame.</summary>
public static class ScreenCapture
{
    /// <summary>The screen as a new texture, bottom row first.</summary>
    public static Texture2D CaptureAsTexture()
    {
        var screen = World.Current?.Screen;
        return Graphics.Backend.CaptureScreen(screen?.Width ?? Screen.Width, screen?.Height ?? Screen.Height);
    }

    /// <summary>Writes the screen to a PNG file (folders are created); false, with a log line, when it cannot.</summary>
    public static bool CaptureToFile(string path)
    {
        Texture2D shot;
        try
        {
            shot = CaptureAsTexture();
        }
        catch (Exception e)
        {
            Log.Exception(e, "capturing the screen");
            return false;
        }
        return PngCodec.TryWriteFile(shot, path);
    }
}
