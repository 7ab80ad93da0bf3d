/*
 * Holds the CPU fluid code's whole-solve, whole-step and eight-at-a-time paths to slower
 * references that do the same arithmetic in plain steps. Inputs are noise fields made from fixed
 * seeds, so calling the same helper twice gives two equal sets of buffers, one for the path under
 * test and one for its reference. The solve, the velocity step and the vectored dye must match bit
 * for bit. The dispatcher's dye draw is held to a formula written out here, within a small
 * tolerance.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.StableFluids;

namespace Glossworks.Tests.fluid;

public class CpuFluidDispatcherTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each gets its own engine runner, made
    /// before its textures and disposed after them.
    /// </summary>
    private readonly HeadlessRunner run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The same size, seed and channel choice give the same noise, in −1 to 1. With one channel the
    /// generator is drawn once a pixel instead of twice, so red differs from a two-channel field of
    /// the same seed.
    /// </summary>
    private static RenderTexture Field(int w, int h, int seed, bool twoChannels = true)
    {
        var rng = new Random(seed);
        var t = new RenderTexture(w, h, 0, TextureFormat.RgbaFloat, "Field" + seed);
        var px = t.FloatPixels!;
        for (int i = 0; i < px.Length; i++)
            px[i] = new Color(rng.NextSingle() * 2f - 1f, twoChannels ? rng.NextSingle() * 2f - 1f : 0f, 0f, 0f);
        t.Apply();
        return t;
    }

    /// <summary>Runs each pass of a solve on its own through the CPU kernels, counting them.</summary>
    private sealed class PassCount : IFluidDispatcher
    {
        public int Passes;

        public void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ)
        {
            Passes++;
            CpuFluidDispatcher.Shared.Dispatch(kernel, bindings, groupsX, groupsY, groupsZ);
        }

        /// <summary>
        /// A Jacobi solve is kernel dispatches alone, so copying and drawing can stay empty here.
        /// </summary>
        public void Copy(RenderTexture source, RenderTexture target) { }
        public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye) { }
    }

    // Sizes on both sides of a vector's width, so the rows' vector body, its remainder and both edges all run.
    [Theory]
    [InlineData(Fluid.Kernels.Jacobi1, 8, 8, 3)]
    [InlineData(Fluid.Kernels.Jacobi1, 40, 24, 5)]
    [InlineData(Fluid.Kernels.Jacobi2, 8, 16, 3)]
    [InlineData(Fluid.Kernels.Jacobi2, 37, 21, 4)]
    public void AWholeSolveGivesTheFieldsOfItsPassesBitForBit(Fluid.Kernels kernel, int w, int h, int iterations)
    {
        bool vector = kernel == Fluid.Kernels.Jacobi2;
        // The scalar case uses pressure-like factors, alpha being minus the squared cell width:
        // −1/64 for a width of 8. The vector case keeps beta at 4 + alpha, as 7.7 for 3.7.
        var b = new FluidBindings { Alpha = vector ? 3.7f : -1f / (w * w), Beta = vector ? 7.7f : 4f };
        var bTex = Field(w, h, 1, vector);
        if (vector) b.B2_in = bTex; else b.B1_in = bTex;
        var (first, second) = (Field(w, h, 2), Field(w, h, 3));
        // The same seeds as first and second, so both solves start from equal fields while writing
        // to textures of their own.
        var (refFirst, refSecond) = (Field(w, h, 2), Field(w, h, 3));
        // Rounds up to whole groups of eight: 37 by 21 gives 5 by 3 groups, which reach past the
        // texture's edge.
        int groupsX = (w + 7) / 8, groupsY = (h + 7) / 8;

        var passes = new PassCount();
        // The reference goes first and leaves its own textures in b's slots, so the last assertion
        // holds only if the whole solve binds the slots again itself.
        IFluidDispatcher.SolvePassByPass(passes, kernel, b, refFirst, refSecond, iterations, groupsX, groupsY);
        ((IFluidDispatcher)CpuFluidDispatcher.Shared).Solve(kernel, b, first, second, iterations, groupsX, groupsY);

        // An iteration is two passes, there and back, which is why the result ends in the first
        // texture whatever the number of iterations.
        Assert.Equal(2 * iterations, passes.Passes);
        Assert.Equal(refFirst.FloatPixels, first.FloatPixels);
        Assert.Equal(refSecond.FloatPixels, second.FloatPixels);
        // The slots are left as the last pass leaves them.
        Assert.Same(vector ? b.X2_out : b.X1_out, first);
    }

    /// <summary>Only the kernels one by one: every solve and the velocity's step go pass by pass.</summary>
    private sealed class KernelsOnly : IFluidDispatcher
    {
        public void Dispatch(Fluid.Kernels kernel, FluidBindings bindings, int groupsX, int groupsY, int groupsZ) =>
            CpuFluidDispatcher.Shared.Dispatch(kernel, bindings, groupsX, groupsY, groupsZ);

        /// <summary>
        /// Unlike the solve, the velocity step copies between textures, so this has to do real work
        /// for the reference to be right.
        /// </summary>
        public void Copy(RenderTexture source, RenderTexture target) => CpuFluidDispatcher.Shared.Copy(source, target);
        public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings dye) { }
    }

    /// <summary>
    /// The scratch and pressure textures start as noise rather than zero, so a path that relied on
    /// cleared contents would differ from its reference.
    /// </summary>
    private static Fluid.VFB Buffers(int w, int h, float speed)
    {
        var v1 = Field(w, h, 6);
        // Fast enough to carry the velocity across cells and past the edges.
        foreach (ref var c in v1.FloatPixels!.AsSpan()) c = new Color(c.R * speed, c.G * speed, 0f, 0f);
        return new Fluid.VFB(v1, Field(w, h, 7), Field(w, h, 8), Field(w, h, 9, false), Field(w, h, 10, false));
    }

    // Grids on both sides of a vector's width, and one large enough to be shared among threads; with and without
    // a viscosity, a push and iterations.
    [Theory]
    [InlineData(16, 16, 3700f, 3, 0.4f, true)]
    [InlineData(72, 64, 3700f, 3, 0.3f, true)]
    [InlineData(40, 24, 90f, 4, 0.05f, true)]
    [InlineData(37, 21, 3700f, 2, 0.6f, false)]
    [InlineData(24, 16, float.PositiveInfinity, 3, 0.5f, true)]
    [InlineData(16, 24, 3700f, 0, 0.5f, true)]
    public void TheWholeVelocityStepGivesTheVelocityAndPressureOfItsPassesBitForBit(int w, int h, float viscousAlpha,
        int iterations, float origin, bool pushed)
    {
        var b = new FluidBindings
        {
            DeltaTime = 1f / 60f, ForceOrigin = new Vector4(origin, 1f - origin, 0f, 0f), ForceExponent = 170f,
            ForceVector = pushed ? new Vector2(40f, -25f) : Vector2.Zero,
        };
        var (whole, passes) = (Buffers(w, h, 90f), Buffers(w, h, 90f));
        int groupsX = (w + 7) / 8, groupsY = (h + 7) / 8;
        // The cell comes from the rounded grid, not from w: a width of 37 gives 1/40.
        float cell = 1f / (groupsX * 8);

        // Each path gets a clone of the bindings and its own buffers, so nothing one binds or
        // writes reaches the other.
        IFluidDispatcher.StepVelocityPassByPass(new KernelsOnly(), passes, b.Clone(), viscousAlpha, cell, iterations, groupsX, groupsY);
        ((IFluidDispatcher)CpuFluidDispatcher.Shared).StepVelocity(whole, b.Clone(), viscousAlpha, cell, iterations, groupsX, groupsY);

        // Two fields of zeros would also agree, so the reference must first show some motion.
        Assert.Contains(passes.V1.FloatPixels!, c => c.R != 0f);
        Assert.Equal(Bits(passes.V1), Bits(whole.V1));
        Assert.Equal(Bits(passes.P1), Bits(whole.P1));
    }

    /// <summary>
    /// Comparing raw bits is stricter than comparing floats: 0 and −0 are equal as floats but
    /// differ here.
    /// </summary>
    private static int[] Bits(RenderTexture t) => System.Runtime.InteropServices.MemoryMarshal.Cast<Color, int>(t.FloatPixels!).ToArray();

    /// <summary>The dye step of one texel as the dye shader states it, through the plain clamped sample.</summary>
    private static Color DyeTexel(Color[] dye, int w, int h, Color[] vel, int vw, int vh, FluidDyeBindings b, int x, int y)
    {
        // The texel's centre in 0 to 1: x = 0 of 24 gives about 0.021.
        float u = (x + 0.5f) * (1f / w), v = (y + 0.5f) * (1f / h);
        // Sample counts from texel centres, hence the −0.5. That first texel lands at −0.33 on a
        // velocity grid 8 wide and is clamped to the edge.
        var flow = CpuFluidDispatcher.Sample(vel, vw, vh, u * vw - 0.5f, v * vh - 0.5f);
        // Looks back along the flow, which is in velocity cells a second: 300 over 1/60 s is 5 of
        // 8 cells, or 15 of the dye's 24 texels.
        float bu = u - flow.R * (b.DeltaTime / vw), bv = v - flow.G * (b.DeltaTime / vh);
        var c = CpuFluidDispatcher.Sample(dye, w, h, bu * w - 0.5f, bv * h - 0.5f);
        float dx = u - b.ForceOrigin.X, dy = v - b.ForceOrigin.Y;
        // The brush weight is 1 at the origin and falls with squared distance: at exponent 40 and
        // distance 0.1 it is about 0.67.
        c = Color.LerpUnclamped(c, b.PaintColor, MathF.Exp(-b.ForceExponent * (dx * dx + dy * dy)));
        // The fade is per sixtieth of a second, so a step of 1/60 multiplies by FadePower once and
        // a step half as long by its square root.
        return c * MathF.Pow(b.FadePower, b.DeltaTime * 60f);
    }

    /// <summary>
    /// The origin near ten million puts the brush so far off that its weight is zero, leaving the
    /// carry and the fade alone.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.6f, 40f)]
    [InlineData(0.05f, 0.95f, 200f)]
    [InlineData(10000000.4f, 10000000.6f, 200f)]
    public void TheDyeIsCarriedPaintedAndFadedAsEachTexelOnItsOwnWouldBe(float ox, float oy, float exponent)
    {
        const int w = 24, h = 20, vw = 8, vh = 8;
        var source = Field(w, h, 4);
        var target = new RenderTexture(w, h, 0, TextureFormat.RgbaFloat, "Dye");
        var vel = Field(vw, vh, 5);
        // Fast enough to carry the dye across several texels and past the edges.
        foreach (ref var c in vel.FloatPixels!.AsSpan()) c = new Color(c.R * 300f, c.G * 300f, 0f, 0f);
        var b = new FluidDyeBindings
        {
            ForceOrigin = new Vector4(ox, oy, 0f, 0f), ForceExponent = exponent, VelocityField = vel,
            FadePower = 0.95f, PaintColor = new Color(0.9f, 0.2f, 0.1f, 1f), DeltaTime = 1f / 60f,
        };

        CpuFluidDispatcher.Shared.DrawDye(source, target, b);

        var got = target.FloatPixels!;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var want = DyeTexel(source.FloatPixels!, w, h, vel.FloatPixels!, vw, vh, b, x, y);
                var have = got[y * w + x];
                Assert.True(Near(want, have), $"texel {x}, {y}: {have.R:R} {have.G:R} {have.B:R} {have.A:R} where {want.R:R} {want.G:R} {want.B:R} {want.A:R}");
            }
    }

    // Dyes on both sides of a vector's width, painted near the middle and at an edge, and not at all.
    [Theory]
    [InlineData(40, 24, 0.4f, 0.6f)]
    [InlineData(37, 21, 0.02f, 0.5f)]
    [InlineData(16, 16, 10000000.4f, 10000000.6f)]
    public void TheDyeWorkedOutEightTexelsAtATimeIsTheDyeOneByOneBitForBit(int w, int h, float ox, float oy)
    {
        var source = Field(w, h, 11);
        var vel = Field(9, 7, 12);
        foreach (ref var c in vel.FloatPixels!.AsSpan()) c = new Color(c.R * 300f, c.G * 300f, 0f, 0f);
        var b = new FluidDyeBindings
        {
            ForceOrigin = new Vector4(ox, oy, 0f, 0f), ForceExponent = 60f, VelocityField = vel,
            FadePower = 0.95f, PaintColor = new Color(0.9f, 0.2f, 0.1f, 1f), DeltaTime = 1f / 60f,
        };
        var (eights, ones) = (new RenderTexture(w, h, 0, TextureFormat.RgbaFloat, "Eights"), new RenderTexture(w, h, 0, TextureFormat.RgbaFloat, "Ones"));

        // DyePass is driven directly because its constructor picks the vectored or the one-by-one
        // path. Bind has to come before Rows, and Release closes the pass.
        foreach (var (pass, target) in new[] { (new DyePass(), eights), (new DyePass(vectors: false), ones) })
        {
            pass.Bind(source, target, b, source.FloatPixels!, target.FloatPixels!, vel.FloatPixels!);
            pass.Rows(0, h);
            pass.Release();
        }

        Assert.Contains(ones.FloatPixels!, c => c.R != 0f);
        Assert.Equal(Bits(ones), Bits(eights));
    }

    /// <summary>
    /// The tolerance leaves room for another order of rounding. A NaN in either colour fails, since
    /// its comparisons are false.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-5f && MathF.Abs(a.G - b.G) < 1e-5f && MathF.Abs(a.B - b.B) < 1e-5f && MathF.Abs(a.A - b.A) < 1e-5f;
}
