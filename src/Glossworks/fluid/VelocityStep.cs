using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// The velocity's whole step on planes of floats, cell for cell what the kernels one by one give (the same sums
/// in the same order). The buffers hold four floats a cell of which the step reads two, so the velocity is read
/// from them once (by the advection) and written back once (by the projection's last pass, with the pressure);
/// in between every pass reads and writes planes in vectors. Passes that only read their own cell run in the
/// rows of the pass before them: the copy after the advection, and the push after the diffusion's last pass.
/// </summary>
internal sealed class VelocityStep : IRowJob
{
    /// <summary>The step's passes, in their order; each is a run over every row.</summary>
    public enum Phase { Advect, Diffuse, Setup, Pressure, Finish }

    // Past this the fall-off exp(−e) is below 1e−13: nothing a float field would keep.
    private const float NegligibleExponent = 30f;

    private readonly RowWorkers workers;
    private readonly int parallelCells;
    // The advected velocity: the diffusion's right-hand side and its first guess.
    private float[] aR = [], aG = [];
    // Iterations of a solve that one run over the rows takes at once: each block of rows works them out on its
    // own, from the rows around it as far out as it goes deep, so the threads meet once every so many.
    internal const int Depth = 4;

    // The diffusion's and the pressure's ping-pong planes: run j of a solve writes plane j % 2 (the pressure's
    // (j + 1) % 2, as its plane 0 holds the first guess).
    private readonly float[][] dR = [[], []], dG = [[], []], p = [[], []];
    private float[] diffusedR = [], diffusedG = [], pressure = [];
    // The pushed velocity, and its divergence.
    private float[] fR = [], fG = [], div = [];
    private Color[] u = [], outU = [], outP = [];
    private Phase phase;
    private int n, h, pass, passes, runs;
    private bool diffuses;
    private float dt, alpha, invBeta, pAlpha;
    private float ox, oy, exponent, forceX, forceY;

    public VelocityStep(RowWorkers workers, int parallelCells)
    {
        this.workers = workers;
        this.parallelCells = parallelCells;
    }

    /// <summary>Ticks spent in each <see cref="Phase"/> since they were last cleared, for the bench.</summary>
    public long[] PhaseTicks { get; } = new long[Enum.GetValues<Phase>().Length];

    /// <summary>False when the buffers do not fit a whole step on planes; the caller then runs the passes one by one.</summary>
    public bool TryRun(Fluid.VFB vfb, FluidBindings b, float viscousAlpha, float cellSize, int iterations, int cols, int rows)
    {
        int w = vfb.V1.Width, ht = vfb.V1.Height;
        if (w < 2 || ht < 2 || cols < w || rows < ht || vfb.P1.Width != w || vfb.P1.Height != ht) return false;
        if (vfb.V1.FloatPixels is not { } v1 || vfb.P1.FloatPixels is not { } p1 || ReferenceEquals(vfb.V1, vfb.P1)) return false;

        (u, outU, outP) = (v1, v1, p1);
        (n, h) = (w, ht);
        passes = Math.Max(0, iterations) * 2;
        diffuses = IFluidDispatcher.Diffuses(viscousAlpha) && passes > 0;
        dt = b.DeltaTime;
        (alpha, invBeta) = (viscousAlpha, 1f / (viscousAlpha + 4f));
        pAlpha = -cellSize * cellSize;
        (ox, oy, exponent) = (b.ForceOrigin.X, b.ForceOrigin.Y, b.ForceExponent);
        (forceX, forceY) = (b.ForceVector.X, b.ForceVector.Y);
        Grow(w * ht);
        bool parallel = w * ht >= parallelCells;
        runs = (passes + Depth - 1) / Depth;
        (diffusedR, diffusedG) = diffuses ? (dR[(runs - 1) & 1], dG[(runs - 1) & 1]) : (aR, aG);
        pressure = p[runs & 1];
        try
        {
            Run(Phase.Advect, 0, parallel);
            if (diffuses)
                for (int j = 0; j < runs; j++) Run(Phase.Diffuse, j, parallel);
            Run(Phase.Setup, 0, parallel);
            for (int j = 0; j < runs; j++) Run(Phase.Pressure, j, parallel);
            Run(Phase.Finish, 0, parallel);
        }
        finally
        {
            u = outU = outP = [];
        }
        vfb.V1.Apply();
        vfb.P1.Apply();
        return true;
    }

