/*
 * Checks SplatMapper, which keeps two float maps and a draw material, adds coloured stamps at a UV
 * coordinate and binds its map to a given material as "_Splat". The tests follow its life: Init
 * makes the maps, SplatAtCoordinate stamps them, Restart clears or replaces them, and Dispose
 * releases them. Results are read straight from the map's pixels, and the runner's log shows the
 * warning for a stamp that comes too late.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.level.face;

public class SplatMapperTests : IDisposable
{
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    private static Color Red => new(1, 0, 0, 1);

    [Fact]
    public void InitWithoutAMaterialMakesTwoClearedFloatMapsAndBindsNothing()
    {
        // Width and height differ so that swapped dimensions would be noticed.
        var mapper = new SplatMapper { splatMapSize = new Vector2(64, 32) };
        var map = mapper.Init(null);

        Assert.Same(map, mapper.splatMap);
        Assert.Equal((64, 32, TextureFormat.RgbaFloat, 0), (map.Width, map.Height, map.Format, map.DepthBits));
        Assert.Equal((64, 32), (mapper.splatMapTemp!.Width, mapper.splatMapTemp.Height));
        Assert.All(map.FloatPixels!, c => Assert.Equal(new Color(0, 0, 0, 0), c));
        Assert.Equal(SplatMapper.DefaultShader, mapper.drawMaterial!.Shader);

        var mat = new Material();
        // The overload with a size also writes that size back to splatMapSize, replacing the 64 by
        // 32 from above.
        var bound = mapper.Init(128, 128, mat);
        Assert.Same(bound, mat.GetTexture("_Splat"));
        Assert.Equal(new Vector2(128, 128), mapper.splatMapSize);
    }

    /// <summary>
    /// Neither coordinate is on a centre line, so its mirror images are distinct points. For (0.25,
    /// 0.75) the upside-down one is (0.25, 0.25) and the sideways one is (0.75, 0.75), and both
    /// must stay empty.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.8f, 0.1f)]
    public void AStampLandsWhereTheShadersSampleItsCoordinate(float u, float v)
    {
        var mapper = new SplatMapper();
        var map = mapper.Init(null);
        mapper.SplatAtCoordinate(new Vector2(u, v), Red, 1f);

        // Shaders sample (u, v) with v up: the texel row counted from the bottom.
        Assert.Equal(1f, map.GetPixelBilinear(u, v).R, 3);
        Assert.Equal(0f, map.GetPixelBilinear(u, 1f - v).R);
        Assert.Equal(0f, map.GetPixelBilinear(1f - u, v).R);
        Assert.Equal(0f, map.GetPixelBilinear(u, v).G);
    }

    [Fact]
    public void TwoStampsAtOneCoordinateBothLand()
    {
        var mapper = new SplatMapper();
        var map = mapper.Init(null);
        var at = new Vector2(0.5f, 0.5f);
        // A point right of the centre at 80 percent of the stamp's radius, where the stamp adds
        // part of its colour.
        float rim = 0.5f + 0.8f * SplatMapKernel.Radius(1f);   // in the soft part of the stamp

        mapper.SplatAtCoordinate(at, new Color(0.3f, 0, 0, 1), 1f);
        float once = map.GetPixelBilinear(rim, 0.5f).R;
        mapper.SplatAtCoordinate(at, new Color(0.3f, 0, 0, 1), 1f);
        float twice = map.GetPixelBilinear(rim, 0.5f).R;

        // Proves that the sample is on the soft edge: above zero, yet below the full 0.3.
        Assert.InRange(once, 0.01f, 0.29f);
        // Stamps add up. If the second one replaced the first, or started from a stale map, this
        // would equal one stamp; at the centre 0.3 + 0.3 gives 0.6.
        Assert.Equal(2 * once, twice, 3);
        Assert.Equal(0.6f, map.GetPixelBilinear(0.5f, 0.5f).R, 3);
    }

    [Fact]
    public void ARestartClearsAndRebindsTheMapsItHoldsAndMakesNewOnesForAnotherSize()
    {
        var mapper = new SplatMapper { splatMapSize = new Vector2(64, 64) };
        var first = new Material();
        var map = mapper.Init(first);
        var temp = mapper.splatMapTemp!;
        mapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Red, 1f);
        // Read before the restart, because Restart keeps the same map object and raises its
        // version in place.
        int version = map.Version;

        var next = new Material();
        Assert.Same(map, mapper.Restart(next));
        Assert.Same(temp, mapper.splatMapTemp);
        Assert.Same(map, next.GetTexture("_Splat"));
        Assert.All(map.FloatPixels!, c => Assert.Equal(new Color(0, 0, 0, 0), c));
        // The second map is cleared as well, so no old stamp is left in either of the pair.
        Assert.All(temp.FloatPixels!, c => Assert.Equal(new Color(0, 0, 0, 0), c));
        Assert.True(map.Version > version, "the cleared map is sent to the window again");
        mapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Red, 1f);
        Assert.Equal(1f, map.GetPixelBilinear(0.5f, 0.5f).R, 3);

        // Changing the size does nothing by itself. Restart compares it with the held maps, then
        // destroys the 64 by 64 one and binds a new one.
        mapper.splatMapSize = new Vector2(32, 32);
        var resized = mapper.Restart(next);
        Assert.NotSame(map, resized);
        Assert.False(map.IsAlive);
        Assert.Equal((32, 32), (resized.Width, resized.Height));
        Assert.Same(resized, next.GetTexture("_Splat"));
    }

    [Fact]
    public void DisposeReleasesEverythingTwiceHarmlesslyAndALaterStampIsALoggedNoOp()
    {
        var mapper = new SplatMapper();
        // The references are kept because splatMap is null after Dispose, and the objects' IsAlive
        // is checked afterwards.
        var map = mapper.Init(null);
        var temp = mapper.splatMapTemp!;
        var draw = mapper.drawMaterial!;

        mapper.Dispose();
        mapper.Dispose();
        Assert.False(map.IsAlive);
        Assert.False(temp.IsAlive);
        Assert.False(draw.IsAlive);
        Assert.Null(mapper.splatMap);

        mapper.SplatAtCoordinate(new Vector2(0.5f, 0.5f), Red, 1f);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("SplatMapper"));

        var unbound = new SplatMapper();
        // There is no assert here: the test passes if the call doesn't throw.
        unbound.SplatAtCoordinate(Vector2.Zero, Red, 1f);   // never initialised: the same no-op
    }
}
