/*
 * Round-trips a small texture through the PNG encoder and decoder, and checks that bytes which are
 * no picture decode to null.
 */
namespace Glossworks.Engine.Tests.Rendering;

public class PngCodecTests
{
    [Fact]
    public void EncodeDecodeKeepsPixelsAndTheirRows()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));      // bottom left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));   // top right
        var back = PngCodec.Decode(PngCodec.Encode(t), "t")!;
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), back.Pixels32[0]);
        // Row 1, column 2 at width 3 is index 5; alpha 0.5 is 127.5 of 255 and rounds to 128.
        Assert.Equal(new Color32(0, 0, 255, 128), back.Pixels32[1 * 3 + 2]);
    }

    [Fact]
    public void GarbageDoesNotDecode() => Assert.Null(PngCodec.Decode(new byte[] { 1, 2, 3, 4 }, "junk"));
}
