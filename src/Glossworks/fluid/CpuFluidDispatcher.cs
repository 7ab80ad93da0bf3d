/*
 * Runs the steps of a grid fluid over arrays of float pixels, sharing the rows among worker
 * threads. Dispatch picks one of the kept job objects, binds its arrays, runs it over the rows and
 * releases it, which applies the written textures. Solve and StepVelocity first offer the work to
 * a version on packed planes and fall back to separate passes when it declines. DrawDye binds,
 * runs and releases the dye pass in the same way. Jobs and dye pass hold their arrays from bind to
 * release, so calls on one dispatcher must not overlap.
 */
using System.Runtime.CompilerServices;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// The fluid's kernels and dye pass on the CPU, over float render textures. Velocity is in grid cells per
/// second (red, green), so a push moves the dye less on a finer grid; pressure and divergence are in red. Samples clamp to the edges and the projected velocity
/// is zero on the border cells: the bowl's wall.
/// </summary>
public sealed class CpuFluidDispatcher : IFluidDispatcher
{
    // Below this many cells a pass is quicker on one thread than shared out.
    private const int ParallelCells = 96 * 96;

    // Past this the fall-off exp(−e) is below 1e−13: nothing a float field would keep.
    private const float NegligibleExponent = 30f;

    private readonly RowWorkers workers;
    /// <summary>
    /// One object per kind of pass, bound anew for each dispatch instead of allocated. Both Jacobi
    /// kernels share one job and differ in the slots and the vector flag they bind.
    /// </summary>
    private readonly AdvectJob advect = new();
    private readonly ForceJob force = new();
    private readonly SetupJob setup = new();
    private readonly FinishJob finish = new();
    private readonly JacobiJob jacobi = new();
    private readonly DyePass dye = new();
    private readonly PlaneJacobi plane;
    private readonly VelocityStep velocity;

    public CpuFluidDispatcher(RowWorkers workers)
    {
        this.workers = workers;
        plane = new PlaneJacobi(workers);
        velocity = new VelocityStep(workers, StepParallelCells);
    }

    // The step is two dozen runs over the rows; from 64² on, shared out they beat one thread.
    private const int StepParallelCells = 64 * 64;

    // Its own threads, fewer than the blits': a step is a few dozen short passes, and more threads than that
    // spend more time meeting than working.
    public static CpuFluidDispatcher Shared { get; } = new(new RowWorkers(Math.Clamp(Environment.ProcessorCount - 1, 0, 7)));

    /// <summary>Threads that share each pass, the caller's included.</summary>
    public int ThreadCount => workers.ThreadCount;

    public void Dispatch(Fluid.Kernels kernel, FluidBindings b, int groupsX, int groupsY, int groupsZ)
    {
        if (groupsZ <= 0) return;
        GridJob job = kernel switch
        {
            Fluid.Kernels.Advect => advect.Bind(b),
            Fluid.Kernels.Force => force.Bind(b),
            Fluid.Kernels.PSetup => setup.Bind(b),
            Fluid.Kernels.PFinish => finish.Bind(b),
            Fluid.Kernels.Jacobi1 => jacobi.Bind(b.X1_in, b.B1_in, b.X1_out, b.Alpha, b.Beta, vector: false),
            Fluid.Kernels.Jacobi2 => jacobi.Bind(b.X2_in, b.B2_in, b.X2_out, b.Alpha, b.Beta, vector: true),
            _ => throw new ArgumentOutOfRangeException(nameof(kernel), kernel, "no such fluid kernel"),
        };
        var size = job.Output;
        if (size == null) throw new ArgumentException($"fluid kernel {kernel}: a buffer is not bound");
        // The full width, even when fewer columns are worked: the jobs use it as the row stride
        // and to find the right border. Cols only limits which columns are written.
        job.Width = size.Width;
        // A group covers 8 by 8 cells and the last may hang over the edge: 13 groups on a width of
        // 100 give min(100, 104) = 100 columns.
        job.Cols = Math.Min(size.Width, groupsX * 8);
        int rows = Math.Min(size.Height, groupsY * 8);
        job.Height = size.Height;
        workers.Run(job, rows, job.Cols * rows >= ParallelCells);
        // Must follow the run, as it applies the output and empties the arrays the rows read and
        // write.
        job.Release();
    }

