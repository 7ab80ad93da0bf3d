namespace Glossworks.Engine;

/// <summary>
/// An ordered list of items that remember their own slot, so removal is O(1) and safe during iteration (the
/// slot is emptied and the list compacted later). Adding and compacting allocate nothing once grown.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private readonly List<T?> items;
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private int holes;

    public SlotList(Func<T, int> getSlot, Action<T, int> setSlot, int capacity = 0)
    {
        items = new List<T?>(capacity);
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count;

    public int LiveCount => items.Count - holes;

    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (getSlot(item) >= 0) return;
        setSlot(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item)
    {
        int s = getSlot(item);
        if (s < 0 || s >= items.Count || items[s] != item) return;
        items[s] = null;
        setSlot(item, -1);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var item = items[r];
            if (item == null) continue;
            items[w] = item;
            setSlot(item, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var item in items)
            if (item != null) setSlot(item, -1);
        items.Clear();
        holes = 0;
    }
}
