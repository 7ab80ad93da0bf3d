/*
 * Checks that a blit limited to a rectangle writes the pixels a whole blit would, and that a
 * texture can say which rectangle changed since a version the caller holds. The blits whose pixels
 * matter use a kernel registered once for the class, while a fresh headless world serves each
 * test. Versions tie the parts together: a blit or Apply raises the version, MarkUploaded starts a
 * new changed rectangle, and TryGetChangedRect returns false when the whole texture has to be
 * sent.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class PartialBlitTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Runs once, before the first instance and its HeadlessRunner are made, so the registration
    /// has to outlast the runner of a single test.
    /// </summary>
    static PartialBlitTests()
    {
        // Writes its own u, v into red and green, so a partial blit can be compared with a whole one.
        BlitKernels.Register("Test/Coordinates", _ => (_, _, _, u, v) => new Color(u, v, 1, 1));
    }

    [Fact]
    public void OnlyTheRectangleChangesAndItMatchesAWholeBlit()
    {
        var src = new Texture2D(16, 8, TextureFormat.RgbaFloat);
        var whole = new RenderTexture(16, 8, 0, TextureFormat.RgbaFloat);
        var part = new RenderTexture(16, 8, 0, TextureFormat.RgbaFloat);
        // The kernel writes alpha 1 everywhere, so a pixel still at alpha 0 was not touched.
        part.Fill(new Color(0, 0, 0, 0));
        var m = new Material("Test/Coordinates");
        Graphics.Blit(src, whole, m);
        Graphics.Blit(src, part, m, 3, 2, 4, 5);

        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
            {
                // Start 3 and width 4 cover columns 3 to 6; start 2 and height 5 cover rows 2 to
                // 6.
                bool inside = x >= 3 && x < 7 && y >= 2 && y < 7;
                Assert.Equal(inside ? whole.GetPixel(x, y) : new Color(0, 0, 0, 0), part.GetPixel(x, y));
            }
    }

    /// <summary>
    /// First case: -5 + 8 = 3, so columns and rows 0 to 2 remain. Second case: 14 + 10 and 6 + 10
    /// are cut at 16 and 8, which leaves 2 by 2.
    /// </summary>
    [Theory]
    [InlineData(-5, -5, 8, 8, 0, 0, 3, 3)]        // clipped at the lower left
    [InlineData(14, 6, 10, 10, 14, 6, 2, 2)]      // clipped at the upper right
    public void ARectangleIsClippedToTheTargetAndOnlyThatIsMarkedForUpload(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var target = new RenderTexture(16, 8, 0, TextureFormat.RgbaFloat);
        target.MarkUploaded();
        int gpuVersion = target.Version;
        Graphics.Blit(new Texture2D(16, 8, TextureFormat.RgbaFloat), target, new Material("Test/Coordinates"), x, y, w, h);
        Assert.True(target.TryGetChangedRect(gpuVersion, out int rx, out int ry, out int rw, out int rh));
        Assert.Equal((ex, ey, ew, eh), (rx, ry, rw, rh));
    }

    [Fact]
    public void ARectangleOutsideTheTargetChangesNothing()
    {
        var target = new RenderTexture(8, 8);
        int version = target.Version;
        Graphics.Blit(new Texture2D(8, 8), target, null, 20, 20, 4, 4);
        Assert.Equal(version, target.Version);
    }

    [Fact]
    public void PartialChangesUnionUntilUploadedAndAWholeChangeSendsEverything()
    {
        var t = new Texture2D(32, 32);
        Assert.False(t.TryGetChangedRect(-1, out _, out _, out _, out _));  // never uploaded: all of it

        t.MarkUploaded();
        int uploaded = t.Version;
        t.Apply(2, 3, 4, 4);
        t.Apply(10, 1, 2, 2);
        Assert.True(t.TryGetChangedRect(uploaded, out int x, out int y, out int w, out int h));
        // Columns 2 to 5 and 10 to 11 join to 2 to 11, width 10; rows 3 to 6 and 1 to 2 join to 1
        // to 6, height 6.
        Assert.Equal((2, 1, 10, 6), (x, y, w, h));
        // A GPU copy older than the rectangle's start must take the whole texture.
        Assert.False(t.TryGetChangedRect(uploaded - 1, out _, out _, out _, out _));

        // A small change after a whole one must not narrow what is sent.
        t.Apply();
        t.Apply(0, 0, 1, 1);
        Assert.False(t.TryGetChangedRect(uploaded, out _, out _, out _, out _));
    }
}