    /// <summary>A Jacobi solve runs on packed planes in one go when its buffers allow; else pass by pass.</summary>
    public void Solve(Fluid.Kernels kernel, FluidBindings b, RenderTexture first, RenderTexture second, int iterations,
        int groupsX, int groupsY)
    {
        // The vector solve takes its right-hand side from B2_in, the scalar one from B1_in; the
        // group counts turn into cells by the same factor of 8 as in Dispatch.
        bool isVector = kernel == Fluid.Kernels.Jacobi2;
        bool fits = kernel is Fluid.Kernels.Jacobi1 or Fluid.Kernels.Jacobi2 &&
            plane.TrySolve(first, second, isVector ? b.B2_in : b.B1_in, b.Alpha, b.Beta, isVector, iterations, groupsX * 8, groupsY * 8);
        if (!fits)
        {
            IFluidDispatcher.SolvePassByPass(this, kernel, b, first, second, iterations, groupsX, groupsY);
            return;
        }
        // The slots end as the last pass left them.
        if (iterations > 0) IFluidDispatcher.BindJacobi(kernel, b, second, first);
    }

    /// <summary>The velocity's step runs whole on planes when its buffers allow; else pass by pass.</summary>
    public void StepVelocity(Fluid.VFB buffers, FluidBindings b, float viscousAlpha, float cellSize, int iterations,
        int groupsX, int groupsY)
    {
        // The attempt's result decides: only when it returns false do the separate passes run,
        // with the same inputs and the counts still in groups.
        if (!velocity.TryRun(buffers, b, viscousAlpha, cellSize, iterations, groupsX * 8, groupsY * 8))
            IFluidDispatcher.StepVelocityPassByPass(this, buffers, b, viscousAlpha, cellSize, iterations, groupsX, groupsY);
    }

    /// <summary>Ticks each of the whole step's passes took (named by <see cref="StepPhaseName"/>) since they were last cleared.</summary>
    public Span<long> StepPhaseTicks => velocity.PhaseTicks;

    /// <summary>
    /// A number that matches no phase comes back as its digits, as enum formatting does.
    /// </summary>
    public static string StepPhaseName(int phase) => ((VelocityStep.Phase)phase).ToString().ToLowerInvariant();

    public void Copy(RenderTexture source, RenderTexture target)
    {
        var from = source.FloatPixels ?? throw new ArgumentException($"'{source.Name}' is not a float texture");
        var to = target.FloatPixels ?? throw new ArgumentException($"'{target.Name}' is not a float texture");
        // Copies in array order without resampling, up to the shorter length, so cells line up
        // only between textures of equal width.
        Array.Copy(from, to, Math.Min(from.Length, to.Length));
        target.Apply();
    }

    public void DrawDye(RenderTexture source, RenderTexture target, FluidDyeBindings b)
    {
        // The three pixel arrays are fetched before Bind is entered, so a missing texture throws
        // while the pass is still unbound.
        dye.Bind(source, target, b, Pixels(source, "dye"), Pixels(target, "dye"), Pixels(b.VelocityField, "_VelocityField"));
        workers.Run(dye, target.Height, target.Width * target.Height >= ParallelCells);
        dye.Release();
        target.Apply();
    }

    /// <summary>
    /// Turns a missing texture and one without float pixels into the same exception, with the
    /// slot's name to tell which binding was at fault.
    /// </summary>
    private static Color[] Pixels(RenderTexture? t, string slot) =>
        t?.FloatPixels ?? throw new ArgumentException($"fluid buffer '{slot}' is missing or not a float texture");

    /// <summary>Bilinear sample at cell coordinates (cell centres on whole numbers), clamped to the edges.</summary>
    internal static Color Sample(Color[] px, int w, int h, float x, float y)
    {
        Corners(w, h, x, y, out int ia, out int ib, out int ic, out int id, out float fx, out float fy);
        ref readonly var a = ref px[ia];
        ref readonly var bb = ref px[ib];
        ref readonly var c = ref px[ic];
        ref readonly var d = ref px[id];
        float gx = 1f - fx, gy = 1f - fy;
        return new Color(
            (a.R * gx + bb.R * fx) * gy + (c.R * gx + d.R * fx) * fy,
            (a.G * gx + bb.G * fx) * gy + (c.G * gx + d.G * fx) * fy,
            (a.B * gx + bb.B * fx) * gy + (c.B * gx + d.B * fx) * fy,
            (a.A * gx + bb.A * fx) * gy + (c.A * gx + d.A * fx) * fy);
    }

