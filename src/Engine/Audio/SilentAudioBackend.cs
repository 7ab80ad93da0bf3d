/*
 * Forwards voice calls to a VoiceTable and produces no sound, so playing state and position still
 * move on as Update passes real seconds. Setters check IsValid first, because the table's indexer
 * does not check that a voice is in use; an invalid id is ignored.
 */
namespace Glossworks.Engine;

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
        // Only a started voice takes the flag, so one that was stopped or ran out is not left
        // paused.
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
        // The clip stays after Stop, so a stopped voice can still be moved; a voice never started
        // has none and ignores the seek. Seeking to 5 in a 2-second clip gives 2, and the next
        // advance then ends or wraps it.
        if (Voices.IsValid(voice) && Voices[voice].clip is { } c) Voices[voice].position = Math.Clamp(seconds, 0f, c.Length);
    }

    public bool IsPlaying(int voice) => Voices.IsPlaying(voice);

    public float GetPosition(int voice) => Voices.IsValid(voice) ? (float)Voices[voice].position : 0f;

    public void SetListener(bool audible, bool paused, float masterVolume) => Voices.ListenerPaused = paused;

    public void Update(float seconds) => Voices.Advance(seconds);

    public void ReleaseClip(AudioClip clip) { }

    public void Dispose() { }
}
