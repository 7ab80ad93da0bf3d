/*
 * Wraps one audio source so that the sound service can reuse it. Start fills in the clip, volume
 * and pitch and activates the object, which takes the player out of the free ones. OnFrame then
 * watches the source and calls StopSound once it no longer plays, which reports the stop and
 * deactivates the object, freeing it again. A pause sets the pitch to zero and keeps the real
 * value in storedPitch until ResumePitch.
 */
using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>One pooled sound player of the sound service; free while its object is inactive.</summary>
public sealed class AudioSourceCtrl : Component
{
    private AudioSource? _audioSource;

    public Vector2 pitchLimits = new(1, 1);
    public float maxVolume = 1f;

    /// <summary>The volume after the last <see cref="SetVolume"/>; the grater reads it.</summary>
    public float currentVolume = 1f;

    [NonSerialized] public Action? onStoppedSound;
    public float storedPitch = 1f;
    public bool isPaused;
    public bool isMuted;
    public float mutedVolume;

    public AudioSource audioSource => _audioSource.IsLive() ? _audioSource! : (_audioSource = GetComponent<AudioSource>() ?? AddComponent<AudioSource>());

    public void PlaySound(SoundManager.AudioData data, float volume, float pitch, Action? stopped) =>
        Start(data, volume, pitch, loop: false, stopped);

    public void PlayLooping(SoundManager.AudioData data, float volume, float pitch) =>
        Start(data, volume, pitch, loop: true, null);

    private void Start(SoundManager.AudioData data, float volume, float pitch, bool loop, Action? stopped)
    {
        var src = audioSource;
        // A reused player may still carry the flag from a muted loop; cleared, OnFrame mutes again
        // and stores the new volume.
        isMuted = false;
        src.Clip = data.clip;
        // A record volume of 0.8 played at 0.5 gives 0.4, and SetVolume(0.5) later scales that to
        // 0.2.
        maxVolume = data.volume * volume;
        currentVolume = maxVolume;
        src.Volume = maxVolume;
        SceneObject.Name = data.clipName;
        src.SpatialBlend = data.spatialBlend;
        pitchLimits = data.pitchLimits;
        // Needs the limits assigned just above, since the pitch is interpolated between them.
        SetPitch(pitch);
        src.Loop = loop;
        SceneObject.SetActive(true);
        src.Play();
        onStoppedSound = stopped;
    }

    public void SetVolume(float v)
    {
        audioSource.Volume = maxVolume * v;
        currentVolume = audioSource.Volume;
    }

    public void SetPitch(float normalizedPitch)
    {
        float value = MathUtil.Lerp(pitchLimits.X, pitchLimits.Y, normalizedPitch);
        // During a pause the new pitch only replaces the stored one, so the source stays at zero
        // until ResumePitch.
        if (isPaused) storedPitch = value;
        else audioSource.Pitch = value;
    }

    public void StorePitchAndZero()
    {
        // A second pause would store the 0 of the first and the sound would never come back.
        if (isPaused) return;
        isPaused = true;
        storedPitch = audioSource.Pitch;
        audioSource.Pitch = 0f;
    }

    public void ResumePitch()
    {
        // A source started during the pause plays at its own pitch already; the stored one is stale.
        if (!isPaused) return;
        isPaused = false;
        audioSource.Pitch = storedPitch;
    }

    public bool IsDonePlaying() => !audioSource.IsPlaying;

    public void StopSound()
    {
        isPaused = false;
        // Emptied before the call, so a nested StopSound cannot report twice and SourceStopCalls
        // sees its entry as free.
        var stopped = onStoppedSound;
        onStoppedSound = null;
        stopped?.Invoke();
        audioSource.Stop();
        SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        var src = audioSource;
        if (src.Loop)
        {
            if (SoundManager.MuteLoopingSounds && !isMuted)
            {
                isMuted = true;
                mutedVolume = src.Volume;
                src.Volume = 0f;
            }
            else if (!SoundManager.MuteLoopingSounds && isMuted)
            {
                isMuted = false;
                src.Volume = mutedVolume;
            }
        }
        if (!src.IsPlaying) StopSound();
    }
}
