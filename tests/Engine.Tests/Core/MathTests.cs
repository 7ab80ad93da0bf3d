using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(-90, 90, 180)]
    public void DeltaAngleTakesTheShortWay(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 3);

    [Fact]
    public void LerpsClampUnlessAskedNotTo()
    {
        Assert.Equal(10f, MathUtil.Lerp(0, 10, 2f));
        Assert.Equal(20f, MathUtil.LerpUnclamped(0, 10, 2f));
        Assert.Equal(355f, MathUtil.LerpAngle(350, 10, 0.25f), 3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Vector3.One, VectorUtil.Lerp(Vector3.Zero, Vector3.One, 7f));
    }

    [Fact]
    public void SafeNormalizeLeavesZeroZero()
    {
        Assert.Equal(Vector3.Zero, VectorUtil.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector3.UnitY, VectorUtil.SafeNormalize(new Vector3(0, 3, 0)));
    }

    [Fact]
    public void SignedAngleFollowsTheAxis()
    {
        Assert.Equal(90f, VectorUtil.SignedAngle(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 3);
        Assert.Equal(-90f, VectorUtil.SignedAngle(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        float v = 0, x = 0;
        for (int i = 0; i < 200; i++)
        {
            x = MathUtil.SmoothDamp(x, 1f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 1f + 1e-5f);
        }
        Assert.Equal(1f, x, 3);
    }

    [Fact]
    public void PerlinNoiseStaysIn0To1AndIsSmooth()
    {
        float prev = Noise.Perlin(0.1f, 0.2f);
        for (int i = 1; i < 500; i++)
        {
            float n = Noise.Perlin(0.1f + i * 0.01f, 0.2f + i * 0.007f);
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(n - prev) < 0.1f);
            prev = n;
        }
    }

    [Fact]
    public void SeededRandomRepeatsAndHonoursItsRanges()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 3), b.Range(0, 3));
            float f = a.Range(0.25f, 0.5f);
            Assert.Equal(f, b.Range(0.25f, 0.5f));
            Assert.InRange(f, 0.25f, 0.5f);
        }
        var seen = new HashSet<int>();
        var c = new RandomSource(1);
        for (int i = 0; i < 1000; i++) seen.Add(c.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
    }

    // Seeded runs replay what they always drew; a reseeded source draws what a new one of that seed would.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-123456)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ASeededSourceDrawsWhatTheRuntimesSeededGeneratorDrawsAndReseedsInPlace(int seed)
    {
        var ranges = new (int min, int max)[] { (0, 16777217), (0, int.MaxValue), (-10, 10), (int.MinValue, int.MaxValue), (0, 4), (5, 5) };
        var source = new RandomSource(seed);
        for (int round = 0; round < 2; round++)
        {
            var reference = new System.Random(seed);
            for (int i = 0; i < 3000; i++)
            {
                var (min, max) = ranges[i % ranges.Length];
                int expected = max <= min ? min : reference.Next(min, max);
                Assert.Equal(expected, source.Range(min, max));
            }
            source.Reseed(seed);
        }
        Assert.Equal(0, AllocationMeter.Steady(() => source.Reseed(seed + 1)));
    }

    [Fact]
    public void HexColoursParse()
    {
        Assert.True(Color.TryParseHex("#FF8000", out var c));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), c);
        Assert.True(Color.TryParseHex("#00000080", out var half));
        Assert.Equal(128 / 255f, half.A, 4);
        Assert.False(Color.TryParseHex("#12", out _));
    }
}
