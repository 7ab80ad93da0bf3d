using System.Numerics;
using Glossworks.Engine;

namespace Glossworks.Tests.makeover;

public class AvatarIconFramingTests
{
    // Each pixel tells where it is: red the column, green the row.
    private static RenderTexture Photo(int w, int h)
    {
        var photo = new RenderTexture(w, h, 24, TextureFormat.Rgba32, "Photo");
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = new Color32((byte)x, (byte)y, 0, 255);
        photo.SetPixels32(pixels);
        photo.Apply();
        return photo;
    }

    [Theory]
    // A head in the middle: a square of 1.9 head heights, a little below the head's centre.
    [InlineData(0.5f, 0.6f, 0.4f, 76, 62, 17)]
    // Near a corner: the square moves inside the photo.
    [InlineData(0.02f, 0.98f, 0.5f, 95, 0, 5)]
    // A head taller than the photo: the largest square there is.
    [InlineData(0.5f, 0.5f, 2f, 100, 50, 0)]
    public void TheIconIsASquareOnTheHeadInsideThePhoto(float x, float y, float height, int side, int left, int bottom)
    {
        var icon = AvatarIconFraming.Cut(Photo(200, 100), new Vector3(x, y, height));
        Assert.Equal((side, side), (icon.Width, icon.Height));
        var px = icon.Pixels32;
        Assert.Equal((left, bottom), ((int)px[0].R, (int)px[0].G));
        Assert.Equal((left + side - 1, bottom + side - 1), ((int)px[^1].R, (int)px[^1].G));
    }
}
