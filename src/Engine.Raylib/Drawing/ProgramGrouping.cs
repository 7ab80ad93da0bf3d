namespace Glossworks.Engine.Raylib;

/// <summary>
/// The order a camera's draws go to the GPU in, with the program each draws with. The draw list sorts opaque
/// draws by shader name and then front to back, but a shader with a switch is two programs, so its draws would
/// alternate between them. On the software renderer a change of program costs far more than the early depth
/// rejection a strict front-to-back order wins, so within each run of one queue and shader the draws of one
/// program go together, each program's still front to back, in the order the programs first appear. Transparent
/// draws keep the list's order: their blending depends on it.
/// </summary>
internal sealed class ProgramGrouping
{
    private int[] order = new int[64];
    private long[] keys = new long[64];
    private GpuShader?[] programs = new GpuShader?[64];
    private readonly GpuShader?[] runPrograms = new GpuShader?[8];
    private int count;

    /// <summary>Indices into the arranged items, in the order to draw them.</summary>
    public ReadOnlySpan<int> Order => order.AsSpan(0, count);

    /// <summary>The program the item at that index of the arranged items draws with (null: it cannot be drawn).</summary>
    public GpuShader? ProgramOf(int item) => programs[item];

    /// <summary>Arranges the items of a sorted draw list; allocates nothing once its arrays have grown.</summary>
    public void Arrange(ReadOnlySpan<DrawItem> items, Func<Material, GpuShader?> programOf)
    {
        count = items.Length;
        if (order.Length < count)
        {
            int size = Math.Max(count, order.Length * 2);
            order = new int[size];
            keys = new long[size];
            programs = new GpuShader?[size];
        }
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            programs[i] = programOf(items[i].Material);
        }
        Array.Clear(programs, count, programs.Length - count); // no stale program keeps a freed one alive

        int start = 0;
        while (start < count)
        {
            int end = start + 1;
            var first = items[start].Material;
            if (!first.IsTransparent)
                while (end < count && SameRun(first, items[end].Material)) end++;
            if (end - start > 1) GroupRun(start, end);
            start = end;
        }
    }

    private static bool SameRun(Material a, Material b) =>
        !b.IsTransparent && a.RenderQueue == b.RenderQueue && string.Equals(a.Shader, b.Shader, StringComparison.Ordinal);

    // Each draw's key is its program's rank in the run, then its place: a stable grouping.
    private void GroupRun(int start, int end)
    {
        int distinct = 0;
        for (int i = start; i < end; i++)
        {
            var p = programs[i];
            int rank = Array.IndexOf(runPrograms, p, 0, distinct);
            if (rank < 0)
            {
                // More programs than a switch makes: the rest share the last rank, in their list order.
                rank = distinct < runPrograms.Length ? distinct : runPrograms.Length - 1;
                if (distinct < runPrograms.Length) runPrograms[distinct++] = p;
            }
            keys[i] = ((long)rank << 32) | (uint)i;
        }
        Array.Clear(runPrograms);
        if (distinct < 2) return;
        var span = keys.AsSpan(start, end - start);
        span.Sort();
        for (int i = 0; i < span.Length; i++) order[start + i] = (int)(span[i] & 0xFFFFFFFF);
    }
}
