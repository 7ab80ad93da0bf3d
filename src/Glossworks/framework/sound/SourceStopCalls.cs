namespace Glossworks;

/// <summary>
/// Stop calls for pooled sound sources (<see cref="AudioSourceCtrl.onStoppedSound"/>) that tell the owner which
/// source stopped: each is made once and handed out again, where a lambda over the source at every play is an
/// allocation. A call is free again once its source no longer holds it (it fired, or the source was replayed).
/// </summary>
public sealed class SourceStopCalls
{
    private sealed class Entry
    {
        public AudioSourceCtrl? source;
        public Action call = null!;
    }

    private readonly Action<AudioSourceCtrl> stopped;
    private readonly List<Entry> entries = new(4);

    public SourceStopCalls(Action<AudioSourceCtrl> stopped, int ahead = 2)
    {
        this.stopped = stopped;
        for (int i = 0; i < ahead; i++) entries.Add(NewEntry());
    }

    /// <summary>The call to give <paramref name="source"/>: it reports that source to the owner when it stops.</summary>
    public Action For(AudioSourceCtrl source)
    {
        foreach (var e in entries)
            if (e.source == source) return e.call;
        foreach (var e in entries)
        {
            if (e.source != null && e.source.onStoppedSound == e.call) continue;
            e.source = source;
            return e.call;
        }
        var made = NewEntry();
        made.source = source;
        entries.Add(made);
        return made.call;
    }

    private Entry NewEntry()
    {
        var e = new Entry();
        e.call = () =>
        {
            if (e.source != null) stopped(e.source);
        };
        return e;
    }
}