    private void Run(Phase which, int k, bool parallel)
    {
        long t0 = Stopwatch.GetTimestamp();
        (phase, pass) = (which, k);
        workers.Run(this, h, parallel);
        PhaseTicks[(int)which] += Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>Planes for that many cells; larger ones are kept, so fluids of two sizes never make new ones.</summary>
    private void Grow(int cells)
    {
        if (aR.Length >= cells) return;
        aR = new float[cells];
        aG = new float[cells];
        fR = new float[cells];
        fG = new float[cells];
        div = new float[cells];
        for (int i = 0; i < 2; i++)
        {
            dR[i] = new float[cells];
            dG[i] = new float[cells];
            p[i] = new float[cells];
        }
    }

    public void Rows(int fromRow, int toRow)
    {
        int depth = Math.Min(Depth, passes - pass * Depth);
        switch (phase)
        {
            case Phase.Diffuse:
            {
                float[] xr = pass == 0 ? aR : dR[(pass - 1) & 1], xg = pass == 0 ? aG : dG[(pass - 1) & 1];
                Deep(xr, aR, dR[pass & 1], fromRow, toRow, depth, alpha, invBeta);
                Deep(xg, aG, dG[pass & 1], fromRow, toRow, depth, alpha, invBeta);
                if (pass == runs - 1)
                    for (int y = fromRow; y < toRow; y++) Push(diffusedR, diffusedG, y);
                return;
            }
            case Phase.Pressure:
                Deep(p[pass & 1], div, p[(pass + 1) & 1], fromRow, toRow, depth, pAlpha, 0.25f);
                return;
        }
        for (int y = fromRow; y < toRow; y++)
            switch (phase)
            {
                case Phase.Advect:
                    Advect(y);
                    // Without a diffusion the advected field is pushed as it stands.
                    if (!diffuses) Push(aR, aG, y);
                    break;
                case Phase.Setup:
                    Divergence(y);
                    break;
                default:
                    Finish(y);
                    break;
            }
    }

    // A thread's rows of the iterations between a deep run's first and last, two planes in turn.
    [ThreadStatic] private static float[]? between0, between1;

    /// <summary>
    /// <paramref name="depth"/> Jacobi passes of rows <paramref name="r0"/>..<paramref name="r1"/>, from
    /// <paramref name="x"/> into <paramref name="o"/>. Pass t works out the rows depth − t beyond the block on each side
    /// (held in the thread's own planes), each from the three rows of the pass before; so the block's rows come out
    /// as the passes one by one over the whole plane give them, and no other block's rows are written.
    /// </summary>
    private void Deep(float[] x, float[] b, float[] o, int r0, int r1, int depth, float a, float ib)
    {
        int lo = Math.Max(0, r0 - depth + 1), hi = Math.Min(h, r1 + depth - 1);
        int cells = (hi - lo) * n;
        if ((between0?.Length ?? 0) < cells) (between0, between1) = (new float[cells], new float[cells]);
        float[] from = x, to = between0!;
        int fromLo = 0;
        for (int t = 1; t <= depth; t++)
        {
            bool last = t == depth;
            if (last) to = o;
            int toLo = last ? 0 : lo;
            int start = Math.Max(0, r0 - depth + t), end = Math.Min(h, r1 + depth - t);
            for (int y = start; y < end; y++)
            {
                int down = y > 0 ? y - 1 : 0, up = y < h - 1 ? y + 1 : y;
                PlaneJacobi.Row(from, (y - fromLo) * n, (down - fromLo) * n, (up - fromLo) * n, b, y * n, to, (y - toLo) * n, n, a, ib);
            }
            (from, fromLo) = (to, toLo);
            to = ReferenceEquals(to, between0) ? between1! : between0!;
        }
    }

    /// <summary>Each cell takes the velocity found where it was a time step ago (a clamped bilinear sample).</summary>
    private void Advect(int y)
    {
        int row = y * n;
        int x = Avx2.IsSupported ? AdvectVectors(y) : 0;
        for (; x < n; x++)
        {
            var v = u[row + x];
            CpuFluidDispatcher.SampleVelocity(u, n, h, x - v.R * dt, y - v.G * dt, out aR[row + x], out aG[row + x]);
        }
    }

    /// <summary>
    /// <see cref="Advect"/> eight cells at a time, as far along the row as whole vectors go; returns where it
    /// stopped. The same operations lane by lane, the velocity and the four corners gathered from the buffer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int AdvectVectors(int y)
    {
        int row = y * n, x = 0;
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);
        var vdt = Vector256.Create(dt);
        var lastX = Vector256.Create((float)(n - 1));
        var lastY = Vector256.Create((float)(h - 1));
        var lastCol = Vector256.Create(n - 1);
        var lastRow = Vector256.Create(h - 1);
        var width = Vector256.Create(n);
        var fy0 = Vector256.Create((float)y);
        fixed (Color* pixels = u)
        fixed (float* red = aR, green = aG)
        {
            float* r0 = (float*)pixels, g0 = r0 + 1;
            for (; x + 8 <= n; x += 8)
            {
                var col = Avx2.Add(Vector256.Create(x), lane);
                var at = Avx2.ShiftLeftLogical(Avx2.Add(Vector256.Create(row), col), 2);
                var sx = Avx.Subtract(Avx.ConvertToVector256Single(col), Avx.Multiply(Avx2.GatherVector256(r0, at, 4), vdt));
                var sy = Avx.Subtract(fy0, Avx.Multiply(Avx2.GatherVector256(g0, at, 4), vdt));
                // Clamped as the scalar sample clamps (a NaN passes and, as there, lands on cell 0).
                sx = Avx.BlendVariable(sx, zero, Avx.CompareLessThan(sx, zero));
                sx = Avx.BlendVariable(sx, lastX, Avx.CompareGreaterThan(sx, lastX));
                sy = Avx.BlendVariable(sy, zero, Avx.CompareLessThan(sy, zero));
                sy = Avx.BlendVariable(sy, lastY, Avx.CompareGreaterThan(sy, lastY));
                var x0 = Avx2.Max(Avx.ConvertToVector256Int32WithTruncation(sx), Vector256<int>.Zero);
                var y0 = Avx2.Max(Avx.ConvertToVector256Int32WithTruncation(sy), Vector256<int>.Zero);
                var x1 = Avx2.Min(Avx2.Add(x0, Vector256<int>.One), lastCol);
                var y1 = Avx2.Min(Avx2.Add(y0, Vector256<int>.One), lastRow);
                var fx = Avx.Subtract(sx, Avx.ConvertToVector256Single(x0));
                var fy = Avx.Subtract(sy, Avx.ConvertToVector256Single(y0));
                var gx = Avx.Subtract(one, fx);
                var gy = Avx.Subtract(one, fy);
                var below = Avx2.MultiplyLow(y0, width);
                var above = Avx2.MultiplyLow(y1, width);
                var ia = Avx2.ShiftLeftLogical(Avx2.Add(below, x0), 2);
                var ib = Avx2.ShiftLeftLogical(Avx2.Add(below, x1), 2);
                var ic = Avx2.ShiftLeftLogical(Avx2.Add(above, x0), 2);
                var id = Avx2.ShiftLeftLogical(Avx2.Add(above, x1), 2);
                Avx.Store(red + row + x, Bilinear(r0, ia, ib, ic, id, fx, gx, fy, gy));
                Avx.Store(green + row + x, Bilinear(g0, ia, ib, ic, id, fx, gx, fy, gy));
            }
        }
        return x;
    }

