using System.Numerics;

namespace Glossworks.Engine.Testing;

/// <summary>
/// Where a world box stands on the screen for a check: the smallest and largest screen point of its eight corners
/// through a camera, unclipped (a box partly off screen reaches past its edges).
/// </summary>
public static class ScreenBox
{
    public static (Vector2 Min, Vector2 Max) Of(Bounds b, Camera camera)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var p = camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return (new Vector2(x0, y0), new Vector2(x1, y1));
    }
}
