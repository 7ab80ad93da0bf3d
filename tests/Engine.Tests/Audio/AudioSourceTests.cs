/*
 * Checks audio sources by stepping a headless world and reading IsPlaying and Time, so playback is
 * measured in frames and nothing has to be heard. The tests make their objects through Source or
 * directly, start them, run some frames and compare the position with frames × 0.125 s × pitch.
 * Voices are counted on the silent backend to see that they are given back. Some state is static,
 * such as the time scale, the listener pause and the audio backend, so it outlives a single
 * source.
 */
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Exact in binary, so positions add up cleanly: a clip of 0.5 s lasts four frames.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public AudioSourceTests()
    {
        // Built here and not in a field initializer, because it needs the content field and an
        // initializer cannot read another instance field.
        run = new HeadlessRunner(content.Root) { FrameTime = Frame };
    }

    public void Dispose()
    {
        // The scale is static; a test that left it at 0 would hand frozen time to the next one.
        Time.TimeScale = 1f;
        run.Dispose();
        content.Dispose();
    }

    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void AClipPlaysInRealTimeAndEndsAfterItsLength()
    {
        var s = Source(Wav.Clip(0.5f));
        Time.TimeScale = 0f; // sound does not stop for frozen play
        s.Play();
        Assert.True(s.IsPlaying);
        run.Frames(2);
        Assert.Equal(0.25f, s.Time, 4);
        // Four frames reach 0.5 s exactly. The source stops on the frame that reaches the length,
        // not one later, and its position goes back to 0.
        run.Frames(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ALoopWrapsAndPlaysOn()
    {
        var s = Source(Wav.Clip(0.5f), loop: true);
        s.Play();
        // 5 · 0.125 = 0.625 s, which wraps to 0.125 in a clip of 0.5 s.
        run.Frames(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, s.Time, 4);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void AtPitchZeroASourceStillPlaysSilentlyAndGoesOnWhenThePitchReturns()
    {
        var s = Source(Wav.Clip(0.5f));
        s.Play();
        run.Step();
        s.Pitch = 0f;
        // 2.5 s of real time, five times the clip's length. The position moves by frame time ×
        // pitch, so at 0 it neither advances nor reaches the end.
        run.Frames(20);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, s.Time, 4);
        s.Pitch = 1f;
        run.Step();
        Assert.Equal(0.25f, s.Time, 4);
        run.Frames(2);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PitchSetsThePlaybackRate()
    {
        var s = Source(Wav.Clip(1f));
        s.Pitch = 2f;
        s.Play();
        run.Step();
        Assert.Equal(0.25f, s.Time, 4);
        s.Pitch = -3f; // out of range: held at 0
        Assert.Equal(0f, s.Pitch);
    }

    [Fact]
    public void PauseHoldsAndUnPauseGoesOn()
    {
        var s = Source(Wav.Clip(1f));
        s.Play();
        run.Step();
        // Unlike Stop, Pause keeps the position, though IsPlaying turns false in both cases.
        s.Pause();
        Assert.False(s.IsPlaying);
        run.Frames(4);
        Assert.Equal(0.125f, s.Time, 4);
        s.UnPause();
        Assert.True(s.IsPlaying);
        run.Step();
        Assert.Equal(0.25f, s.Time, 4);
    }

    [Fact]
    public void OneShotsPlayOverTheClipWithoutChangingItAndEndOnTheirOwn()
    {
        var music = Wav.Clip(2f);
        var pop = Wav.Clip(0.25f);
        var s = Source(music, loop: true);
        // The looping clip is never started with Play, so IsPlaying is true here because of the
        // one-shot alone and drops when its two frames are over.
        s.PlayOneShot(pop);
        Assert.True(s.IsPlaying);
        Assert.Same(music, s.Clip);
        run.Frames(2);
        Assert.False(s.IsPlaying);
        for (int i = 0; i < 12; i++) s.PlayOneShot(pop); // more than a source keeps: the oldest give way
        Assert.True(s.IsPlaying);
        // Stop ends the one-shots as well as the clip.
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void TheListenersPauseHoldsEverySource()
    {
        var a = Source(Wav.Clip(1f));
        var b = Source(Wav.Clip(1f));
        a.Play();
        b.Play();
        run.Step();
        // The global pause freezes positions but leaves IsPlaying true, whereas a source's own
        // Pause turns it false.
        AudioListener.Pause = true;
        run.Frames(3);
        Assert.Equal(0.125f, a.Time, 4);
        Assert.True(a.IsPlaying);
        AudioListener.Pause = false;
        run.Step();
        Assert.Equal(0.25f, b.Time, 4);
    }

    [Fact]
    public void SwitchingTheListenerOffSilencesWithoutStopping()
    {
        var system = run.World.GetSystem<AudioSystem>();
        Assert.True(system.Audible); // no listener at all: heard
        var listener = new SceneObject("Camera").AddComponent<AudioListener>();
        Assert.True(system.Audible);
        // A disabled listener silences, but having none does not. That is why destroying it below
        // makes the system audible again.
        listener.Enabled = false;
        Assert.False(system.Audible);
        var s = Source(Wav.Clip(1f));
        s.Play();
        run.Step();
        Assert.True(s.IsPlaying);
        EngineObject.DestroyNow(listener.SceneObject);
        Assert.True(system.Audible);
    }

    [Fact]
    public void DeactivatingStopsAndAnInactiveSourceRefusesToPlay()
    {
        var s = Source(Wav.Clip(1f));
        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // Refused with a logged warning and no exception, and the request is not remembered: Play
        // is called again after reactivation.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message.Contains("not active"));
        s.SceneObject.SetActive(true);
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void PlayOnEnableStartsWhenShown()
    {
        var obj = new SceneObject("Music");
        // Set up while inactive, so the clip and the flag are in place before SetActive(true)
        // enables the source.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.Clip = Wav.Clip(1f);
        s.PlayOnEnable = true;
        obj.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void VoicesAreFreedWhenSourcesGoAndWhenTheWorldEnds()
    {
        var backend = (SilentAudioBackend)AudioOutput.Backend;
        // The backend is reached through a static and may already hold voices, so the checks
        // compare against this count and not against zero.
        int before = CountUsed(backend);
        var s = Source(Wav.Clip(1f));
        s.Play();
        s.PlayOneShot(Wav.Clip(0.1f));
        // One voice for the clip and one for the one-shot.
        Assert.Equal(before + 2, CountUsed(backend));
        EngineObject.DestroyNow(s.SceneObject);
        Assert.Equal(before, CountUsed(backend));

        using (var other = new HeadlessRunner(content.Root))
        {
            // The new source lands in the inner runner's world. Nothing stops or destroys it, so
            // its voice can come back only through the end of that world.
            Source(Wav.Clip(1f)).Play();
            Assert.Equal(before + 1, CountUsed(backend));
        }
        Assert.Equal(before, CountUsed(backend));
    }

    private static int CountUsed(SilentAudioBackend b)
    {
        int n = 0;
        // Walks the whole capacity, since used slots need not be next to each other, and counts
        // the valid ones.
        for (int i = 0; i < b.Voices.Capacity; i++)
            if (b.Voices.IsValid(i)) n++;
        return n;
    }

    [Fact]
    public void ClipsCanAnimateVolume()
    {
        var s = Source(Wav.Clip(2f));
        var anim = s.SceneObject.AddComponent<Animator>();
        var fade = new AnimationClip("Fade");
        fade.curves.Add(new ClipCurve("", "volume", AnimationCurve.Linear(0, 1, 1, 0)));
        var controller = new AnimatorController("Fader");
        controller.states.Add(new AnimatorState { name = "Fade", clip = fade });
        anim.Controller = controller;
        // The first frame shows the clip at time 0, so five frames advance it by four: 1 − 4 ·
        // 0.125 = 0.5.
        run.Frames(5);
        Assert.Equal(0.5f, s.Volume, 4);
    }
}
