/*
 * Checks the pool that lets render textures be reused instead of made anew. Give and Take are
 * static, but the textures are held by the RenderTextureShelf system of the running world, so a
 * HeadlessRunner has to exist first. A texture is handed on only for an equal size, depth and
 * format, and it arrives reset. The pool is bounded per kind, and what it still holds is destroyed
 * with the world.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Rendering;

public class RenderTextureShelfTests
{
    [Fact]
    public void ATextureGivenBackComesToTheNextOwnerOfItsKindAsANewOneWould()
    {
        using var run = new HeadlessRunner();
        var given = new RenderTexture(8, 4, 0, TextureFormat.RgbaFloat, "Old") { Filter = FilterMode.Point, Wrap = WrapMode.Repeat };
        given.Fill(Color.Red);
        int version = given.Version;
        RenderTextureShelf.Give(given);

        var taken = RenderTextureShelf.Take(8, 4, 0, TextureFormat.RgbaFloat, "New");

        Assert.Same(given, taken);
        Assert.Equal("New", taken.Name);
        Assert.Equal((FilterMode.Bilinear, WrapMode.Clamp), (taken.Filter, taken.Wrap));
        Assert.All(taken.FloatPixels!, c => Assert.Equal(default, c));
        // The object is the same one, so only a higher version tells a holder of the old contents
        // that they are gone.
        Assert.True(taken.Version > version);
        // Taken once: the next owner gets a texture of its own.
        Assert.NotSame(taken, RenderTextureShelf.Take(8, 4, 0, TextureFormat.RgbaFloat, "Other"));
    }

    [Theory]
    [InlineData(4, 8, 0, TextureFormat.RgbaFloat)]
    [InlineData(8, 4, 24, TextureFormat.RgbaFloat)]
    [InlineData(8, 4, 0, TextureFormat.Rgba32)]
    public void OnlyTheSameSizeDepthAndFormatIsHandedOn(int width, int height, int depth, TextureFormat format)
    {
        using var run = new HeadlessRunner();
        var given = new RenderTexture(8, 4, 0, TextureFormat.RgbaFloat);
        RenderTextureShelf.Give(given);

        var taken = RenderTextureShelf.Take(width, height, depth, format, "Asked");

        Assert.NotSame(given, taken);
        Assert.Equal((width, height, depth, format), (taken.Width, taken.Height, taken.DepthBits, taken.Format));
        // A request that does not match must leave the given texture on the shelf.
        Assert.True(run.World.GetSystem<RenderTextureShelf>().Holds(given));
    }

    [Fact]
    public void TheShelfKeepsAFewOfAKindAndFreesTheRestWithTheWorld()
    {
        var run = new HeadlessRunner();
        var shelf = run.World.GetSystem<RenderTextureShelf>();
        // Two more than fit, so the first two given are the ones pushed out.
        var given = Enumerable.Range(0, RenderTextureShelf.CapacityPerKind + 2).Select(_ => new RenderTexture(4, 4)).ToList();
        foreach (var t in given) RenderTextureShelf.Give(t);
        RenderTextureShelf.Give(given[^1]);
        var destroyed = new RenderTexture(4, 4);
        EngineObject.DestroyNow(destroyed);
        RenderTextureShelf.Give(destroyed);

        // Past the capacity the oldest go; the same texture twice or a destroyed one is not kept.
        Assert.Equal(RenderTextureShelf.CapacityPerKind, shelf.Count);
        Assert.All(given.Take(2), t => Assert.False(t.IsAlive));
        Assert.All(given.Skip(2), t => Assert.True(shelf.Holds(t)));

        // Disposed by hand instead of with using, because the last check looks at the textures
        // after the world has gone.
        run.Dispose();
        Assert.All(given, t => Assert.False(t.IsAlive));
    }
}