    /// <summary>Red and green of <see cref="Sample"/>, the same sums, without the two channels a velocity leaves 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void SampleVelocity(Color[] px, int w, int h, float x, float y, out float r, out float g)
    {
        Corners(w, h, x, y, out int ia, out int ib, out int ic, out int id, out float fx, out float fy);
        float gx = 1f - fx, gy = 1f - fy;
        r = (px[ia].R * gx + px[ib].R * fx) * gy + (px[ic].R * gx + px[id].R * fx) * fy;
        g = (px[ia].G * gx + px[ib].G * fx) * gy + (px[ic].G * gx + px[id].G * fx) * fy;
    }

    /// <summary>The four cells a clamped bilinear sample reads (lower left, right, upper left, right) and its weights across and up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Corners(int w, int h, float x, float y, out int a, out int b, out int c, out int d, out float fx, out float fy)
    {
        // Clamping comes before the cast, so the indexes stay in range and truncation rounds down.
        // With w = 4, x = 1.25 reads columns 1 and 2 with weight 0.25 on the second; x = 5 becomes
        // 3.
        x = x < 0f ? 0f : x > w - 1 ? w - 1 : x;
        y = y < 0f ? 0f : y > h - 1 ? h - 1 : y;
        int x0 = (int)x, y0 = (int)y;
        // On the last column or row the second neighbour is the cell itself, which keeps the index
        // inside the array.
        int x1 = x0 + 1 < w ? x0 + 1 : x0, y1 = y0 + 1 < h ? y0 + 1 : y0;
        (fx, fy) = (x - x0, y - y0);
        (a, b, c, d) = (y0 * w + x0, y0 * w + x1, y1 * w + x0, y1 * w + x1);
    }

    /// <summary>
    /// Dispatch calls Bind, sets the sizes, runs Rows and then calls Release. Rows can run on
    /// several threads at once, so an implementation only reads its fields and writes only cells of
    /// the rows it was given, toRow excluded.
    /// </summary>
    private abstract class GridJob : IRowJob
    {
        public int Width, Height, Cols;
        public abstract RenderTexture? Output { get; }
        public abstract void Rows(int fromRow, int toRow);
        public abstract void Release();
        protected void Applied(RenderTexture? t) => t?.Apply();
    }

    /// <summary>
    /// Carries the velocity along itself. Samples can fall on any row, so U_in and W_out must be
    /// different textures; otherwise cells already written would be read as old ones.
    /// </summary>
    private sealed class AdvectJob : GridJob
    {
        private RenderTexture? outTex;
        private Color[] u = [], w = [];
        private float dt;

        public AdvectJob Bind(FluidBindings b)
        {
            u = Pixels(b.U_in, "U_in");
            w = Pixels(b.W_out, "W_out");
            outTex = b.W_out;
            dt = b.DeltaTime;
            return this;
        }

        public override RenderTexture? Output => outTex;

        public override void Rows(int fromRow, int toRow)
        {
            int n = Width, h = Height;
            for (int y = fromRow; y < toRow; y++)
            {
                int row = y * n;
                for (int x = 0; x < Cols; x++)
                {
                    var v = u[row + x];
                    // Looks back to where the flow came from, so each cell gets one value. At x =
                    // 10 with a speed of 3 cells per second and dt 0.5 it samples 8.5, halfway
                    // between cells 8 and 9.
                    SampleVelocity(u, n, h, x - v.R * dt, y - v.G * dt, out float r, out float g);
                    w[row + x] = new Color(r, g, 0f, 0f);
                }
            }
        }

        public override void Release()
        {
            // The texture is applied once, after the rows are done; then the references are
            // dropped so the kept job does not hold the buffers alive between dispatches.
            Applied(outTex);
            outTex = null;
            u = w = [];
        }
    }

    /// <summary>
    /// Adds the force vector to each cell, weighted by exp(−exponent · distance²) from the origin.
    /// Distances are measured from cell centres in fractions of the grid's width and height, so the
    /// origin must be given in those too.
    /// </summary>
    private sealed class ForceJob : GridJob
    {
        private RenderTexture? outTex;
        private Color[] src = [], dst = [];
        private float ox, oy, exponent, fx, fy;

