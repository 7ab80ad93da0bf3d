namespace Glossworks.Engine;

/// <summary>
/// One of a mesh's per-vertex or index arrays: an array it keeps and a count of the items in use, so a mesh
/// written again and again (a cut piece taken from a pool) fills the room it has instead of making arrays.
/// </summary>
internal struct MeshStream<T>
{
    private T[]? items;
    private int count;

    public readonly int Count => count;

    public readonly int Capacity => items?.Length ?? 0;

    public readonly ReadOnlySpan<T> Span => items.AsSpan(0, count);

    /// <summary>Takes the array as it is (no copy): the caller may still edit it in place.</summary>
    public void Assign(T[]? array)
    {
        items = array ?? Array.Empty<T>();
        count = items.Length;
    }

    /// <summary>Copies the items into the kept array, growing it only when it is too small.</summary>
    public void CopyFrom(ReadOnlySpan<T> source)
    {
        if (Capacity < source.Length) items = new T[source.Length];
        source.CopyTo(items);
        count = source.Length;
    }

    /// <summary>Room for at least <paramref name="capacity"/> items; what is in use is kept.</summary>
    public void Reserve(int capacity)
    {
        if (Capacity >= capacity) return;
        var grown = new T[capacity];
        Span.CopyTo(grown);
        items = grown;
    }

    /// <summary>
    /// An array of exactly <see cref="Count"/> items. It is the kept array itself (cut to size the first time it
    /// is asked for after a shorter write), so editing it in place and marking the mesh changed still works.
    /// </summary>
    public T[] Exact()
    {
        if (items == null) items = Array.Empty<T>();
        else if (items.Length != count) items = Span.ToArray();
        return items;
    }
}
