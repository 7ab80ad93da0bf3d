namespace Glossworks.Engine;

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
