using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>
/// Plays the game's sounds by clip name: one-shots from a pool of sources, loops the caller holds, and the
/// music. Honours the player's sound and music switches and holds everything during an advert.
/// </summary>
public sealed class SoundManager : SingletonLoad<SoundManager>
{
    /// <summary>One clip record of the sound service's template.</summary>
    public sealed class AudioData
    {
        public string clipName = "";
        public AudioClip? clip;
        public float volume = 1f;
        public float spatialBlend;
        public Vector2 pitchLimits = new(1, 1);
    }

    /// <summary>While true every looping source is silent (the settings screen sets it).</summary>
    public static bool MuteLoopingSounds;

    public AudioSourceCtrl? audioSourceTemplate;
    public List<AudioData> musicData = new();
    public List<AudioData> clipData = new();
    [NonSerialized] public List<AudioSourceCtrl> audioSources = new();
    [NonSerialized] public AudioSource? musicSource;
    [NonSerialized] public AudioListener? audioListener;
    [NonSerialized] public List<string> soundsToPlayOnResume = new();
    [NonSerialized] public bool soundPaused;

    private const int PoolSize = 10;

    // The facade outlives scene loads; a destroyed service must not be called by its next pause.
    private OvraManager? pauseSource;

    static SoundManager() => RunReset.Register(() => MuteLoopingSounds = false);

    public override void Init()
    {
    }

    // Replaces the base's step: no duplicate check and no survival across loads; Instance registers it.
    protected override void OnCreate()
    {
        audioSources = new List<AudioSourceCtrl>();
        for (int i = 0; i < PoolSize; i++) AddPooledSource();
        musicSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        musicSource.Loop = true;
    }

    protected override void OnStart()
    {
        audioListener = World.Current?.Find<AudioListener>();
        if (!OvraManager.Instance.IsLive()) return;
        pauseSource = OvraManager.Instance;
        pauseSource.OnPauseGameMusic += PauseSounds;
    }

    protected override void OnDestroy()
    {
        if (pauseSource.IsLive()) pauseSource!.OnPauseGameMusic -= PauseSounds;
        pauseSource = null;
    }

    private AudioSourceCtrl AddPooledSource()
    {
        AudioSourceCtrl source;
        if (audioSourceTemplate.IsLive()) source = Instantiate(audioSourceTemplate!, Transform);
        else source = new SceneObject("AudioSource").AddComponent<AudioSourceCtrl>();
        if (source.Transform.Parent != Transform) source.Transform.SetParent(Transform, false);
        source.SceneObject.SetActive(false);
        source.audioSource.PrepareVoice();
        audioSources.Add(source);
        return source;
    }

    private AudioSourceCtrl TakeSource()
    {
        foreach (var s in audioSources)
            if (s.IsLive() && !s.SceneObject.ActiveSelf) return s;
        return AddPooledSource();
    }

    private static AudioData Find(List<AudioData> list, string name, string warning)
    {
        // Every sound played looks its clip up: lower-cased copies of the names cost about a kilobyte each time.
        foreach (var d in list)
            if (string.Equals(d.clipName, name, StringComparison.OrdinalIgnoreCase)) return d;
        Log.Warning(warning + name);
        return new AudioData();
    }

    public static void PlaySound(string clipName, Vector3 pos, float volume = 1f, float pitch = 0f)
    {
        var m = Instance;
        if (m == null) return;
        if (m.soundPaused && PlayerData.SoundEnabled)
        {
            m.soundsToPlayOnResume.Add(clipName);
            return;
        }
        if (!PlayerData.SoundEnabled) return;
        var data = Find(m.clipData, clipName, "No clipData with name ");
        if (data.clip == null) return;
        var source = m.TakeSource();
        source.Transform.Position = pos;
        source.PlaySound(data, volume, pitch, null);
    }

    public static AudioSourceCtrl? PlaySoundReturn(string clipName, Vector3 pos, float volume, float pitch, Action? onStoppedSound)
    {
        var source = TakeSourceFor(clipName, out var data);
        if (source == null) return null;
        source.Transform.Position = pos;
        source.PlaySound(data!, volume, pitch, onStoppedSound);
        return source;
    }

    public static AudioSourceCtrl? PlayLooping(string clipName, float volume = 1f, float pitch = 0f)
    {
        var source = TakeSourceFor(clipName, out var data);
        source?.PlayLooping(data!, volume, pitch);
        return source;
    }

    /// <summary>A free source and the clip's record, or none when sound is off or the clip has no sound.</summary>
    private static AudioSourceCtrl? TakeSourceFor(string clipName, out AudioData? data)
    {
        data = null;
        if (!PlayerData.SoundEnabled) return null;
        var m = Instance;
        if (m == null) return null;
        data = Find(m.clipData, clipName, "No clipData with name ");
        return data.clip == null ? null : m.TakeSource();
    }

    public static void PlayMusic(string clipName)
    {
        if (!PlayerData.MusicEnabled) return;
        var m = Instance;
        if (m == null || m.musicSource == null) return;
        var data = Find(m.musicData, clipName, "No musicData with name ");
        if (data.clip == null)
        {
            Log.Warning("No audioclip in musicData: " + data.clipName);
            return;
        }
        m.musicSource.Clip = data.clip;
        m.musicSource.Volume = data.volume;
        m.musicSource.Play();
    }

    public static void StopMusic()
    {
        var m = Instance;
        m?.musicSource?.Stop();
    }

    public void PauseSounds(bool isPaused)
    {
        Log.Error("SoundManager: Pause sound " + (isPaused ? "True" : "False"));
        // The library may repeat a pause; only the first holds the sources.
        if (isPaused && soundPaused) return;
        soundPaused = isPaused;
        var active = World.Current?.FindAll<AudioSourceCtrl>() ?? new List<AudioSourceCtrl>();
        if (isPaused)
        {
            foreach (var s in active) s.StorePitchAndZero();
            if (audioListener.IsLive()) audioListener!.Enabled = false;
            if (PlayerData.MusicEnabled) musicSource?.Pause();
            return;
        }
        foreach (var s in active) s.ResumePitch();
        if (audioListener.IsLive()) audioListener!.Enabled = true;
        var queued = soundsToPlayOnResume.ToArray();
        soundsToPlayOnResume.Clear();
        foreach (var name in queued) PlaySound(name, Vector3.Zero, 1f, 0f);
        if (musicSource == null) return;
        if (PlayerData.MusicEnabled)
        {
            if (musicSource.Time > 0 && !musicSource.IsPlaying) musicSource.UnPause();
            else if (!musicSource.IsPlaying) musicSource.Play();
        }
        else musicSource.Stop();
    }
}
