/*
 * Presents a stretch of a shared list as a read-only list without copying any pair. The struct
 * holds the list, a start and a count, and its indexer maps an index onto the list. The enumerator
 * keeps a copy of the view and reads through that indexer, so bounds are checked in one place.
 */
namespace Glossworks;

/// <summary>An analytics record's parameters, in the order they were sent: a stretch of the log's one list.</summary>
public readonly struct AnalyticsParameters : IReadOnlyList<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>>? all;
    private readonly int first;

    internal AnalyticsParameters(List<KeyValuePair<string, object?>> all, int first, int count)
    {
        this.all = all;
        this.first = first;
        Count = count;
    }

    public int Count { get; }

    /// <summary>
    /// The unsigned compare also rejects negative indexes. With first 10 and Count 3, index 2 reads
    /// all[12] and index 3 throws. A default value has Count 0, so its null list is never read.
    /// </summary>
    public KeyValuePair<string, object?> this[int index] =>
        (uint)index < (uint)Count ? all![first + index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, object?>> IEnumerable<KeyValuePair<string, object?>>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<string, object?>>
    {
        private readonly AnalyticsParameters owner;
        private int index;

        internal Enumerator(AnalyticsParameters owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly KeyValuePair<string, object?> Current => owner[index];

        readonly object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.Count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
