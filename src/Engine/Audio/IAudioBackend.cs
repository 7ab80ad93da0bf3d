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
