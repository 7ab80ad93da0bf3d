using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// Carries the dye one step along the velocity field, pulls it towards the paint colour around the force origin
/// and fades it. A texel is one vector of four floats, so each bilinear sample is four loads and a handful of
/// vector sums; where a texel samples the velocity grid depends on its column and row alone, so that is
/// worked out once per column (when the sizes change) and once per row, and the velocity is weighed between
/// its two grid rows once per dye row.
/// </summary>
internal sealed class DyePass : IRowJob
{
    // Past this the fall-off exp(−e) is below 1e−13: nothing a float field would keep.
    private const float NegligibleExponent = 30f;

    private Color[] src = [], dst = [], vel = [];
    private int w, h, vw, vh;
    private float dtX, dtY, ox, oy, exponent, keep;
    private bool inject;
    private Vector128<float> paint;
    // Per dye column: its u, and the two velocity columns it samples with the weight of the second.
    private float[] colU = [], colFx = [];
    // Per dye column this step: the fall-off exponent of its distance from the origin across, and exp of minus it.
    // exp(−a − b) = exp(−a)·exp(−b): the round mark is a column factor times a row factor.
    private float[] colE = [], colK = [];
    private int[] colX0 = [], colX1 = [];
    private int tableW, tableVw;

    // The velocity along one dye row, already weighed between its two grid rows: one per thread, as rows are shared.
    [ThreadStatic] private static Vector128<float>[]? rowFlow;
    // Its red and green apart, for the rows' vectors.
    [ThreadStatic] private static float[]? flowRed, flowGreen;

    private readonly bool vectors;

    /// <param name="vectors">Works out where texels came from eight at a time where the processor can; else one by one.</param>
    public DyePass(bool vectors = true) { this.vectors = vectors && Avx2.IsSupported; }

    public void Bind(RenderTexture source, RenderTexture target, FluidDyeBindings b, Color[] sourcePx, Color[] targetPx, Color[] velocityPx)
    {
        if (source.Width != target.Width || source.Height != target.Height)
            throw new ArgumentException($"the dye '{source.Name}' and '{target.Name}' differ in size");
        (src, dst, vel) = (sourcePx, targetPx, velocityPx);
        (w, h) = (target.Width, target.Height);
        (vw, vh) = (b.VelocityField!.Width, b.VelocityField.Height);
        float dt = b.DeltaTime;
        // The velocity is in grid cells: a cell of the grid spans several texels of the dye.
        (dtX, dtY) = (dt / vw, dt / vh);
        (ox, oy) = (b.ForceOrigin.X, b.ForceOrigin.Y);
        exponent = b.ForceExponent;
        // The origin is moved far away to stop the injection; exp of minus a huge number is 0 anyway.
        inject = MathF.Abs(ox) < 4f && MathF.Abs(oy) < 4f;
        var p = b.PaintColor;
        paint = Vector128.Create(p.R, p.G, p.B, p.A);
        keep = MathF.Pow(Math.Clamp(b.FadePower, 0f, 1f), dt * 60f);
        if (tableW != w || tableVw != vw) BuildColumns();
        if (inject)
            for (int x = 0; x < w; x++)
            {
                float dx = colU[x] - ox;
                colE[x] = exponent * (dx * dx);
                colK[x] = MathF.Exp(-colE[x]);
            }
    }

