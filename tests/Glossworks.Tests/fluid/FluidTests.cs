/*
 * Drives the Fluid component with pointer calls and fixed time steps in a headless engine, and
 * checks its grid, its pass order, its response to input, when it rests and who owns its textures.
 * Make builds a fluid around a recording dispatcher, Step advances it on the test's own clock, and
 * the assertions read the recorded passes and the float pixels. A fluid with no dye and no motion
 * runs no passes, so tests that need passes without input give it a starting colour. A push needs
 * two frames of pointer input, so a press is followed by a hold elsewhere.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;
using Glossworks.StableFluids;

namespace Glossworks.Tests.fluid;

public class FluidTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly HeadlessRunner run = new();
    /// <summary>
    /// The running clock handed to Fluid.Step beside each frame's length.
    /// </summary>
    private float time;

    public void Dispose()
    {
        // The current fluid is held statically and would outlast the test, so it is let go before
        // its world is.
        Fluid.ResetInstance();
        // The shelf test has already disposed the runner by now, so a second Dispose has to do no
        // harm.
        run.Dispose();
    }

    /// <summary>A fluid made with those settings; a dye of <paramref name="initial"/> keeps it from resting.</summary>
    private static (Fluid fluid, RecordingDispatcher passes) Make(int resolution = 32, Color? initial = null, int jacobi = 20)
    {
        var holder = new SceneObject("Fluid");
        // The holder stays inactive until the settings and the dispatcher are in place, because
        // activating it builds the buffers from them. Set later, the resolution and starting dye
        // would miss that.
        holder.SetActive(false);
        var fluid = holder.AddComponent<Fluid>();
        fluid._resolution = resolution;
        fluid._jacobiCount = jacobi;
        if (initial is { } c) fluid._initial = Filled(c);
        var passes = new RecordingDispatcher();
        fluid.Dispatcher = passes;
        holder.SetActive(true);
        return (fluid, passes);
    }

    /// <summary>
    /// One flat colour, so the fluid's textures come out the same whatever their size and wherever
    /// this is sampled.
    /// </summary>
    private static Texture2D Filled(Color c)
    {
        var t = new Texture2D(4, 4, TextureFormat.RgbaFloat, "Fill");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The clock moves before the fluid sees it, and stands still for a zero or negative dt rather
    /// than running backwards.
    /// </summary>
    private void Step(Fluid f, float dt = Dt) => f.Step(dt, time += Math.Max(dt, 0f));

    /// <summary>
    /// The largest |x| + |y| in the velocity field, so 0 means that nothing moves anywhere.
    /// </summary>
    private static float Speed(Fluid f) => f.Buffers!.V1.FloatPixels!.Max(c => MathF.Abs(c.R) + MathF.Abs(c.G));

    private static bool AllFinite(RenderTexture t) => t.FloatPixels!.All(c => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A));

    /// <summary>
    /// 500 needs 62.5 groups, so it gets 63 and a grid of 504 without a word. 5 and −3 are below
    /// one group, so they are raised to 8 with a warning.
    /// </summary>
    [Theory]
    [InlineData(500, 63, 504, false)]
    [InlineData(128, 16, 128, false)]
    [InlineData(8, 1, 8, false)]
    [InlineData(5, 1, 8, true)]
    [InlineData(-3, 1, 8, true)]
    public void TheGridIsRoundedUpToWholeGroupsOfEightAndNeverBelowEight(int resolution, int groups, int size, bool logged)
    {
        var (f, passes) = Make(resolution, Color.Red, jacobi: 1);
        Step(f);

        Assert.Equal((groups, groups), (f.ThreadCountX, f.ThreadCountY));
        var vfb = f.Buffers!;
        Assert.All(new[] { vfb.V1, vfb.V2, vfb.V3, vfb.P1, vfb.P2 }, b => Assert.Equal((size, size, TextureFormat.RgbaFloat), (b.Width, b.Height, b.Format)));
        Assert.Equal((Fluid.DyeSize, Fluid.DyeSize), (f.ColorTexture!.Width, f.ColorTexture.Height));
        // Copies and dye draws carry no kernel bindings and have no thread groups to check.
        Assert.All(passes.Passes.Where(p => p.Bindings != null), p => Assert.Equal((groups, groups, 1), p.Groups));
        Assert.Equal(logged, run.Logs.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("_resolution") && l.Message.Contains("Fluid")));
    }

    [Fact]
    public void AStepRunsTheSolveInOrderAndNoPassReadsWhatItWrites()
    {
        var (f, passes) = Make(16, Color.Red, jacobi: 3);
        var vfb = f.Buffers!;
        // Kept now because the step swaps the two dye textures, after which ColorTexture is the
        // other one.
        var dyeBefore = f.ColorTexture;
        Step(f);

        var names = passes.Passes.Select(p => p.Name).ToList();
        // Three iterations of two passes each make six, for the viscosity here and for the
        // pressure below.
        var expected = new[] { "Advect", "Copy" }.Concat(Enumerable.Repeat("Jacobi2", 6)).Concat(["Force", "PSetup"])
            .Concat(Enumerable.Repeat("Jacobi1", 6)).Concat(["PFinish", "Dye"]);
        Assert.Equal(expected, names);
        foreach (var p in passes.Passes.Where(p => p.Bindings != null))
        {
            var b = p.Bindings!;
            // Lists what each kernel reads and writes; the last arm is Jacobi2. A texture in both
            // lists would let a texel read neighbours already overwritten in the same pass.
            var (reads, writes) = p.Name switch
            {
                "Advect" => (new[] { b.U_in }, new[] { b.W_out }),
                "Force" => ([b.W_in], [b.W_out]),
                "PSetup" => ([b.W_in], [b.DivW_out, b.P_out]),
                "PFinish" => ([b.W_in, b.P_in], [b.U_out]),
                "Jacobi1" => ([b.X1_in, b.B1_in], [b.X1_out]),
                _ => (new[] { b.X2_in, b.B2_in }, new[] { b.X2_out }),
            };
            Assert.All(reads.Concat(writes), t => Assert.NotNull(t));
            Assert.DoesNotContain(writes, w => reads.Contains(w));
        }
        // The new velocity ends in V1, and the dye is drawn from the shown texture into the other, then swapped.
        Assert.Same(vfb.V1, passes.Of("PFinish").Single().Bindings!.U_out);
        // The pressure solve's even number of passes brings its result back to P1.
        Assert.Same(vfb.P1, passes.Of("Jacobi1").Last().Bindings!.X1_out);
        var dye = passes.Of("Dye").Single();
        Assert.Same(dyeBefore, dye.Source);
        Assert.Same(dye.Target, f.ColorTexture);
        Assert.Same(vfb.V1, dye.Dye!.VelocityField);
        // Minus the squared cell width, with a cell of 1/16: about −0.003906.
        Assert.Equal(-1f / (16 * 16), passes.Of("Jacobi1").First().Bindings!.Alpha, 6);
    }

    [Fact]
    public void ASingleFrameOfInputNeitherPushesNorPaintsButTwoFramesDo()
    {
        // The faint alpha keeps the fluid from resting, so passes run and can be checked, while
        // red stays at 0 unless something paints.
        var (f, passes) = Make(32, new Color(0, 0, 0, 0.001f));
        var shown = f.SceneObject.AddComponent<MeshRenderer>();
        shown.SharedMaterials = new[] { new Material("Standard", "Dye") };
        // A press for one frame has no earlier position to measure motion from, so it must give
        // neither force nor paint.
        f.MouseDown(new Vector2(0.5f, 0.5f));
        Step(f);
        f.MouseUp();
        Step(f);
        Step(f);

        Assert.All(passes.Of("Force"), p => Assert.Equal(Vector2.Zero, p.Bindings!.ForceVector));
        // Without paint the brush is parked far outside the 0 to 1 square, where its weight
        // vanishes.
        Assert.All(passes.Of("Dye"), p => Assert.True(p.Dye!.ForceOrigin.X > 1000f));
        Assert.Equal(0f, Speed(f));
        Assert.Equal(0f, f.ColorTexture!.GetPixelBilinear(0.5f, 0.5f).R);

        // Drops the passes of the lone press, so the checks below see the second gesture alone.
        passes.Passes.Clear();
        f.MouseDown(new Vector2(0.4f, 0.5f));
        Step(f);
        f.MouseHold(new Vector2(0.45f, 0.5f));
        Step(f);

        var push = passes.Of("Force").Last().Bindings!;
        // Along the pointer's motion (0.05 × 300), give or take the small random stir.
        Assert.InRange(push.ForceVector.X, 15f - 1.6f, 15f + 1.6f);
        // The brush's sharpness is stirred at random too, by up to 60 either way.
        Assert.InRange(push.ForceExponent, f._exponent - 60f, f._exponent + 60f);
        Assert.True(Speed(f) > 0.1f);
        var painted = f.ColorTexture!.GetPixelBilinear(0.45f, 0.5f);
        Assert.True(painted.R > 0.5f && painted.G < 0.05f, $"paint at the pointer: {painted}");
        // The renderer on the same object must show the texture just drawn, not the one swapped
        // out.
        Assert.Same(f.ColorTexture, shown.Material.GetTexture(Fluid.MainTex));
    }

    [Fact]
    public void AStirKeepsEveryFieldFiniteEvenFedANaNAndLeavesATrail()
    {
        var (f, _) = Make(32);
        // Ninety frames at 0.1 radian each take the pointer about 1.4 times round a circle of
        // radius 0.3.
        for (int i = 0; i < 90; i++)
        {
            float a = i * 0.1f;
            f.MouseHold(new Vector2(0.5f + 0.3f * MathF.Cos(a), 0.5f + 0.3f * MathF.Sin(a)));
            // Comes after the good position of the same frame, so the NaN is the last thing the
            // fluid hears before it steps.
            if (i == 45) f.MouseHold(new Vector2(float.NaN, 0.5f));
            Step(f);
        }
        f.MouseUp();
        Step(f);

        var vfb = f.Buffers!;
        Assert.All(new[] { vfb.V1, vfb.P1, f.ColorTexture! }, t => Assert.True(AllFinite(t), t.Name));
        Assert.True(f.ColorTexture!.FloatPixels!.Count(c => c.R > 0.2f) > 500, "the circle's trail is painted");
        // The centre lies 0.3 from the pointer's path, so paint there would mean the brush or the
        // flow had spread too far.
        Assert.Equal(0f, f.ColorTexture.GetPixelBilinear(0.5f, 0.5f).R, 2);
    }

    [Fact]
    public void TwoFluidsOfTwoGridsStirredInTurnAllocateNothingOnceWarm()
    {
        // Two sizes in turn on one shared dispatcher: scratch memory kept for a single size would
        // be made again each round and show up as allocation.
        var fluids = new[] { Make(16).fluid, Make(40).fluid };
        foreach (var f in fluids)
        {
            // The recorder's growing list would itself allocate, so the CPU dispatcher takes its
            // place.
            f.Dispatcher = CpuFluidDispatcher.Shared;
            f.MouseDown(new Vector2(0.4f, 0.5f));
        }
        int i = 0;
        long allocated = AllocationMeter.Steady(() =>
        {
            foreach (var f in fluids)
            {
                // Cycles through six spots from 0.4 to 0.65, so the pointer moves between rounds
                // and the fluids keep working.
                f.MouseHold(new Vector2(0.4f + 0.05f * (i % 6), 0.5f));
                Step(f);
            }
            i++;
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    public void AFrameWithoutTimeRunsNothingAndLeavesNoNaN(float dt)
    {
        // The red dye rules out rest, so the missing time is the one reason left for running no
        // pass.
        var (f, passes) = Make(16, Color.Red);
        f.MouseDown(new Vector2(0.5f, 0.5f));
        Step(f, dt);
        Step(f, dt);
        Assert.Empty(passes.Passes);

        // The pointer went down while no time passed; the first real frames after that must run
        // and stay finite.
        f.MouseHold(new Vector2(0.6f, 0.5f));
        Step(f);
        Step(f);
        Assert.NotEmpty(passes.Passes);
        Assert.True(AllFinite(f.Buffers!.V1) && AllFinite(f.ColorTexture!));
    }

    [Fact]
    public void AFluidAtRestRunsNoPassUntilItIsPushed()
    {
        var (f, passes) = Make(16);
        Assert.True(f.IsAtRest);
        f.MouseDown(new Vector2(0.5f, 0.5f));
        Step(f);
        f.MouseUp();
        Step(f);
        // One frame of input is no push, so the fluid has not left its rest.
        Assert.Empty(passes.Passes);

        f.MouseDown(new Vector2(0.5f, 0.5f));
        Step(f);
        f.MouseHold(new Vector2(0.55f, 0.5f));
        Step(f);
        Assert.False(f.IsAtRest);
        f.MouseUp();
        Step(f);
        // The count to hold against after the reset: any pass run by a resting fluid would raise
        // it.
        int afterInput = passes.Passes.Count;
        Assert.True(afterInput > 0);

        // Cleared to zero: nothing can move any more.
        f.ResetBuffers();
        Assert.True(f.IsAtRest);
        Step(f);
        Step(f);
        Assert.Equal(afterInput, passes.Passes.Count);
    }

    [Fact]
    public void ResetBuffersStartsVelocityPressureAndDyeFromTheClearTexture()
    {
        var (f, passes) = Make(16);
        f.MouseDown(new Vector2(0.3f, 0.3f));
        Step(f);
        f.MouseHold(new Vector2(0.4f, 0.4f));
        Step(f);
        // These values are exact in binary, so the copies can be compared for equality, and the
        // negative green would show any clamping to 0.
        var fill = new Color(0.25f, -0.5f, 0f, 0.75f);
        f.clearTex = Filled(fill);

        f.ResetBuffers();

        var vfb = f.Buffers!;
        foreach (var t in new[] { vfb.V1, vfb.V2, vfb.V3, vfb.P1, vfb.P2, f.ColorTexture! })
            Assert.All(t.FloatPixels!, c => Assert.Equal(fill, c));
        // Not zero, so the next frame runs: the dye fades from the cleared colour.
        Assert.False(f.IsAtRest);
        passes.Passes.Clear();
        Step(f);
        Assert.NotEmpty(passes.Passes);
        // The dye is the same everywhere, so carrying it changes nothing and the lower alpha comes
        // from the fade.
        Assert.True(f.ColorTexture!.GetPixel(256, 256).A < fill.A);
    }

    [Fact]
    public void GetCurrentRTAndResetHandsOverACopyOfTheDyeAndClears()
    {
        var (f, _) = Make(16, new Color(0.5f, 0f, 0f, 1f));
        // No step has run, so the dye is still exactly the starting colour and the copy can be
        // compared without a tolerance.
        var copy = f.GetCurrentRTAndReset()!;

        Assert.NotSame(f.ColorTexture, copy);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), copy.GetPixel(10, 10));
        Assert.Equal(default, f.ColorTexture!.GetPixel(10, 10));
        Assert.True(f.IsAtRest);
    }

    [Fact]
    public void AFluidDestroyedInTheFrameItsSuccessorIsBuiltGivesBackOnlyItsOwnBuffersForTheNextFluid()
    {
        var (old, _) = Make(16, Color.Red);
        var oldTextures = Textures(old);
        // Frees the static slot so that the new fluid becomes the current one while the old one
        // still lives.
        Fluid.ResetInstance();
        var (fresh, _) = Make(16);
        var freshTextures = Textures(fresh);
        // Destroy waits for the frame's end, so the old fluid is torn down in the step below,
        // after its successor is built.
        EngineObject.Destroy(old.SceneObject);
        Assert.Same(fresh, Fluid.Instance);

        run.Step();

        // Seven is one fluid's full set: three velocity, two pressure and two dye textures.
        Assert.Equal(7, run.World.GetSystem<RenderTextureShelf>().Count);
        // Order counts here: the new fluid is at rest, so the step has not swapped its dye
        // textures.
        Assert.Equal(freshTextures, Textures(fresh));
        Assert.All(freshTextures, t => Assert.True(t.IsAlive));
        // The old fluid's teardown must not clear a static slot that has passed to another.
        Assert.Same(fresh, Fluid.Instance);
        fresh.MouseDown(new Vector2(0.5f, 0.5f));
        run.Step();
        fresh.MouseHold(new Vector2(0.6f, 0.5f));
        run.Step();
        Assert.True(Speed(fresh) > 0f);

        // The next fluid of that grid makes no buffer: it takes the old one's, as clear as new ones.
        var (next, _) = Make(16);
        // Compared as sets, since the shelf may hand the textures out in another order.
        Assert.Equal(oldTextures.ToHashSet(), Textures(next).ToHashSet());
        Assert.Equal(0, run.World.GetSystem<RenderTextureShelf>().Count);
        Assert.All(Textures(next), t => Assert.All(t.FloatPixels!, c => Assert.Equal(default, c)));
        Assert.True(next.IsAtRest);

        // A grid of another size makes its own; the dye, always 512 square, still comes from the shelf.
        EngineObject.DestroyNow(next.SceneObject);
        // DestroyNow has put the textures back at once, so this fluid finds them without a step
        // between.
        var (other, _) = Make(24);
        Assert.DoesNotContain(other.Buffers!.V1, oldTextures);
        Assert.Contains(other.ColorTexture!, oldTextures);

        // The world's end releases what the shelf still holds.
        run.Dispose();
        // The last fluid's dye is among these, so textures in use end with the world as well as
        // shelved ones.
        Assert.All(oldTextures, t => Assert.False(t.IsAlive));
    }

    /// <summary>
    /// Copies the list, so a set noted earlier stays as it was when the fluid swaps textures or is
    /// destroyed.
    /// </summary>
    private static RenderTexture[] Textures(Fluid f) => f.OwnTextures.ToArray();
}
