/*
 * Reads a texture's pixels as colours, by whole texel or blended between neighbours. The
 * constructor picks the pixel array once; Sample turns coordinates into one or four Texel calls,
 * and Texel clamps each position before indexing.
 */
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>Read access to a blit's source pixels.</summary>
public sealed class BlitSource
{
    /// <summary>
    /// Exactly one of the two arrays is assigned, by format; Texel tells which by testing pxFloat
    /// for null.
    /// </summary>
    private readonly Color32[]? px32;
    private readonly Color[]? pxFloat;

    public BlitSource(Texture2D texture)
    {
        Texture = texture;
        Width = texture.Width;
        Height = texture.Height;
        if (texture.Format == TextureFormat.RgbaFloat) pxFloat = texture.FloatPixels;
        else px32 = texture.Pixels32;
        Repeat = texture.Wrap == WrapMode.Repeat;
    }

    public Texture2D Texture { get; }
    public int Width { get; }
    public int Height { get; }
    private bool Repeat { get; }

    /// <summary>The pixel at x, y, clamped to the edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color Texel(int x, int y)
    {
        // Sample relies on this clamp: near an edge it asks for column -1 or Width.
        x = x < 0 ? 0 : x >= Width ? Width - 1 : x;
        y = y < 0 ? 0 : y >= Height ? Height - 1 : y;
        int i = y * Width + x;
        return pxFloat != null ? pxFloat[i] : px32![i].ToColor();
    }

    /// <summary>Bilinear sample at texture coordinates (y up), clamped or repeated as the texture wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color Sample(float u, float v)
    {
        if (Repeat)
        {
            // Keeps the fraction, also below zero: -0.25 becomes 0.75.
            u -= MathF.Floor(u);
            v -= MathF.Floor(v);
        }
        // Texel centres lie at half steps: with Width 4, u = 0.375 gives x = 1, exactly texel 1.
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        if (fx == 0f && fy == 0f) return Texel(x0, y0);
        var a = Color.LerpUnclamped(Texel(x0, y0), Texel(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }
}
