/*
 * Covers the pooled sound service: how its sources are taken, grown and reused, how names are
 * matched, and how the advert pause, the player's switches and muting affect sounds, loops and
 * music. An OvraManager is created for each test, and HandlePauseGameMusic on it stands for an
 * advert opening or closing. Tests start sounds through the static SoundManager calls, advance
 * time with the runner, and then inspect the sources. A source is busy while its object is active,
 * and it returns to the pool by becoming inactive.
 */
using System.Numerics;
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.sound;

public class SoundManagerTests : IDisposable
{
    private readonly HeadlessRunner run = new();
    private readonly OvraManager ovra;

    public SoundManagerTests()
    {
        ovra = new SceneObject("Services").AddComponent<OvraManager>();
        run.Step();
    }

    public void Dispose() => run.Dispose();

    private static int Busy => SoundManager.Instance!.audioSources.Count(s => s.SceneObject.ActiveSelf);

    [Fact]
    public void AnEleventhOverlappingSoundGrowsThePoolForGood()
    {
        var m = SoundManager.Instance!;
        Assert.Equal(10, m.audioSources.Count);
        // The eleven sounds start without a frame between them, so none can end and free a source.
        // The eleventh finds all 10 taken and adds one.
        for (int i = 0; i < 11; i++) SoundManager.PlaySound(SoundNames.Win, Vector3.Zero);
        Assert.Equal(11, m.audioSources.Count);
        Assert.Equal(11, Busy);
        run.RunSeconds(3f);
        Assert.Equal(0, Busy);
        // The extra source stays in the pool after the sounds have ended.
        Assert.Equal(11, m.audioSources.Count);
    }

    [Fact]
    public void PlayingASoundFromThePoolAllocatesNothingWhateverTheCaseOfItsName()
    {
        // The upper-case name is built once out here, so its own allocation is not measured.
        var shouted = SoundNames.Pop.ToUpperInvariant();
        void PlayAndEnd()
        {
            SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
            SoundManager.PlaySound(shouted, Vector3.Zero);
            run.RunSeconds(2f);
        }
        // One unmeasured round first, so that work done on first use does not count as an
        // allocation of the steady state.
        PlayAndEnd();
        Assert.Equal(0, AllocationMeter.Steady(PlayAndEnd));
        // The pool still has its 10 sources and nothing was warned about, so both spellings were
        // found and no round was quiet merely because it failed.
        Assert.Equal(10, SoundManager.Instance!.audioSources.Count);
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }

