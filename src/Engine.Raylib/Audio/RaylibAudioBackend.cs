/*
 * Game calls such as SetVolume or Seek write the wanted state into the voice table, and Sync then
 * compares it with a record of what the device was last told and sends just the differences.
 * Update advances the table by the elapsed time, syncs the valid voices and feeds the looping
 * streams, so it has to run regularly. Device copies of a clip are made on its first start and
 * shared by its voices until ReleaseClip or Dispose. Voices are stopped before the clip memory
 * they play from is freed.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glossworks.Engine.Raylib;

/// <summary>
/// Plays voices through the sound device. The voice state is the engine's own <see cref="VoiceTable"/>, run
/// on the same clock as headless, so sources report the same things in the window; the device follows it.
/// A voice that plays once is a sound alias (starts at once); a looping voice is a stream, which loops
/// without a seam and can start part-way. Pitch 0, a paused voice and the listener's pause hold the device
/// voice paused while the voice still counts as playing. Without a device it is silent and keeps the state.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// What the device was last told for one voice, kept at the same index as in the voice table.
    /// The default value means nothing is loaded for it.
    /// </summary>
    private struct DeviceVoice
    {
        public bool active;
        public bool isStream;
        public Sound sound;
        public Music music;
        /// <summary>
        /// The table voice's starts value when this was made; a difference makes Sync restart the
        /// voice even though the clip is the same.
        /// </summary>
        public int starts;
        public AudioClip? clip;
        public bool held;
        public float volume, pitch;
    }

    /// <summary>
    /// An entry with hasSound false records a clip that could not be loaded. Streams read from the
    /// wav memory while they play, so it must outlive them.
    /// </summary>
    private sealed class ClipData
    {
        public Sound sound;
        public bool hasSound;
        public nint wav;
        public int wavLength;
    }

    private readonly VoiceTable table = new();
    private readonly Dictionary<AudioClip, ClipData> clips = new();
    private DeviceVoice[] device = new DeviceVoice[16];
    private bool audible = true, listenerPaused;
    private float master = 1f;
    private bool disposed;

    public RaylibAudioBackend(bool hasDevice) { HasDevice = hasDevice; }

    public bool HasDevice { get; }

    public VoiceTable Voices => table;

    /// <summary>Device voices sounding now (started and not held): what is really heard, for checks.</summary>
    public int SoundingVoices
    {
        get
        {
            int n = 0;
            foreach (var d in device)
                if (d.active && !d.held) n++;
            return n;
        }
    }

    public int CreateVoice()
    {
        int v = table.Create();
        // At least doubles, or more if the number lies further out: with 16 slots, voice 16 gives
        // max(32, 17) = 32.
        if (v >= device.Length) Array.Resize(ref device, Math.Max(device.Length * 2, v + 1));
        device[v] = default;
        return v;
    }

    public void ReleaseVoice(int voice)
    {
        if (!table.IsValid(voice)) return;
        // Stopped here directly, because Sync ignores a voice once the table has released it.
        StopDevice(ref device[voice]);
        table.Release(voice);
    }

    public void Start(int voice, AudioClip clip, float seconds)
    {
        table.Start(voice, clip, seconds);
        Sync(voice);
    }

    public void Stop(int voice)
    {
        table.Stop(voice);
        Sync(voice);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!table.IsValid(voice) || !table[voice].started) return;
        table[voice].paused = paused;
        Sync(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!table.IsValid(voice)) return;
        table[voice].volume = volume;
        Sync(voice);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!table.IsValid(voice)) return;
        table[voice].pitch = pitch;
        Sync(voice);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (!table.IsValid(voice)) return;
        table[voice].loop = loop;
        Sync(voice);
    }

    public void Seek(int voice, float seconds)
    {
        // A voice without a clip has nothing to seek in. The table's position moves for both kinds
        // of voice, the device's just for a stream.
        if (!table.IsValid(voice) || table[voice].clip is not { } clip) return;
        table[voice].position = Math.Clamp(seconds, 0f, clip.Length);
        ref var d = ref device[voice];
        if (HasDevice && d.active && d.isStream) Raylib_cs.Raylib.SeekMusicStream(d.music, seconds);
    }

    public bool IsPlaying(int voice) => table.IsPlaying(voice);

    public float GetPosition(int voice) => table.IsValid(voice) ? (float)table[voice].position : 0f;

    /// <summary>
    /// Only stores the values; device voices pick them up at their next Sync, from Update or from a
    /// setter.
    /// </summary>
    public void SetListener(bool isAudible, bool paused, float masterVolume)
    {
        audible = isAudible;
        listenerPaused = paused;
        master = masterVolume;
        table.ListenerPaused = paused;
    }

    public void Update(float seconds)
    {
        // Runs without a device too, so voices keep their timing when silent.
        table.Advance(seconds);
        if (!HasDevice) return;
        for (int v = 0; v < table.Capacity && v < device.Length; v++)
        {
            if (!table.IsValid(v))
            {
                // Sync returns early for a number the table no longer holds, so a leftover device
                // voice is stopped here.
                if (device[v].active) StopDevice(ref device[v]);
                continue;
            }
            Sync(v);
            ref var d = ref device[v];
            // A music stream plays from small buffers that must be refilled as it goes, or it runs
            // dry.
            if (d.active && d.isStream) Raylib_cs.Raylib.UpdateMusicStream(d.music);
        }
    }

    /// <summary>Brings the device voice in line with the voice's state.</summary>
    private void Sync(int voice)
    {
        if (!HasDevice || disposed || !table.IsValid(voice)) return;
        ref var v = ref table[voice];
        ref var d = ref device[voice];
        if (!v.started || v.clip == null)
        {
            if (d.active) StopDevice(ref d);
            return;
        }
        // An alias cannot become a stream in place, so a changed loop flag restarts the voice:
        // setting loop on a playing alias replaces it with a stream begun at the table's position.
        if (!d.active || d.starts != v.starts || d.clip != v.clip || d.isStream != v.loop)
        {
            StopDevice(ref d);
            if (!StartDevice(ref d, v)) return;
        }
        // A pitch of 0 is never sent to the device. Going from 1 to 0 and back to 1 pauses and
        // resumes, with no pitch call, as d.pitch is still 1.
        bool hold = v.paused || listenerPaused || v.pitch <= 0f;
        if (hold != d.held)
        {
            if (hold) Pause(ref d);
            else Resume(ref d);
            d.held = hold;
        }
        // An inaudible listener mutes voices without pausing them. Otherwise volume 0.8 with
        // master 0.5 gives 0.4, and anything above 1 is cut to 1.
        float volume = audible ? Math.Clamp(v.volume * master, 0f, 1f) : 0f;
        if (volume != d.volume)
        {
            if (d.isStream) Raylib_cs.Raylib.SetMusicVolume(d.music, volume);
            else Raylib_cs.Raylib.SetSoundVolume(d.sound, volume);
            d.volume = volume;
        }
        if (v.pitch > 0f && v.pitch != d.pitch)
        {
            if (d.isStream) Raylib_cs.Raylib.SetMusicPitch(d.music, v.pitch);
            else Raylib_cs.Raylib.SetSoundPitch(d.sound, v.pitch);
            d.pitch = v.pitch;
        }
    }

    /// <summary>
    /// Sets active last, so a failed start leaves the voice inactive and the caller skips the
    /// remaining device calls.
    /// </summary>
    private bool StartDevice(ref DeviceVoice d, in VoiceTable.Voice v)
    {
        var data = ClipFor(v.clip!);
        if (data == null) return false;
        d = default;
        d.clip = v.clip;
        d.starts = v.starts;
        // No clamped volume or positive pitch equals -1, so Sync sends both straight after the
        // start.
        d.volume = d.pitch = -1f;
        if (v.loop)
        {
            var ext = (sbyte*)Marshal.StringToHGlobalAnsi(".wav");
            try
            {
                d.music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(ext, (byte*)data.wav, data.wavLength);
            }
            finally
            {
                Marshal.FreeHGlobal((nint)ext);
            }
            if (!Raylib_cs.Raylib.IsMusicValid(d.music)) return false;
            d.music.Looping = true;
            d.isStream = true;
            Raylib_cs.Raylib.PlayMusicStream(d.music);
            if (v.position > 0) Raylib_cs.Raylib.SeekMusicStream(d.music, (float)v.position);
            Raylib_cs.Raylib.UpdateMusicStream(d.music);
        }
        else
        {
            // An alias shares the samples of the clip's sound but has its own playback, so several
            // voices can play one clip at once.
            d.sound = Raylib_cs.Raylib.LoadSoundAlias(data.sound);
            d.isStream = false;
            Raylib_cs.Raylib.PlaySound(d.sound);
        }
        d.active = true;
        return true;
    }

    private static void Pause(ref DeviceVoice d)
    {
        if (d.isStream) Raylib_cs.Raylib.PauseMusicStream(d.music);
        else Raylib_cs.Raylib.PauseSound(d.sound);
    }

    private static void Resume(ref DeviceVoice d)
    {
        if (d.isStream) Raylib_cs.Raylib.ResumeMusicStream(d.music);
        else Raylib_cs.Raylib.ResumeSound(d.sound);
    }

    /// <summary>
    /// Does nothing for an inactive voice, so callers need not check first; otherwise unloads it
    /// and resets the record.
    /// </summary>
    private void StopDevice(ref DeviceVoice d)
    {
        if (!d.active) return;
        if (HasDevice)
        {
            if (d.isStream)
            {
                Raylib_cs.Raylib.StopMusicStream(d.music);
                Raylib_cs.Raylib.UnloadMusicStream(d.music);
            }
            else
            {
                Raylib_cs.Raylib.StopSound(d.sound);
                Raylib_cs.Raylib.UnloadSoundAlias(d.sound);
            }
        }
        d = default;
    }

    /// <summary>The device copies of a clip: a sound for aliases and a WAV image in native memory for streams.</summary>
    private ClipData? ClipFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data)) return data.hasSound ? data : null;
        data = new ClipData();
        // Stored before the checks below, so a clip that fails is remembered and not tried again
        // until ReleaseClip removes it.
        clips[clip] = data;
        if (clip.FrameCount == 0 || clip.IsDestroyRequested || !clip.IsAlive) return null;
        var bytes = WavFormat.Encode(clip);
        data.wav = Marshal.AllocHGlobal(bytes.Length);
        data.wavLength = bytes.Length;
        Marshal.Copy(bytes, 0, data.wav, bytes.Length);
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            data.sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        data.hasSound = Raylib_cs.Raylib.IsSoundValid(data.sound);
        if (!data.hasSound) Log.Error($"The sound device would not take '{clip.Name}'; it stays silent");
        return data.hasSound ? data : null;
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (!clips.Remove(clip, out var data)) return;
        // Voices still playing the clip go first, since they use the sound and memory freed next.
        for (int v = 0; v < device.Length; v++)
            if (device[v].active && device[v].clip == clip) StopDevice(ref device[v]);
        Free(data);
    }

    private void Free(ClipData data)
    {
        if (HasDevice && data.hasSound) Raylib_cs.Raylib.UnloadSound(data.sound);
        if (data.wav != 0) Marshal.FreeHGlobal(data.wav);
        data.hasSound = false;
        data.wav = 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        // Aliases and streams depend on the clip data, so they are unloaded before it. Once
        // disposed is set, Sync no longer touches the device.
        for (int v = 0; v < device.Length; v++) StopDevice(ref device[v]);
        foreach (var data in clips.Values) Free(data);
        clips.Clear();
        disposed = true;
    }
}
