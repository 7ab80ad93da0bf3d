namespace Glossworks.Engine;

/// <summary>
/// Runs the audio backend after the late-frame hooks: tells it whether the listener hears anything and
/// advances every voice by the frame's real time. When the world ends, its sources' voices are freed.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private readonly SlotList<AudioSource> sources = new(s => s.systemSlot, (s, v) => s.systemSlot = v);
    private readonly SlotList<AudioListener> listeners = new(l => l.systemSlot, (l, v) => l.systemSlot = v);
    private int listenersAlive;

    public override int Order => 300;

    public bool Paused { get; set; }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Whether sound is heard: a listener is on, or there is none at all.</summary>
    public bool Audible => listeners.LiveCount > 0 || listenersAlive == 0;

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l) => listeners.Add(l);

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void ListenerCreated() => listenersAlive++;

    internal void ListenerDestroyed() => listenersAlive = Math.Max(0, listenersAlive - 1);

    public override void AfterLateFrame()
    {
        var backend = AudioOutput.Backend;
        backend.SetListener(Audible, Paused, MasterVolume);
        backend.Update(Time.UnscaledDeltaTime);
        sources.Compact();
        listeners.Compact();
    }

    public override void Dispose()
    {
        for (int i = 0; i < sources.Count; i++) sources[i]?.ReleaseVoices();
        sources.Clear();
        listeners.Clear();
        AudioOutput.Backend.SetListener(true, false, 1f);
    }
}
