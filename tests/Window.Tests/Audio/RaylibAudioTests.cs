/*
 * Plays a one-shot and a looping AudioSource through the Raylib backend and compares each source's
 * own state with the number of voices sounding. RaylibAudio.Start puts the backend into the static
 * AudioOutput, and Shutdown must bring the silent one back, even after a failed check. Between the
 * two, a HeadlessRunner steps the frames on which changes to pitch, pause and stop are checked.
 */
using Glossworks.Engine;
using Glossworks.Engine.Raylib;
using Glossworks.Engine.Testing;

namespace Glossworks.Window.Tests.Audio;

public class RaylibAudioTests
{
    [Fact]
    public void SourcesBehaveTheSameThroughTheSoundDevice()
    {
        RaylibAudio.Start();
        try
        {
            var backend = Assert.IsType<RaylibAudioBackend>(AudioOutput.Backend);
            using var run = new HeadlessRunner { FrameTime = 0.05f };
            var pop = Resources.Load<AudioClip>("sounds/Pop")!;
            var loop = Resources.Load<AudioClip>("sounds/Stirring")!;
            var obj = new SceneObject("Speaker");
            var oneShot = obj.AddComponent<AudioSource>();
            var looping = obj.AddComponent<AudioSource>();
            looping.Clip = loop;
            looping.Loop = true;

            oneShot.Clip = pop;
            oneShot.Play();
            looping.Play();
            run.Step();
            Assert.True(oneShot.IsPlaying);
            // Without a sound device no voice sounds, yet the sources must still report that they
            // play, so the test also holds on a machine with no audio output.
            Assert.Equal(backend.HasDevice ? 2 : 0, backend.SoundingVoices);

            // Held at pitch 0: still playing, nothing heard from it.
            looping.Pitch = 0f;
            run.Step();
            Assert.True(looping.IsPlaying);
            Assert.Equal(backend.HasDevice ? 1 : 0, backend.SoundingVoices);

            Assert.True(run.RunUntil(() => !oneShot.IsPlaying, pop.Length + 0.2f));
            looping.Pitch = 1f;
            run.RunSeconds(loop.Length + 0.1f); // across the loop's seam
            Assert.True(looping.IsPlaying);
            Assert.Equal(backend.HasDevice ? 1 : 0, backend.SoundingVoices);

            AudioListener.Pause = true;
            run.Step();
            // Read after a paused frame, so the three frames that follow must leave the position
            // exactly equal.
            float held = looping.Time;
            Assert.Equal(0, backend.SoundingVoices);
            run.Frames(3);
            Assert.Equal(held, looping.Time);
            AudioListener.Pause = false;
            looping.Stop();
            run.Step();
            Assert.Equal(0, backend.SoundingVoices);
            Assert.Empty(run.LogsAtLeast(LogLevel.Error));
        }
        finally
        {
            // The runner is disposed at the end of the try block, before the backend shuts down.
            RaylibAudio.Shutdown();
        }
        Assert.IsType<SilentAudioBackend>(AudioOutput.Backend);
    }
}
