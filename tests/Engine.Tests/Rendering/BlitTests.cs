/*
 * Tests blits between textures on the CPU: registered kernels, plain copies, stretching, blits
 * into their own source, refused input, and reading pixels back from the active target or the GPU.
 * The static constructor registers two kernels under test names, and materials created with those
 * names select them. The runner is created for each test and collects the log that the failure
 * tests search. The active render texture and the graphics backend are static state, so a test
 * that sets one puts it back to null.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class BlitTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Runs once, before the first test instance is created, so both names are known to every blit
    /// in this class. A material's shader name is the key that finds the kernel.
    /// </summary>
    static BlitTests()
    {
        // A grey-scale filter driven by "_GreyScale", like a photo filter.
        BlitKernels.Register("Test/Grey", m =>
        {
            // Read in the outer function, so the pixel function captures a plain number and does
            // no property lookup per pixel. Without a material the amount is 1, which means full
            // grey.
            float amount = m?.GetFloat("_GreyScale") ?? 1f;
            return (src, _, _, u, v) =>
            {
                var c = src.Sample(u, v);
                float g = c.Grayscale;
                return Color.Lerp(c, new Color(g, g, g, c.A), amount);
            };
        });
        // Reads the pixel to the left: shows whether a blit into its own source reads a snapshot.
        BlitKernels.Register("Test/ShiftRight", _ => (src, x, y, _, _) => src.Texel(x - 1, y));
    }

    /// <summary>
    /// Even columns are red and odd columns are blue, so the expected colour of a pixel follows
    /// from its x alone.
    /// </summary>
    private static Texture2D Stripes(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x % 2 == 0 ? new Color(1, 0, 0, 1) : new Color(0, 0, 1, 1));
        return t;
    }

    [Theory]
    [InlineData(4, 2)]      // drawn row by row
    [InlineData(256, 128)]  // drawn in parallel
    public void KernelRunsOverEveryPixelWithTheMaterialsProperties(int w, int h)
    {
        var src = Stripes(w, h);
        var dst = new RenderTexture(w, h);
        var half = new Material("Test/Grey");
        half.SetFloat("_GreyScale", 0.5f);
        int version = dst.Version;
        Graphics.Blit(src, dst, half);
        Assert.True(dst.Version > version, "the target is marked for upload");

        float g = new Color(1, 0, 0, 1).Grayscale;
        var expected = Color.Lerp(new Color(1, 0, 0, 1), new Color(g, g, g, 1), 0.5f).ToColor32();
        var px = dst.Pixels32;
        // Both widths are even, so column w - 2 is even and red in the source. Checking it in
        // every row shows a row that was skipped when the work is split.
        for (int y = 0; y < h; y++)
            Assert.Equal(expected, px[y * w + w - 2]);
        Assert.Equal(new Color32(0, 0, 255, 255), src.Pixels32[1]);
    }

    [Fact]
    public void CopyStretchesToTheTargetAndKeepsRowsTheRightWayUp()
    {
        var src = new Texture2D(2, 2);
        src.SetPixel(0, 0, Color.Red);   // bottom left
        src.SetPixel(1, 1, Color.Blue);  // top right
        var dst = new RenderTexture(4, 4, TextureFormat.RgbaFloat);
        Graphics.Blit(src, dst);
        var px = dst.FloatPixels!;
        // The centre of target pixel 0 is at u = 0.5 / 4 = 0.125, further out than the first
        // source texel's centre at 0.25, so the pure corner colour is expected. Index 15 = 3 * 4 +
        // 3 is the same case at the top right.
        Assert.Equal(Color.Red, px[0]);
        Assert.Equal(Color.Blue, px[15]);
        // Between the corners the stretch blends.
        Assert.InRange(px[1 * 4 + 1].R, 0.01f, 0.99f);
    }

    [Theory]
    [InlineData(TextureFormat.Rgba32)]
    [InlineData(TextureFormat.RgbaFloat)]
    public void ACopyOfTheSameSizeIsTheSourceExactlyAndLeavesItAsItWas(TextureFormat format)
    {
        var src = new RenderTexture(256, 128, format);
        var random = new Random(3);
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
                src.SetPixel(x, y, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), random.NextSingle()));
        var before = src.GetPixels();
        var dst = new RenderTexture(256, 128, format);
        int version = dst.Version;

        Graphics.Blit(src, dst);

        Assert.Equal(before, dst.GetPixels());
        Assert.Equal(before, src.GetPixels());
        Assert.True(dst.Version > version, "the target is marked for upload");
        // A write to the target must not show in the source: equal pixels alone would also pass if
        // the two shared one array.
        dst.SetPixel(0, 0, Color.Black);
        Assert.Equal(before[0], src.GetPixel(0, 0));
    }

    [Fact]
    public void BlitIntoItsOwnSourceReadsTheSourceAsItWas()
    {
        var rt = new RenderTexture(3, 1);
        rt.SetPixel(0, 0, Color.Red);
        rt.SetPixel(1, 0, Color.Green);
        rt.SetPixel(2, 0, Color.Blue);
        Graphics.Blit(rt, rt, new Material("Test/ShiftRight"));
        // Each pixel takes its left neighbour's old colour, and the first stays red because texel
        // -1 reads as the edge. Without a snapshot, going left to right, red would spread over all
        // three.
        Assert.Equal(new[] { Color.Red, Color.Red, Color.Green }.Select(c => c.ToColor32()), rt.Pixels32);
    }

    [Fact]
    public void AShaderWithoutAKernelCopiesAndIsReportedOnce()
    {
        var src = Stripes(2, 2);
        var dst = new RenderTexture(2, 2);
        Graphics.Blit(src, dst, new Material("Test/NoSuchKernel"));
        Graphics.Blit(src, dst, new Material("Test/NoSuchKernel"));
        Assert.Equal(src.Pixels32, dst.Pixels32);
        // Single fails on two matches as well as on none, so the second blit must stay silent.
        Assert.Single(run.LogsAtLeast(LogLevel.Warning), l => l.Message.Contains("Test/NoSuchKernel"));
    }

    [Fact]
    public void BlitWithADestroyedTextureIsRefusedAndLogged()
    {
        var src = Stripes(2, 2);
        var dst = new RenderTexture(2, 2);
        EngineObject.DestroyNow(src);
        Graphics.Blit(src, dst);
        Assert.Contains(run.LogsAtLeast(LogLevel.Error), l => l.Message.Contains("Blit"));
    }

    [Fact]
    public void ReadPixelsCopiesFromTheActiveRenderTextureIntoPlace()
    {
        var rt = new RenderTexture(4, 4);
        rt.Fill(Color.Green);
        rt.SetPixel(3, 3, Color.Red);
        var photo = new Texture2D(4, 4);
        RenderTexture.Active = rt;
        photo.ReadPixels(new Rect(2, 2, 4, 4), 0, 0); // partly outside: only the 2 x 2 inside is copied
        RenderTexture.Active = null;
        // Source (2, 2) lands on (0, 0), so the red pixel at (3, 3) lands on (1, 1). Pixel (3, 3)
        // of the photo would come from (5, 5), outside the target, and keeps its default value.
        Assert.Equal(new Color32(255, 0, 0, 255), photo.Pixels32[1 * 4 + 1]);
        Assert.Equal(new Color32(0, 255, 0, 255), photo.Pixels32[0]);
        Assert.Equal(default, photo.Pixels32[3 * 4 + 3]);
    }

    [Fact]
    public void PixelsDrawnOnTheGpuAreReadBackBeforeTheyAreUsedAndNotWhenOverwritten()
    {
        var gpu = new CountingBackend();
        Graphics.SetBackend(gpu);
        try
        {
            var rt = new RenderTexture(2, 2);
            rt.GpuAhead = true;
            Assert.Equal(0, gpu.ReadBacks);
            _ = rt.GetPixel(0, 0);
            _ = rt.GetPixel(1, 1);
            // The first read fetches the pixels and the second finds them current. The backend
            // below only counts, so clearing the flag is not its job.
            Assert.Equal(1, gpu.ReadBacks);

            rt.GpuAhead = true;
            rt.Fill(Color.Red);                 // replaces everything: nothing to read
            Graphics.Blit(new Texture2D(1, 1), rt);
            Assert.Equal(1, gpu.ReadBacks);
        }
        finally
        {
            // The backend is static, so it must be reset even when an assertion fails, or later
            // tests would draw through this one.
            Graphics.SetBackend(null);
        }
    }

    private sealed class CountingBackend : IGraphicsBackend
    {
        public int ReadBacks;
        public void RenderCamera(Camera camera) { }
        public void ReadBack(RenderTexture texture) => ReadBacks++;
        public Texture2D CaptureScreen(int width, int height) => new(width, height);
    }
}
