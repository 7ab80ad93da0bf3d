namespace Glossworks.Engine;

/// <summary>
/// One curve of a clip: which object (a path below the animator's object, "" for that object), which
/// component (a type name; optional for "position", "rotation", "scale" and "active", and for a property only
/// one component of the object has) and which property with its channel ("position.y", "color.a", "enabled").
/// </summary>
public sealed class ClipCurve
{
    public string path = "";
    public string? component;
    public string property = "";
    public AnimationCurve curve = new();

    public ClipCurve() { }

    public ClipCurve(string path, string property, AnimationCurve curve, string? component = null)
    {
        this.path = path;
        this.property = property;
        this.curve = curve;
        this.component = component;
    }
}

/// <summary>
/// At a time of the clip, calls the public method of that name on every component of the animator's object
/// that has one. A method with one parameter gets <see cref="intArg"/>, <see cref="floatArg"/>,
/// <see cref="stringArg"/> or <see cref="boolArg"/> by its parameter's type.
/// </summary>
public sealed class ClipEvent
{
    public float time;
    public string function = "";
    public int intArg;
    public float floatArg;
    public string stringArg = "";
    public bool boolArg;

    public ClipEvent() { }

    public ClipEvent(float time, string function)
    {
        this.time = time;
        this.function = function;
    }
}

/// <summary>
/// Curves over time and events at times ("name.clip.json"). The length is the last key or event time unless
/// given; a looping clip starts over at its end.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Shortest length used to measure normalized time, so a one-key pose still ends.</summary>
    public const float MinimumLength = 1f / 60f;

    /// <summary>Seconds; 0 means "up to the last key or event".</summary>
    public float length;
    public bool loop;
    public List<ClipCurve> curves = new();
    public List<ClipEvent> events = new();

    private bool prepared;

    /// <summary>Problems already reported for this clip, so each is logged once.</summary>
    internal readonly HashSet<string> reported = new();

    public AnimationClip() { }

    public AnimationClip(string name) { Name = name; }

    /// <summary>The clip's length in seconds, never below <see cref="MinimumLength"/>.</summary>
    public float Length
    {
        get
        {
            float l = length;
            if (l <= 0f)
            {
                foreach (var c in curves) l = MathF.Max(l, c.curve?.EndTime ?? 0f);
                foreach (var e in events) l = MathF.Max(l, e.time);
            }
            return MathF.Max(l, MinimumLength);
        }
    }

    /// <summary>Events in time order (sorted once, on first use).</summary>
    internal List<ClipEvent> SortedEvents
    {
        get
        {
            if (!prepared)
            {
                // Stable: events at the same time keep their written order. Sorted in place, as a clip's first
                // play happens in a frame and a sorted copy would be made there.
                for (int i = 1; i < events.Count; i++)
                {
                    var e = events[i];
                    int j = i - 1;
                    for (; j >= 0 && events[j].time.CompareTo(e.time) > 0; j--) events[j + 1] = events[j];
                    events[j + 1] = e;
                }
                prepared = true;
            }
            return events;
        }
    }

    /// <summary>Call after changing <see cref="events"/> of a clip already in use.</summary>
    public void EventsChanged() => prepared = false;
}
