namespace Glossworks.Engine.Raylib;

/// <summary>
/// The order a camera's draws go to the GPU in, with the program each draws with. The draw list sorts opaque
/// draws by shader name and then front to back, but a shader with a switch is two programs, so its draws would
/// alternate between them. On the software renderer a change of program costs about as much as a small draw, so
/// within a run of one queue and shader whose draws change program <see cref="MinChanges"/> times or more, the
/// draws of one program go together, each program's still front to back, in the order the programs first appear.
/// A run that changes program only a few times keeps strict front-to-back order: moving a near draw behind far
/// ones would cost more in hidden pixels than the few changes save. Transparent draws keep the list's order: their
/// blending depends on it.
/// </summary>
internal sealed class ProgramGrouping
{
    /// <summary>The program changes in a run's list order from which the run is grouped.</summary>
    public const int MinChanges = 4;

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
        int changes = 0;
        for (int i = start + 1; i < end; i++)
            if (programs[i] != programs[i - 1]) changes++;
        if (changes < MinChanges) return;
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
        var span = keys.AsSpan(start, end - start);
        span.Sort();
        for (int i = 0; i < span.Length; i++) order[start + i] = (int)(span[i] & 0xFFFFFFFF);
    }
}
