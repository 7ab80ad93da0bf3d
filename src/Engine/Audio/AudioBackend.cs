namespace Glossworks.Engine;

/// <summary>
/// Where sound goes. Audio sources play through voices of the backend: one per source, and one per one-shot
/// still sounding. Every backend keeps the same voice state (<see cref="VoiceTable"/>), advanced by real time,
/// so what a source reports (playing, position) is the same with or without a sound device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing is heard (headless, or no sound device).</summary>
    bool HasDevice { get; }

    int CreateVoice();

    void ReleaseVoice(int voice);

    /// <summary>Starts a clip on a voice from a position in seconds, with the voice's volume, pitch and loop.</summary>
    void Start(int voice, AudioClip clip, float seconds);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    /// <summary>Playback rate; 0 holds the voice silent where it is while it still counts as playing.</summary>
    void SetPitch(int voice, float pitch);

    void SetLoop(int voice, bool loop);

    void Seek(int voice, float seconds);

    /// <summary>Started, not paused and not at its end (a voice at pitch 0 is playing).</summary>
    bool IsPlaying(int voice);

    float GetPosition(int voice);

    /// <summary>
    /// The listener: whether anything is heard, whether all playback is paused (positions hold) and the master
    /// volume.
    /// </summary>
    void SetListener(bool audible, bool paused, float masterVolume);

    /// <summary>Advances every voice by real seconds.</summary>
    void Update(float seconds);

    /// <summary>Frees what the backend holds for a clip that is being destroyed.</summary>
    void ReleaseClip(AudioClip clip);
}

/// <summary>The backend audio sources use. The window installs its own at start-up; headless runs are silent.</summary>
public static class AudioOutput
{
    public static IAudioBackend Backend { get; private set; } = new SilentAudioBackend();

    /// <summary>Installs a backend. Call before any world plays sound; sources move to it on their next play.</summary>
    public static void Use(IAudioBackend backend)
    {
        var old = Backend;
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        if (!ReferenceEquals(old, backend)) old.Dispose();
    }
}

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
            v.position += seconds * v.pitch;
            if (v.position < length) continue;
            if (v.loop && length > 0f)
            {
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

/// <summary>Plays nothing and keeps the voices' state: the backend of headless runs and of machines without sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public VoiceTable Voices { get; } = new();

    public bool HasDevice => false;

    public int CreateVoice() => Voices.Create();

    public void ReleaseVoice(int voice) => Voices.Release(voice);

    public void Start(int voice, AudioClip clip, float seconds) => Voices.Start(voice, clip, seconds);

    public void Stop(int voice) => Voices.Stop(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (Voices.IsValid(voice) && Voices[voice].started) Voices[voice].paused = paused;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voices.IsValid(voice)) Voices[voice].volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Voices.IsValid(voice)) Voices[voice].pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Voices.IsValid(voice)) Voices[voice].loop = loop;
    }

    public void Seek(int voice, float seconds)
    {
        if (Voices.IsValid(voice) && Voices[voice].clip is { } c) Voices[voice].position = Math.Clamp(seconds, 0f, c.Length);
    }

    public bool IsPlaying(int voice) => Voices.IsPlaying(voice);

    public float GetPosition(int voice) => Voices.IsValid(voice) ? (float)Voices[voice].position : 0f;

    public void SetListener(bool audible, bool paused, float masterVolume) => Voices.ListenerPaused = paused;

    public void Update(float seconds) => Voices.Advance(seconds);

    public void ReleaseClip(AudioClip clip) { }

    public void Dispose() { }
}