    /// <summary>(a·gx + b·fx)·gy + (c·gx + d·fx)·fy of one channel, its four corners gathered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe Vector256<float> Bilinear(float* channel, Vector256<int> ia, Vector256<int> ib, Vector256<int> ic,
        Vector256<int> id, Vector256<float> fx, Vector256<float> gx, Vector256<float> fy, Vector256<float> gy)
    {
        var bottom = Avx.Add(Avx.Multiply(Avx2.GatherVector256(channel, ia, 4), gx), Avx.Multiply(Avx2.GatherVector256(channel, ib, 4), fx));
        var top = Avx.Add(Avx.Multiply(Avx2.GatherVector256(channel, ic, 4), gx), Avx.Multiply(Avx2.GatherVector256(channel, id, 4), fx));
        return Avx.Add(Avx.Multiply(bottom, gy), Avx.Multiply(top, fy));
    }

    /// <summary>The force's round push, falling off as exp(−exponent · distance²) from its origin.</summary>
    private void Push(float[] sR, float[] sG, int y)
    {
        int row = y * n;
        float iw = 1f / n, ih = 1f / h;
        float dy = (y + 0.5f) * ih - oy;
        bool push = forceX != 0f || forceY != 0f;
        for (int x = 0; x < n; x++)
        {
            float r = sR[row + x], g = sG[row + x];
            float dx = (x + 0.5f) * iw - ox, e = exponent * (dx * dx + dy * dy);
            if (push && e < NegligibleExponent)
            {
                float k = MathF.Exp(-e);
                r += forceX * k;
                g += forceY * k;
            }
            fR[row + x] = r;
            fG[row + x] = g;
        }
    }

    /// <summary>The pushed velocity's divergence by central differences, neighbours clamped at the edges; the pressure's first guess 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Divergence(int y)
    {
        int row = y * n;
        int down = (y > 0 ? y - 1 : 0) * n, up = (y < h - 1 ? y + 1 : y) * n;
        float hx = 0.5f * n, hy = 0.5f * h;
        div[row] = (fR[row + 1] - fR[row]) * hx + (fG[up] - fG[down]) * hy;
        ref float rs = ref MemoryMarshal.GetArrayDataReference(fR);
        ref float gs = ref MemoryMarshal.GetArrayDataReference(fG);
        ref float ds = ref MemoryMarshal.GetArrayDataReference(div);
        var vhx = new Vector<float>(hx);
        var vhy = new Vector<float>(hy);
        int i = 1, last = n - 1;
        for (; i + Vector<float>.Count <= last; i += Vector<float>.Count)
        {
            var l = Vector.LoadUnsafe(ref rs, (nuint)(row + i - 1));
            var r = Vector.LoadUnsafe(ref rs, (nuint)(row + i + 1));
            var d = Vector.LoadUnsafe(ref gs, (nuint)(down + i));
            var t = Vector.LoadUnsafe(ref gs, (nuint)(up + i));
            ((r - l) * vhx + (t - d) * vhy).StoreUnsafe(ref ds, (nuint)(row + i));
        }
        for (; i < last; i++)
            div[row + i] = (fR[row + i + 1] - fR[row + i - 1]) * hx + (fG[up + i] - fG[down + i]) * hy;
        div[row + last] = (fR[row + last] - fR[row + last - 1]) * hx + (fG[up + last] - fG[down + last]) * hy;
        Array.Clear(p[0], row, n);
    }

    /// <summary>
    /// The pushed velocity less the pressure's gradient, zero on the border (the bowl's wall), into the velocity
    /// buffer; the pressure into its own.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Finish(int y)
    {
        int row = y * n;
        var pr = pressure;
        for (int x = 0; x < n; x++) outP[row + x] = new Color(pr[row + x], 0f, 0f, 0f);
        if (y == 0 || y == h - 1)
        {
            Array.Clear(outU, row, n);
            return;
        }
        int down = row - n, up = row + n;
        float hx = 0.5f * n, hy = 0.5f * h;
        outU[row] = default;
        outU[row + n - 1] = default;
        ref float rs = ref MemoryMarshal.GetArrayDataReference(fR);
        ref float gs = ref MemoryMarshal.GetArrayDataReference(fG);
        ref float ps = ref MemoryMarshal.GetArrayDataReference(pr);
        ref Color us = ref MemoryMarshal.GetArrayDataReference(outU);
        var vhx = new Vector<float>(hx);
        var vhy = new Vector<float>(hy);
        int i = 1, last = n - 1;
        for (; i + Vector<float>.Count <= last; i += Vector<float>.Count)
        {
            var l = Vector.LoadUnsafe(ref ps, (nuint)(row + i - 1));
            var r = Vector.LoadUnsafe(ref ps, (nuint)(row + i + 1));
            var d = Vector.LoadUnsafe(ref ps, (nuint)(down + i));
            var t = Vector.LoadUnsafe(ref ps, (nuint)(up + i));
            var red = Vector.LoadUnsafe(ref rs, (nuint)(row + i)) - (r - l) * vhx;
            var green = Vector.LoadUnsafe(ref gs, (nuint)(row + i)) - (t - d) * vhy;
            for (int j = 0; j < Vector<float>.Count; j++)
                Unsafe.Add(ref us, row + i + j) = new Color(red[j], green[j], 0f, 0f);
        }
        for (; i < last; i++)
            outU[row + i] = new Color(fR[row + i] - (pr[row + i + 1] - pr[row + i - 1]) * hx,
                fG[row + i] - (pr[up + i] - pr[down + i]) * hy, 0f, 0f);
    }
}