    [Fact]
    public void EverySourceOfThePoolHasItsVoiceBeforeItsFirstSound()
    {
        // One sound first, so the code's first run is not what is counted; the other sources have never played.
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        run.RunSeconds(2f);
        var fresh = SoundManager.Instance!.audioSources.Skip(1).Select(s => s.audioSource).ToList();
        var clip = SoundManager.Instance.audioSources[0].audioSource.Clip;
        // Activating the sources and giving them a clip happens before the measurement, leaving
        // Play as the only thing measured.
        foreach (var s in fresh)
        {
            s.SceneObject.SetActive(true);
            s.Clip = clip;
        }

        long bytes = AllocationMeter.Bytes(() =>
        {
            foreach (var s in fresh) s.Play();
        });
        Assert.True(bytes == 0, $"the pool's first sounds allocated {bytes} bytes");
        Assert.All(fresh, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void SoundsAskedForDuringAnAdvertPlayWhenItEnds()
    {
        var m = SoundManager.Instance!;
        run.Step();
        ovra.HandlePauseGameMusic(true);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        // During the advert no source is taken. The names wait in a list that keeps repeats, so
        // two requests give two sounds on resume.
        Assert.Equal(0, Busy);
        Assert.Equal(new[] { "Pop", "Pop" }, m.soundsToPlayOnResume);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(2, Busy);
        Assert.Empty(m.soundsToPlayOnResume);
    }

    [Fact]
    public void WithSoundOffNothingIsQueuedOrPlayed()
    {
        PlayerData.SoundEnabled = false;
        run.Step();
        // With sound off, a request during the advert must not be queued either, or it would be
        // heard on resume.
        ovra.HandlePauseGameMusic(true);
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(0, Busy);
        // Both calls that return a source give null when sound is off, so callers have to expect
        // that.
        Assert.Null(SoundManager.PlayLooping(SoundNames.Stirring));
        Assert.Null(SoundManager.PlaySoundReturn(SoundNames.Pop, Vector3.Zero, 1, 0, null));
    }

    [Fact]
    public void PausedSourcesKeepPlayingSilentlyAndResume()
    {
        var loop = SoundManager.PlayLooping(SoundNames.Stirring)!;
        run.Step();
        ovra.HandlePauseGameMusic(true);
        run.RunSeconds(1f);
        // A pause sets the pitch to 0 instead of stopping the source. It still counts as playing
        // and stays active, so the pool does not hand it out as free.
        Assert.True(loop.audioSource.IsPlaying);
        Assert.Equal(0f, loop.audioSource.Pitch);
        Assert.True(loop.SceneObject.ActiveSelf);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(1f, loop.audioSource.Pitch);
    }

    /// <summary>
    /// X is the lowest pitch and Y the highest. The pitch argument of a sound is a position from 0
    /// to 1 between them.
    /// </summary>
    private static void SetPitchLimits(string clip, float low, float high) =>
        SoundManager.Instance!.clipData.First(d => d.clipName == clip).pitchLimits = new Vector2(low, high);

    [Fact]
    public void ARepeatedPauseChangesNothingAndOneResumeRestoresEachSourcesPitch()
    {
        SetPitchLimits(SoundNames.Stirring, 0.8f, 1.6f);
        SetPitchLimits(SoundNames.Rumbling, 0.5f, 1.5f);
        // Halfway between 0.8 and 1.6 is 1.2, the pitch the resume has to bring back.
        var stirring = SoundManager.PlayLooping(SoundNames.Stirring, 1f, 0.5f)!;
        run.Step();
        ovra.HandlePauseGameMusic(true);
        // A loop started while paused plays at its own pitch and must keep it through the resume.
        var rumbling = SoundManager.PlayLooping(SoundNames.Rumbling, 1f, 1f)!;
        // The second pause finds stirring already at pitch 0. If it saved that as the pitch to
        // restore, the loop would stay silent after the resume.
        ovra.HandlePauseGameMusic(true);
        Assert.Equal(0f, stirring.audioSource.Pitch);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(1.2f, stirring.audioSource.Pitch, 4);
        Assert.Equal(1.5f, rumbling.audioSource.Pitch, 4);
        Assert.False(stirring.isPaused);
        // A pitch set during the pause is the one the resume brings back.
        ovra.HandlePauseGameMusic(true);
        // Position 1 is the upper limit, so 1.6 is expected after the resume instead of the
        // earlier 1.2.
        stirring.SetPitch(1f);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(1.6f, stirring.audioSource.Pitch, 4);
    }

    [Fact]
    public void AOneShotPausedTwiceAndResumedStillEndsAndCallsItsStop()
    {
        // Equal limits leave a single possible pitch, 1.25, wherever in the range the sound is
        // placed.
        SetPitchLimits(SoundNames.Pop, 1.25f, 1.25f);
        int stopped = 0;
        var pop = SoundManager.PlaySoundReturn(SoundNames.Pop, Vector3.Zero, 1, 0, () => stopped++)!;
        run.Step();
        ovra.HandlePauseGameMusic(true);
        ovra.HandlePauseGameMusic(true);
        // Pop normally ends well within this time, so a source that is still active with no stop
        // call shows that the pause holds its end back.
        run.RunSeconds(2f);
        Assert.True(pop.SceneObject.ActiveSelf);
        Assert.Equal(0, stopped);
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(1.25f, pop.audioSource.Pitch, 4);
        Assert.True(run.RunUntil(() => !pop.SceneObject.ActiveSelf, 3f));
        // The stop callback runs exactly once, when the sound really ends, and the source remains
        // a member of the pool.
        Assert.Equal(1, stopped);
        Assert.Contains(pop, SoundManager.Instance!.audioSources);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void MusicPausesWithTheAdvertAndFollowsTheSwitchOnResume(bool musicOnAtResume, bool playsAfter)
    {
        var m = SoundManager.Instance!;
        SoundManager.PlayMusic(MusicNames.BG_Music);
        run.RunSeconds(0.5f);
        var music = m.musicSource!;
        Assert.True(music.IsPlaying);
        ovra.HandlePauseGameMusic(true);
        Assert.False(music.IsPlaying);
        // Music is truly stopped by the pause, unlike pooled sources, so its position must not
        // move while the advert shows.
        float heldAt = music.Time;
        run.RunSeconds(0.5f);
        Assert.Equal(heldAt, music.Time, 3);
        // The switch is changed during the pause, so the resume has to read its current value and
        // not the one from before.
        PlayerData.MusicEnabled = musicOnAtResume;
        ovra.HandlePauseGameMusic(false);
        Assert.Equal(playsAfter, music.IsPlaying);
        // It goes on from where it was held, not from the start.
        if (playsAfter) Assert.Equal(heldAt, music.Time, 3);
    }

    [Fact]
    public void TheListenerIsOffOnlyWhileTheAdvertShows()
    {
        var listener = new SceneObject("Listener").AddComponent<AudioListener>();
        // Nothing else in this test touches the service, so this access makes sure it exists
        // before the pause is sent.
        _ = SoundManager.Instance;
        run.Step();
        ovra.HandlePauseGameMusic(true);
        Assert.False(listener.Enabled);
        ovra.HandlePauseGameMusic(false);
        Assert.True(listener.Enabled);
    }

    [Fact]
    public void ADestroyedServiceNoLongerHearsThePause()
    {
        var m = SoundManager.Instance!;
        run.Step();
        // DestroyNow removes the service at once. A handler left behind would write the pause
        // message or throw, and the log is checked for both.
        EngineObject.DestroyNow(m.SceneObject);
        ovra.HandlePauseGameMusic(true);
        Assert.DoesNotContain(run.Logs, l => l.Message.StartsWith("SoundManager: Pause"));
        Assert.DoesNotContain(run.Logs, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void LoopsFallSilentWhileMutedAndComeBackToTheirVolume()
    {
        var loop = SoundManager.PlayLooping(SoundNames.Stirring, 0.8f)!;
        run.Step();
        // Muting is a static flag that a playing loop picks up on the next frame, hence a step
        // after each change.
        SoundManager.MuteLoopingSounds = true;
        run.Step();
        Assert.Equal(0f, loop.audioSource.Volume);
        SoundManager.MuteLoopingSounds = false;
        run.Step();
        Assert.Equal(0.8f, loop.audioSource.Volume, 3);
    }

    [Fact]
    public void AReusedSourceDoesNotRunAnEarlierStopCallback()
    {
        int stopped = 0;
        var oneShot = SoundManager.PlaySoundReturn(SoundNames.Pop, Vector3.Zero, 1, 0, () => stopped++)!;
        run.RunSeconds(0.5f);
        // The one-shot ended by itself and its callback has had its one run.
        Assert.Equal(1, stopped);
        // Take every source so the loop lands on the one that played the one-shot.
        var loops = Enumerable.Range(0, 10).Select(_ => SoundManager.PlayLooping(SoundNames.Stirring)!).ToList();
        Assert.Contains(oneShot, loops);
        // One of these loops now uses the one-shot's source. Stopping it would raise the count to
        // 2 if the old callback were still attached.
        foreach (var l in loops) l.StopSound();
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData("pop")]
    [InlineData("POP")]
    public void NamesMatchWhateverTheirCase(string name)
    {
        SoundManager.PlaySound(name, Vector3.Zero);
        // One busy source shows that the name was found, since an unknown name is logged and takes
        // none.
        Assert.Equal(1, Busy);
        Assert.DoesNotContain(run.Logs, l => l.Message.StartsWith("No clipData"));
    }

    [Fact]
    public void AnUnknownNameIsLoggedAndPlaysNothing()
    {
        SoundManager.PlaySound("NoSuchSound", Vector3.Zero);
        Assert.Equal(0, Busy);
        Assert.Contains(run.Logs, l => l.Level == LogLevel.Warning && l.Message == "No clipData with name NoSuchSound");
    }

    /// <summary>
    /// The roll is passed in as an argument, so the choice can be tested without randomness: a low,
    /// a middle and a high value give the three sounds in turn.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "PowderApply1")]
    [InlineData(0.5f, "PowderApply2")]
    [InlineData(0.9f, "PowderApply3")]
    public void BlushPicksAPowderSoundByChance(float r, string expected) =>
        Assert.Equal(expected, ObjectSoundController.BlushSound(r));
}
