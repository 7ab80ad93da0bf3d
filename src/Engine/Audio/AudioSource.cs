namespace Glossworks.Engine;

/// <summary>
/// Plays a clip: once or looping, at a volume and a pitch (the playback rate), with any number of one-shots
/// over it. A source at pitch 0 keeps playing silently where it is and goes on when the pitch comes back.
/// Sources play in real time, whatever the time scale. Deactivating or disabling a source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaxPitch = 4f;
    private const int MaxOneShots = 8;

    [ContentField] private AudioClip? clip;
    [ContentField] private float volume = 1f;
    [ContentField] private float pitch = 1f;
    [ContentField] private bool loop;
    [ContentField] private bool mute;
    [ContentField] private bool playOnEnable;
    /// <summary>0 for a flat sound, 1 for one placed at the source; kept for the mixer, not used yet.</summary>
    [ContentField] private float spatialBlend;

    private IAudioBackend? backend;
    private int voice = -1;
    private readonly int[] oneShotVoices = { -1, -1, -1, -1, -1, -1, -1, -1 };
    private readonly float[] oneShotScales = new float[MaxOneShots];
    private bool paused;
    internal int systemSlot = -1;

    public AudioClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolumes();
        }
    }

    /// <summary>Playback rate, 0..<see cref="MaxPitch"/>; 0 holds the sound silent while it still counts as playing.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxPitch) : 1f;
            if (!HasVoices()) return;
            backend!.SetPitch(voice, pitch);
            foreach (var v in oneShotVoices)
                if (v >= 0) backend.SetPitch(v, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (HasVoices()) backend!.SetLoop(voice, loop);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            PushVolumes();
        }
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The clip or a one-shot is playing (at pitch 0 too); false once stopped, paused or ended.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!HasVoices()) return false;
            if (backend!.IsPlaying(voice)) return true;
            foreach (var v in oneShotVoices)
                if (v >= 0 && backend.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>Position of the clip in seconds; setting it moves playback there.</summary>
    public float Time
    {
        get => HasVoices() ? backend!.GetPosition(voice) : 0f;
        set
        {
            if (EnsureVoices() && float.IsFinite(value)) backend!.Seek(voice, value);
        }
    }

    // ---- playing ------------------------------------------------------------------------------------

    /// <summary>Plays the clip from its start (a playing clip starts over). Nothing without a clip.</summary>
    public void Play()
    {
        if (!CanPlay("Play") || clip == null) return;
        if (!EnsureVoices()) return;
        paused = false;
        backend!.SetLoop(voice, loop);
        backend.SetPitch(voice, pitch);
        backend.SetVolume(voice, EffectiveVolume(1f));
        backend.Start(voice, clip, 0f);
    }

    /// <summary>
    /// Makes the source's voice now rather than at its first play: a pooled source made ahead of its first sound
    /// then plays it allocating nothing. A source that cannot play yet (not in a running world) is left as it is.
    /// </summary>
    public void PrepareVoice()
    {
        if (World.Current != null) EnsureVoices();
    }

    /// <summary>Plays a clip once over whatever the source plays, without changing its clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanPlay("PlayOneShot") || !EnsureVoices()) return;
        int slot = FreeOneShotSlot();
        if (oneShotVoices[slot] < 0) oneShotVoices[slot] = backend!.CreateVoice();
        int v = oneShotVoices[slot];
        oneShotScales[slot] = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        backend!.SetLoop(v, false);
        backend.SetPitch(v, pitch);
        backend.SetVolume(v, EffectiveVolume(oneShotScales[slot]));
        backend.Start(v, oneShot, 0f);
        if (paused) backend.SetPaused(v, true);
    }

    public void Stop()
    {
        paused = false;
        if (!HasVoices()) return;
        backend!.Stop(voice);
        foreach (var v in oneShotVoices)
            if (v >= 0) backend.Stop(v);
    }

    /// <summary>Holds playback where it is; <see cref="IsPlaying"/> turns false until <see cref="UnPause"/>.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool value)
    {
        if (!HasVoices()) return;
        paused = value;
        backend!.SetPaused(voice, value);
        foreach (var v in oneShotVoices)
            if (v >= 0) backend.SetPaused(v, value);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on {this}: the source is not active and enabled, so nothing plays");
        return false;
    }

    private int FreeOneShotSlot()
    {
        int oldest = 0;
        float best = -1f;
        for (int i = 0; i < MaxOneShots; i++)
        {
            int v = oneShotVoices[i];
            if (v < 0 || !backend!.IsPlaying(v)) return i;
            // All busy: reuse the one furthest through its sound.
            float p = backend.GetPosition(v);
            if (p > best)
            {
                best = p;
                oldest = i;
            }
        }
        return oldest;
    }

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void PushVolumes()
    {
        if (!HasVoices()) return;
        backend!.SetVolume(voice, EffectiveVolume(1f));
        for (int i = 0; i < MaxOneShots; i++)
            if (oneShotVoices[i] >= 0) backend.SetVolume(oneShotVoices[i], EffectiveVolume(oneShotScales[i]));
    }

    // ---- voices -------------------------------------------------------------------------------------

    private bool HasVoices() => voice >= 0 && ReferenceEquals(backend, AudioOutput.Backend);

    private bool EnsureVoices()
    {
        if (HasVoices()) return true;
        // A new backend was installed: voices of the old one are gone with it.
        backend = AudioOutput.Backend;
        Array.Fill(oneShotVoices, -1);
        voice = backend.CreateVoice();
        // The system frees the voices when the world ends without destroy hooks.
        World.Current?.GetSystem<AudioSystem>().Add(this);
        return voice >= 0;
    }

    internal void ReleaseVoices()
    {
        if (HasVoices())
        {
            backend!.ReleaseVoice(voice);
            foreach (var v in oneShotVoices)
                if (v >= 0) backend.ReleaseVoice(v);
        }
        voice = -1;
        Array.Fill(oneShotVoices, -1);
        backend = null;
    }

    // ---- lifecycle ----------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        ReleaseVoices();
        World.Current?.FindSystem<AudioSystem>()?.Remove(this);
    }
}