        public ForceJob Bind(FluidBindings b)
        {
            src = Pixels(b.W_in, "W_in");
            dst = Pixels(b.W_out, "W_out");
            outTex = b.W_out;
            (ox, oy) = (b.ForceOrigin.X, b.ForceOrigin.Y);
            exponent = b.ForceExponent;
            (fx, fy) = (b.ForceVector.X, b.ForceVector.Y);
            return this;
        }

        public override RenderTexture? Output => outTex;

        public override void Rows(int fromRow, int toRow)
        {
            int n = Width;
            float iw = 1f / Width, ih = 1f / Height;
            // A zero force skips the exponentials, but the cells are still copied, because the
            // next pass reads the output.
            bool push = fx != 0f || fy != 0f;
            for (int y = fromRow; y < toRow; y++)
            {
                int row = y * n;
                float dy = (y + 0.5f) * ih - oy;
                for (int x = 0; x < Cols; x++)
                {
                    var v = src[row + x];
                    // With an exponent of 200, a cell 0.1 away from the origin has e = 2 and takes
                    // about 0.135 of the force.
                    float dx = (x + 0.5f) * iw - ox, e = exponent * (dx * dx + dy * dy);
                    if (push && e < NegligibleExponent)
                    {
                        float k = MathF.Exp(-e);
                        v.R += fx * k;
                        v.G += fy * k;
                    }
                    dst[row + x] = v;
                }
            }
        }

        public override void Release()
        {
            Applied(outTex);
            outTex = null;
            src = dst = [];
        }
    }

    /// <summary>
    /// Writes the divergence of the velocity into red and clears the pressure, so the solve that
    /// follows starts from zero and not from the pressure left by an earlier step.
    /// </summary>
    private sealed class SetupJob : GridJob
    {
        private RenderTexture? divTex, pTex;
        private Color[] w = [], div = [], p = [];

        public SetupJob Bind(FluidBindings b)
        {
            w = Pixels(b.W_in, "W_in");
            div = Pixels(b.DivW_out, "DivW_out");
            p = Pixels(b.P_out, "P_out");
            (divTex, pTex) = (b.DivW_out, b.P_out);
            return this;
        }

        public override RenderTexture? Output => divTex;

        public override void Rows(int fromRow, int toRow)
        {
            int n = Width, h = Height;
            // Taking the grid as one unit across, a cell is 1/n wide and a central difference
            // spans two of them, so dividing by 2/n is multiplying by n/2: 32 for 64 columns.
            float hx = 0.5f * n, hy = 0.5f * h;
            for (int y = fromRow; y < toRow; y++)
            {
                int row = y * n;
                // At the border the missing neighbour is replaced by the cell itself, for rows
                // here and for columns below.
                int down = (y > 0 ? y - 1 : 0) * n, up = (y < h - 1 ? y + 1 : y) * n;
                for (int x = 0; x < Cols; x++)
                {
                    int l = x > 0 ? x - 1 : 0, r = x < n - 1 ? x + 1 : x;
                    // With hx = 32, red of 0.5 on the right and 0.25 on the left, and equal green
                    // above and below, the divergence is 8.
                    float d = (w[row + r].R - w[row + l].R) * hx + (w[up + x].G - w[down + x].G) * hy;
                    div[row + x] = new Color(d, 0f, 0f, 0f);
                    p[row + x] = default;
                }
            }
        }

        public override void Release()
        {
            Applied(divTex);
            Applied(pTex);
            divTex = pTex = null;
            w = div = p = [];
        }
    }

    /// <summary>
    /// Subtracts the pressure gradient from the velocity, with the same half-size factors that the
    /// divergence was built with; the two must change together.
    /// </summary>
    private sealed class FinishJob : GridJob
    {
        private RenderTexture? outTex;
        private Color[] w = [], p = [], u = [];

        public FinishJob Bind(FluidBindings b)
        {
            w = Pixels(b.W_in, "W_in");
            p = Pixels(b.P_in, "P_in");
            u = Pixels(b.U_out, "U_out");
            outTex = b.U_out;
            return this;
        }

        public override RenderTexture? Output => outTex;

