/*
 * Compares two ways of running one colour filter: a blit of the whole target and a blit into a
 * rectangle that covers the same pixels. Both must give identical results across texture formats,
 * and the whole blit must not allocate where pixel centres fall on texels. A further test
 * stretches the picture and checks one pixel against the filter applied to a bilinear sample.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class ColorFilterBlitTests : IDisposable
{
    private const string Shader = "Test/WarmFilter";
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>Mixes the channels and clips, so a pixel read from the wrong texel or channel shows.</summary>
    private readonly struct Warm(float amount) : IBlitColorFilter
    {
        public Color Apply(Color c) =>
            new(Math.Clamp(c.R + amount * c.G, 0f, 1f), c.G * (1f - amount), 0.25f * c.B + 0.5f * c.R, c.A);
    }

    /// <summary>
    /// The amount is read when the filter value is made. The stretch test sets no amount and
    /// expects the filter to run with 0.
    /// </summary>
    static ColorFilterBlitTests() => BlitKernels.RegisterFilter(Shader, m => new Warm(m?.GetFloat("_Amount") ?? 0f));

    private static Texture2D Picture(int w, int h, TextureFormat format)
    {
        // The fixed seed gives the same picture on every run, so a failure can be repeated.
        var rng = new Random(7);
        var t = new Texture2D(w, h, format, "Picture");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), rng.NextSingle()));
        t.Apply();
        return t;
    }

    // The rectangle blit runs the filter pixel by pixel through sampling: the way every kernel runs.
    [Theory]
    [InlineData(128, 64, TextureFormat.Rgba32, TextureFormat.Rgba32, true)]
    [InlineData(128, 64, TextureFormat.RgbaFloat, TextureFormat.RgbaFloat, true)]
    [InlineData(64, 128, TextureFormat.Rgba32, TextureFormat.RgbaFloat, true)]
    [InlineData(16, 8, TextureFormat.RgbaFloat, TextureFormat.Rgba32, true)]
    [InlineData(100, 60, TextureFormat.Rgba32, TextureFormat.Rgba32, false)]
    public void AWholeFilterBlitGivesThePixelsOfAPixelByPixelBlitAndAllocatesNothing(int w, int h, TextureFormat from,
        TextureFormat to, bool centresOnTexels)
    {
        var source = Picture(w, h, from);
        var material = new Material(Shader);
        material.SetFloat("_Amount", 0.35f);
        var whole = new RenderTexture(w, h, to);
        var pixelByPixel = new RenderTexture(w, h, to);
        // This first blit fills the target and leaves first-use work outside the measurement that
        // follows.
        Graphics.Blit(source, whole, material);

        // A one-off cost on a loaded machine (a kernel's first run on a new pool thread) is not the blit's own.
        long allocated = AllocationMeter.Steady(() => Graphics.Blit(source, whole, material));
        Graphics.Blit(source, pixelByPixel, material, 0, 0, w, h);

        if (to == TextureFormat.Rgba32) Assert.Equal(pixelByPixel.Pixels32, whole.Pixels32);
        else Assert.Equal(pixelByPixel.FloatPixels, whole.FloatPixels);
        // Guards against both ways merely copying the source, which would make them equal too.
        Assert.NotEqual(source.GetPixels(), whole.GetPixels());
        // For powers of two (x + 0.5) / w is exact in floating point. For 100 x 60 it can be
        // rounded, so only the pixels are compared there.
        if (centresOnTexels) Assert.Equal(0, allocated);
    }

    [Fact]
    public void AStretchedFilterBlitSamplesTheSourceLikeAnyKernel()
    {
        var source = Picture(8, 8, TextureFormat.RgbaFloat);
        var material = new Material(Shader);
        var target = new RenderTexture(16, 4, TextureFormat.RgbaFloat);

        Graphics.Blit(source, target, material);

        // Target pixel (5, 2) has u = 5.5 / 16 = 0.34375 and v = 2.5 / 4 = 0.625, which is 2.75
        // and 5 in source texels. That lies between texel centres, so a nearest-texel read would
        // give another colour.
        var want = new Warm(0f).Apply(source.GetPixelBilinear((5 + 0.5f) / 16f, (2 + 0.5f) / 4f));
        var have = target.GetPixel(5, 2);
        Assert.Equal(want.R, have.R, 5);
        Assert.Equal(want.B, have.B, 5);
    }
}
