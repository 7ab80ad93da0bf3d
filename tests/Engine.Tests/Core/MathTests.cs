/*
 * Checks the numeric helpers against hand-worked values: angles, lerps, damping, noise, seeded
 * random draws and hex colours. The tests share no state, so they can run in any order. Most
 * compare one call with a constant, while the damping, noise and random tests loop because their
 * rules concern a sequence of results.
 */
using System.Numerics;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// The raw difference is wrapped into half a turn: 350 - 10 = 340 becomes -20, and 540 loses
    /// one turn to give 180. An exact half turn comes out as +180, not -180.
    /// </summary>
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
        // The turn from 350 to 10 is +20 across zero, and a quarter of it gives 355; a plain lerp
        // would give 265.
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
        // The velocity v is carried from call to call by ref, so it must live outside the loop.
        // 200 steps of 1/60 s are about 3.3 s, eleven times the smoothing time.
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
        // Both sources must make the same draws in the same order, since a draw moves its sequence
        // on.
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

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-12345)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void ASeededSourceDrawsWhatASeededSystemRandomDrawsAndSoDoesItsReseed(int seed)
    {
        var source = new RandomSource(seed ^ 0x5a5a);
        for (int i = 0; i < 10; i++) _ = source.Value; // a reseed starts over, whatever was drawn before
        source.Reseed(seed);
        var reference = new System.Random(seed);
        // The three draws run in lockstep, so one draw too many shifts all later ones. Value can
        // reach exactly 1, as 16777216 / 16777216. The last range spans 4294967294 values, more
        // than an int holds.
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal((float)(reference.Next(0, 16777217) / 16777216.0), source.Value);
            Assert.Equal(reference.Next(-3, 250), source.Range(-3, 250));
            Assert.Equal(reference.Next(int.MinValue + 1, int.MaxValue), source.Range(int.MinValue + 1, int.MaxValue));
        }
        Assert.Equal(0, AllocationMeter.Steady(() => source.Reseed(seed + 1)));
    }

    [Fact]
    public void HexColoursParse()
    {
        // Six digits leave alpha at 1; with eight, the last pair is alpha, so 80 gives 128 / 255.
        Assert.True(Color.TryParseHex("#FF8000", out var c));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), c);
        Assert.True(Color.TryParseHex("#00000080", out var half));
        Assert.Equal(128 / 255f, half.A, 4);
        Assert.False(Color.TryParseHex("#12", out _));
    }
}
