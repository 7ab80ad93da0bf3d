/*
 * Keeps voices in a growing array whose indexes are the voice ids. Create hands out an id, Start
 * and Stop change its state, Advance moves the playing ones, and Release makes the id available
 * again. Backends also write fields directly through the ref indexer.
 */
namespace Glossworks.Engine;

/// <summary>State of every voice and how it runs on over time; the same for every backend.</summary>
public sealed class VoiceTable
{
    public struct Voice
    {
        public bool inUse;
        public AudioClip? clip;
        public double position;
        public bool started;
        public bool paused;
        public bool loop;
        public float volume;
        public float pitch;
        /// <summary>Counts starts, so a backend can tell a restart from the same play going on.</summary>
        public int starts;
        /// <summary>Counts wraps of a looping voice.</summary>
        public int loops;
    }

    private Voice[] voices = new Voice[16];
    private readonly Stack<int> free = new();
    private int used;

    public bool ListenerPaused { get; set; }

    public int Capacity => voices.Length;

    /// <summary>
    /// The reference points into the current array. Don't hold it across Create, which may replace
    /// the array and leave later writes going to the old one.
    /// </summary>
    public ref Voice this[int voice] => ref voices[voice];

    public bool IsValid(int voice) => voice >= 0 && voice < used && voices[voice].inUse;

    public int Create()
    {
        int id;
        if (free.Count > 0) id = free.Pop();
        else
        {
            if (used == voices.Length) Array.Resize(ref voices, voices.Length * 2);
            id = used++;
        }
        voices[id] = new Voice { inUse = true, volume = 1f, pitch = 1f };
        return id;
    }

    public void Release(int voice)
    {
        // Without this check a second release would push the id twice, and two later Create calls
        // would share one voice.
        if (!IsValid(voice)) return;
        voices[voice] = default;
        free.Push(voice);
    }

    public void Start(int voice, AudioClip clip, float seconds)
    {
        if (!IsValid(voice)) return;
        ref var v = ref voices[voice];
        v.clip = clip;
        v.position = Math.Clamp(seconds, 0f, clip.Length);
        // A clip without frames never counts as playing, and Advance skips it.
        v.started = clip.FrameCount > 0;
        v.paused = false;
        v.starts++;
    }

    public void Stop(int voice)
    {
        if (!IsValid(voice)) return;
        ref var v = ref voices[voice];
        v.started = false;
        v.paused = false;
        v.position = 0;
    }

    public bool IsPlaying(int voice) => IsValid(voice) && voices[voice].started && !voices[voice].paused;

    public void Advance(float seconds)
    {
        if (ListenerPaused || seconds <= 0f) return;
        for (int i = 0; i < used; i++)
        {
            ref var v = ref voices[i];
            if (!v.inUse || !v.started || v.paused || v.clip == null || v.pitch <= 0f) continue;
            float length = v.clip.Length;
            // Pitch scales the step: 0.5 seconds at pitch 2 moves 1 second through the clip.
            v.position += seconds * v.pitch;
            if (v.position < length) continue;
            if (v.loop && length > 0f)
            {
                // One long step can wrap several times: position 5 in a 2-second loop adds 2 to
                // loops and leaves position 1. The cap keeps the cast within int for very short
                // clips.
                v.loops += (int)Math.Min(v.position / length, 1_000_000);
                v.position %= length;
            }
            else
            {
                v.started = false;
                v.position = 0;
            }
        }
    }
}
