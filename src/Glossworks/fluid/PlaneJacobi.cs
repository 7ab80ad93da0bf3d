using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Glossworks.Engine;

namespace Glossworks.StableFluids;

/// <summary>
/// A whole Jacobi solve on packed planes of floats: the buffers hold four floats a cell of which a solve reads one
/// (pressure) or two (velocity), so each pass over them moved four to eight times the data it needed and a pass
/// was a handful of cells per vector. The planes are packed once, iterated, and both last results written back,
/// cell for cell what the passes one by one give (the same sums in the same order).
/// </summary>
internal sealed class PlaneJacobi : IRowJob
{
    private enum Phase { Pack, Iterate, Unpack }

    // A pass of a plane solve is cheap per cell: below this many cells one thread beats sharing it out.
    private const int ParallelCells = 192 * 192;

    private readonly RowWorkers workers;
    private float[] bR = [], bG = [];
    // Plane 0 is the first buffer's, plane 1 the second's; iteration k reads plane (k − 1) % 2 and writes k % 2.
    private readonly float[][] red = [[], []], green = [[], []];
    private Phase phase;
    private int n, h, from;
    private bool vector;
    private float alpha, invBeta;
    private Color[] first = [], second = [], b = [];

    public PlaneJacobi(RowWorkers workers) { this.workers = workers; }

    /// <summary>False when the buffers do not fit a plane solve; the caller then runs the passes one by one.</summary>
    public bool TrySolve(RenderTexture firstTex, RenderTexture secondTex, RenderTexture? bTex, float a, float beta,
        bool isVector, int iterations, int cols, int rows)
    {
        if (bTex == null || ReferenceEquals(bTex, firstTex) || ReferenceEquals(bTex, secondTex) || ReferenceEquals(firstTex, secondTex))
            return false;
        int w = firstTex.Width, ht = firstTex.Height;
        if (w < 2 || cols < w || rows < ht || secondTex.Width != w || secondTex.Height != ht || bTex.Width != w || bTex.Height != ht)
            return false;
        if (firstTex.FloatPixels is not { } f || secondTex.FloatPixels is not { } s || bTex.FloatPixels is not { } bb)
            return false;
        if (iterations <= 0) return true;

        (first, second, b) = (f, s, bb);
        (n, h, vector, alpha, invBeta) = (w, ht, isVector, a, 1f / beta);
        Grow(w * ht);
        bool parallel = w * ht >= ParallelCells;
        try
        {
            phase = Phase.Pack;
            workers.Run(this, h, parallel);
            phase = Phase.Iterate;
            for (int k = 0; k < 2 * iterations; k++)
            {
                from = k & 1;
                workers.Run(this, h, parallel);
            }
            phase = Phase.Unpack;
            workers.Run(this, h, parallel);
        }
        finally
        {
            first = second = b = [];
        }
        firstTex.Apply();
        secondTex.Apply();
        return true;
    }

    /// <summary>Planes for that many cells; larger ones are kept, so fluids of two sizes never make new ones.</summary>
    private void Grow(int cells)
    {
        if (bR.Length >= cells) return;
        bR = new float[cells];
        bG = new float[cells];
        for (int i = 0; i < 2; i++)
        {
            red[i] = new float[cells];
            green[i] = new float[cells];
        }
    }

    public void Rows(int fromRow, int toRow)
    {
        switch (phase)
        {
            case Phase.Pack:
                Pack(fromRow * n, toRow * n);
                break;
            case Phase.Unpack:
                Unpack(fromRow * n, toRow * n);
                break;
            default:
                for (int y = fromRow; y < toRow; y++)
                {
                    Row(red[from], bR, red[1 - from], y, n, h, alpha, invBeta);
                    if (vector) Row(green[from], bG, green[1 - from], y, n, h, alpha, invBeta);
                }
                break;
        }
    }

    private void Pack(int start, int end)
    {
        var r0 = red[0];
        var g0 = green[0];
        for (int i = start; i < end; i++)
        {
            ref readonly var c = ref first[i];
            ref readonly var bc = ref b[i];
            r0[i] = c.R;
            bR[i] = bc.R;
            g0[i] = c.G;
            bG[i] = bc.G;
        }
    }

    private void Unpack(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            first[i] = new Color(red[0][i], vector ? green[0][i] : 0f, 0f, 0f);
            second[i] = new Color(red[1][i], vector ? green[1][i] : 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// (x_l + x_r + x_b + x_t + a · b) · ib along row <paramref name="y"/> of an <paramref name="n"/> × <paramref name="h"/>
    /// plane (n ≥ 2), neighbours clamped at the edges.
    /// </summary>
    internal static void Row(float[] x, float[] bb, float[] o, int y, int n, int h, float a, float ib)
    {
        int row = y * n;
        Row(x, row, (y > 0 ? y - 1 : 0) * n, (y < h - 1 ? y + 1 : y) * n, bb, row, o, row, n, a, ib);
    }

    /// <summary>
    /// One row of a Jacobi pass wherever its rows lie: x's row and the ones below and above it start at
    /// <paramref name="centre"/>, <paramref name="down"/> and <paramref name="up"/>, b's at <paramref name="bRow"/>, the
    /// output's at <paramref name="oRow"/>. The ends clamp their outer neighbour; the cells between need no test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Row(float[] x, int centre, int down, int up, float[] bb, int bRow, float[] o, int oRow, int n, float a, float ib)
    {
        o[oRow] = (x[centre] + x[centre + 1] + x[down] + x[up] + a * bb[bRow]) * ib;
        int i = 1, last = n - 1;
        ref float xs = ref MemoryMarshal.GetArrayDataReference(x);
        ref float bs = ref MemoryMarshal.GetArrayDataReference(bb);
        ref float os = ref MemoryMarshal.GetArrayDataReference(o);
        var va = new Vector<float>(a);
        var vib = new Vector<float>(ib);
        for (; i + Vector<float>.Count <= last; i += Vector<float>.Count)
        {
            var l = Vector.LoadUnsafe(ref xs, (nuint)(centre + i - 1));
            var r = Vector.LoadUnsafe(ref xs, (nuint)(centre + i + 1));
            var d = Vector.LoadUnsafe(ref xs, (nuint)(down + i));
            var t = Vector.LoadUnsafe(ref xs, (nuint)(up + i));
            var bc = Vector.LoadUnsafe(ref bs, (nuint)(bRow + i));
            ((l + r + d + t + va * bc) * vib).StoreUnsafe(ref os, (nuint)(oRow + i));
        }
        for (; i < last; i++)
            o[oRow + i] = (x[centre + i - 1] + x[centre + i + 1] + x[down + i] + x[up + i] + a * bb[bRow + i]) * ib;
        o[oRow + last] = (x[centre + last - 1] + x[centre + last] + x[down + last] + x[up + last] + a * bb[bRow + last]) * ib;
    }
}
