using Glossworks.Engine.Testing;

namespace Glossworks.Window.Tests;

/// <summary>
/// Where things stand in a capture: the screen rectangle, through the main camera, of the corners of world boxes,
/// clipped to the screen; empty (x1 at or left of x0) when none of it is on screen.
/// </summary>
internal static class ScreenRects
{
    /// <summary>The rectangle of the object's visible renderers.</summary>
    public static (int x0, int y0, int x1, int y1) Of(SceneObject o, int width, int height) =>
        Of(o.GetComponentsInChildren<Renderer>().Where(r => r.IsActiveAndEnabled), width, height);

    public static (int x0, int y0, int x1, int y1) Of(Renderer r, int width, int height) => Of(r.Bounds, width, height);

    public static (int x0, int y0, int x1, int y1) Of(IEnumerable<Renderer> renderers, int width, int height) =>
        Of(renderers.Select(r => r.Bounds), width, height);

    public static (int x0, int y0, int x1, int y1) Of(Bounds b, int width, int height) => Of(new[] { b }, width, height);

    private static (int x0, int y0, int x1, int y1) Of(IEnumerable<Bounds> boxes, int width, int height)
    {
        var cam = Camera.Main!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in boxes)
        {
            var (min, max) = ScreenBox.Of(b, cam);
            x0 = MathF.Min(x0, min.X);
            y0 = MathF.Min(y0, min.Y);
            x1 = MathF.Max(x1, max.X);
            y1 = MathF.Max(y1, max.Y);
        }
        return ((int)Math.Clamp(x0, 0, width), (int)Math.Clamp(y0, 0, height), (int)Math.Clamp(x1, 0, width), (int)Math.Clamp(y1, 0, height));
    }
}