    /// <summary>The column tables for these sizes, in arrays kept across sizes (fluids of two grids share the pass).</summary>
    private void BuildColumns()
    {
        if (colU.Length < w)
        {
            colU = new float[w];
            colFx = new float[w];
            colX0 = new int[w];
            colX1 = new int[w];
            colE = new float[w];
            colK = new float[w];
        }
        float iw = 1f / w;
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) * iw;
            colU[x] = u;
            (colX0[x], colX1[x], colFx[x]) = Axis(u * vw - 0.5f, vw);
        }
        (tableW, tableVw) = (w, vw);
    }

    /// <summary>The two texels a clamped bilinear sample reads along one axis, and the weight of the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (int i0, int i1, float f) Axis(float x, int size)
    {
        x = x < 0f ? 0f : x > size - 1 ? size - 1 : x;
        int i0 = (int)x;
        return (i0, i0 + 1 < size ? i0 + 1 : i0, x - i0);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rows(int fromRow, int toRow)
    {
        float ih = 1f / h;
        ref Color v0 = ref MemoryMarshal.GetArrayDataReference(vel);
        var flowRow = rowFlow is { } kept && kept.Length >= vw ? kept : rowFlow = new Vector128<float>[vw];
        if (vectors && (flowRed?.Length ?? 0) < vw) (flowRed, flowGreen) = (new float[vw], new float[vw]);
        for (int y = fromRow; y < toRow; y++)
        {
            float v = (y + 0.5f) * ih;
            var (vy0, vy1, vfy) = Axis(v * vh - 0.5f, vh);
            int vr0 = vy0 * vw, vr1 = vy1 * vw;
            float vgy = 1f - vfy;
            for (int vx = 0; vx < vw; vx++)
            {
                var a = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref v0, vr0 + vx));
                var c = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref v0, vr1 + vx));
                flowRow[vx] = a * vgy + c * vfy;
            }
            var row = new DyeRow(y, v);
            float dy = v - oy;
            row.E = exponent * (dy * dy);
            row.Injects = inject && row.E < NegligibleExponent;
            row.K = row.Injects ? MathF.Exp(-row.E) : 0f;
            int x = 0;
            if (vectors)
            {
                for (int vx = 0; vx < vw; vx++) (flowRed![vx], flowGreen![vx]) = (flowRow[vx].ToScalar(), flowRow[vx].GetElement(1));
                x = EightsOfTexels(in row);
            }
            for (; x < w; x++)
            {
                float u = colU[x];
                float fx = colFx[x];
                var flow = flowRow[colX0[x]] * (1f - fx) + flowRow[colX1[x]] * fx;
                float bu = u - flow.ToScalar() * dtX, bv = v - flow.GetElement(1) * dtY;
                var (sx0, sx1, sfx) = Axis(bu * w - 0.5f, w);
                var (sy0, sy1, sfy) = Axis(bv * h - 0.5f, h);
                Texel(in row, x, sy0 * w + sx0, sy0 * w + sx1, sy1 * w + sx0, sy1 * w + sx1, sfx, sfy, 1f - sfy);
            }
        }
    }

    /// <summary>What every texel of one dye row shares: its place, and its factor of the painted mark.</summary>
    private struct DyeRow(int y, float v)
    {
        public readonly int Start = y;
        public readonly float V = v;
        public float E, K;
        public bool Injects;
    }

    /// <summary>Samples the dye where a texel came from, paints and fades it, and writes it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Texel(in DyeRow row, int x, int ia, int ib, int ic, int id, float fx, float fy, float gy)
    {
        var c = Bilinear(ref MemoryMarshal.GetArrayDataReference(src), ia, ib, ic, id, fx, fy, gy);
        if (row.Injects && colE[x] + row.E < NegligibleExponent)
        {
            float k = colK[x] * row.K;
            if (k > 1f) k = 1f;
            c += (paint - c) * k;
        }
        Unsafe.As<Color, Vector128<float>>(ref dst[row.Start * w + x]) = c * keep;
    }

    /// <summary>
    /// Where the texels of one row came from, eight at a time and as far as whole vectors go (the same operations
    /// lane by lane as one texel's); each is then sampled and written as one. Returns where it stopped.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private unsafe int EightsOfTexels(in DyeRow row)
    {
        int x = 0;
        var one = Vector256.Create(1f);
        var half = Vector256.Create(0.5f);
        var zero = Vector256<float>.Zero;
        var (vdtX, vdtY, vv) = (Vector256.Create(dtX), Vector256.Create(dtY), Vector256.Create(row.V));
        var (fw, fh) = (Vector256.Create((float)w), Vector256.Create((float)h));
        var (lastX, lastY) = (Vector256.Create((float)(w - 1)), Vector256.Create((float)(h - 1)));
        var (lastCol, lastRow, width) = (Vector256.Create(w - 1), Vector256.Create(h - 1), Vector256.Create(w));
        int* at = stackalloc int[4 * 8];
        float* weights = stackalloc float[3 * 8];
        fixed (float* us = colU, fxs = colFx, red = flowRed, green = flowGreen)
        fixed (int* x0s = colX0, x1s = colX1)
        {
            for (; x + 8 <= w; x += 8)
            {
                var fx = Avx.LoadVector256(fxs + x);
                var gx = Avx.Subtract(one, fx);
                var (c0, c1) = (Avx.LoadVector256(x0s + x), Avx.LoadVector256(x1s + x));
                var flowX = Avx.Add(Avx.Multiply(Avx2.GatherVector256(red, c0, 4), gx), Avx.Multiply(Avx2.GatherVector256(red, c1, 4), fx));
                var flowY = Avx.Add(Avx.Multiply(Avx2.GatherVector256(green, c0, 4), gx), Avx.Multiply(Avx2.GatherVector256(green, c1, 4), fx));
                var bu = Avx.Subtract(Avx.LoadVector256(us + x), Avx.Multiply(flowX, vdtX));
                var bv = Avx.Subtract(vv, Avx.Multiply(flowY, vdtY));
                var (sx0, sx1, sfx) = Axis(Avx.Subtract(Avx.Multiply(bu, fw), half), lastX, lastCol, zero);
                var (sy0, sy1, sfy) = Axis(Avx.Subtract(Avx.Multiply(bv, fh), half), lastY, lastRow, zero);
                var (below, above) = (Avx2.MultiplyLow(sy0, width), Avx2.MultiplyLow(sy1, width));
                Avx.Store(at, Avx2.Add(below, sx0));
                Avx.Store(at + 8, Avx2.Add(below, sx1));
                Avx.Store(at + 16, Avx2.Add(above, sx0));
                Avx.Store(at + 24, Avx2.Add(above, sx1));
                Avx.Store(weights, sfx);
                Avx.Store(weights + 8, sfy);
                Avx.Store(weights + 16, Avx.Subtract(one, sfy));
                for (int j = 0; j < 8; j++)
                    Texel(in row, x + j, at[j], at[8 + j], at[16 + j], at[24 + j], weights[j], weights[8 + j], weights[16 + j]);
            }
        }
        return x;
    }

    /// <summary><see cref="Axis(float, int)"/> on eight places: clamped as there, a NaN landing on texel 0 as the scalar conversion puts it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<int> i0, Vector256<int> i1, Vector256<float> f) Axis(Vector256<float> x, Vector256<float> last,
        Vector256<int> lastIndex, Vector256<float> zero)
    {
        x = Avx.BlendVariable(x, zero, Avx.CompareLessThan(x, zero));
        x = Avx.BlendVariable(x, last, Avx.CompareGreaterThan(x, last));
        var i0 = Avx2.Max(Avx.ConvertToVector256Int32WithTruncation(x), Vector256<int>.Zero);
        return (i0, Avx2.Min(Avx2.Add(i0, Vector256<int>.One), lastIndex), Avx.Subtract(x, Avx.ConvertToVector256Single(i0)));
    }

    /// <summary>(a·(1−fx) + b·fx)·(1−fy) + (c·(1−fx) + d·fx)·fy on all four channels at once.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Bilinear(ref Color px, int ia, int ib, int ic, int id, float fx, float fy, float gy)
    {
        float gx = 1f - fx;
        var a = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref px, ia));
        var b = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref px, ib));
        var c = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref px, ic));
        var d = Unsafe.As<Color, Vector128<float>>(ref Unsafe.Add(ref px, id));
        return (a * gx + b * fx) * gy + (c * gx + d * fx) * fy;
    }

    public void Release() => src = dst = vel = [];
}