        public override void Rows(int fromRow, int toRow)
        {
            int n = Width, h = Height;
            float hx = 0.5f * n, hy = 0.5f * h;
            for (int y = fromRow; y < toRow; y++)
            {
                int row = y * n;
                bool edgeRow = y == 0 || y == h - 1;
                int down = (y > 0 ? y - 1 : 0) * n, up = (y < h - 1 ? y + 1 : y) * n;
                for (int x = 0; x < Cols; x++)
                {
                    // Border cells become zero and leave before any neighbour is read, so x − 1
                    // and x + 1 below stay inside the row.
                    if (edgeRow || x == 0 || x == n - 1)
                    {
                        u[row + x] = default;
                        continue;
                    }
                    var v = w[row + x];
                    u[row + x] = new Color(
                        v.R - (p[row + x + 1].R - p[row + x - 1].R) * hx,
                        v.G - (p[up + x].R - p[down + x].R) * hy, 0f, 0f);
                }
            }
        }

        public override void Release()
        {
            Applied(outTex);
            outTex = null;
            w = p = u = [];
        }
    }

    /// <summary>One Jacobi iteration of (x_l + x_r + x_b + x_t + alpha · b) / beta, on red alone or red and green.</summary>
    private sealed class JacobiJob : GridJob
    {
        /// <summary>
        /// Input and output must be different textures: each new value needs its neighbours from
        /// the previous iteration, and writing in place would mix the two.
        /// </summary>
        private RenderTexture? outTex;
        private Color[] x = [], b = [], o = [];
        private float alpha, invBeta;
        private bool vector;

        public JacobiJob Bind(RenderTexture? xIn, RenderTexture? bIn, RenderTexture? xOut, float a, float beta, bool vector)
        {
            x = Pixels(xIn, vector ? "X2_in" : "X1_in");
            b = Pixels(bIn, vector ? "B2_in" : "B1_in");
            o = Pixels(xOut, vector ? "X2_out" : "X1_out");
            outTex = xOut;
            alpha = a;
            // Divides once here so each cell only multiplies; beta must not be zero.
            invBeta = 1f / beta;
            this.vector = vector;
            return this;
        }

        public override RenderTexture? Output => outTex;

        public override void Rows(int fromRow, int toRow)
        {
            int n = Width, h = Height;
            for (int y = fromRow; y < toRow; y++)
            {
                int row = y * n;
                int down = (y > 0 ? y - 1 : 0) * n, up = (y < h - 1 ? y + 1 : y) * n;
                // The edge columns clamp their outer neighbour; the inner ones need no test.
                Cell(row, 0, row, row + (n > 1 ? 1 : 0), down, up);
                // Cols may end before the right border. For n = 100, Cols = 100 does columns 1 to
                // 98 here and 99 below; Cols = 96 does 1 to 95 and no right edge.
                int last = Math.Min(Cols, n - 1);
                for (int i = 1; i < last; i++) Cell(row, i, row + i - 1, row + i + 1, down + i, up + i);
                // A grid one column wide was finished by the first call, hence the test on n.
                if (Cols == n && n > 1) Cell(row, n - 1, row + n - 2, row + n - 1, down + n - 1, up + n - 1);
            }
        }

        /// <summary>
        /// The four neighbours come as whole indexes into x, already clamped by the caller, while i
        /// is only the column. Neighbours 1, 2, 3 and 4 with alpha −1, b = 2 and beta 4 give (10 −
        /// 2) / 4 = 2.
        /// </summary>
        private void Cell(int row, int i, int l, int r, int b0, int t0)
        {
            ref readonly var xl = ref x[l];
            ref readonly var xr = ref x[r];
            ref readonly var xb = ref x[b0];
            ref readonly var xt = ref x[t0];
            ref readonly var bc = ref b[row + i];
            float red = (xl.R + xr.R + xb.R + xt.R + alpha * bc.R) * invBeta;
            // The scalar solve writes zero to green, so its output carries nothing there.
            float green = vector ? (xl.G + xr.G + xb.G + xt.G + alpha * bc.G) * invBeta : 0f;
            o[row + i] = new Color(red, green, 0f, 0f);
        }

        public override void Release()
        {
            Applied(outTex);
            outTex = null;
            x = b = o = [];
        }
    }
}
