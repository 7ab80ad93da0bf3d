/*
 * Checks sound from WAV bytes through to playing sources. `Wav.Make` builds files in memory, and
 * its optional arguments can make the header disagree with the samples; the decoder tests hand the
 * bytes to `WavFormat.TryDecode` or load them through `Resources`. The playback tests need no
 * files: `Wav.Clip` gives a silent clip of known length and a `HeadlessRunner` moves time on in
 * fixed frames, so expected positions can be worked out by counting frames. `Time.TimeScale`,
 * `AudioListener.Pause` and `AudioOutput.Backend` are static, so what a test changes there
 * outlives its own objects unless it is put back.
 */
using System.Buffers.Binary;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Audio;

/// <summary>Writes small WAV files for the tests.</summary>
public static class Wav
{
    /// <summary>
    /// The header fields come straight from the arguments, so one argument can spoil one field:
    /// `format`, `blockAlign` and `claimedData` change what the header says but not how many sample
    /// bytes follow. `extraChunk` is placed before the other chunks exactly as given, so the caller
    /// supplies its tag, size and any pad byte.
    /// </summary>
    public static byte[] Make(int channels, int bits, int rate, int frames, int format = 1, int? blockAlign = null,
        bool dataFirst = false, int? claimedData = null, byte[]? extraChunk = null)
    {
        int align = blockAlign ?? channels * bits / 8;
        // Worked out from channels and bits, not from `align`, so a false block size leaves the
        // samples as they were. Two channels of 16 bits for 441 frames give 1764 bytes.
        int dataBytes = frames * channels * bits / 8;
        var fmt = new byte[8 + 16];
        Tag(fmt, 0, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(8), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(10), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(12), (uint)rate);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(16), (uint)(rate * align));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(20), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(22), (ushort)bits);
        var data = new byte[8 + dataBytes];
        Tag(data, 0, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(4), (uint)(claimedData ?? dataBytes));
        // 8-bit WAV samples are unsigned with silence at 128, so these bytes run from 128 to 177
        // and sample 1 is 129. For other depths the cast keeps the low byte of `i * 7`, which
        // gives a varied pattern that shows up shifted or swapped bytes.
        for (int i = 0; i < dataBytes; i++) data[8 + i] = (byte)(bits == 8 ? 128 + (i % 50) : i * 7);
        var chunks = new List<byte[]>();
        if (extraChunk != null) chunks.Add(extraChunk);
        chunks.AddRange(dataFirst ? new[] { data, fmt } : new[] { fmt, data });
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        Tag(file, 0, "RIFF");
        // The RIFF size leaves out the tag and the size field itself but counts the four bytes of
        // "WAVE". Ten mono 16-bit frames make a body of 24 + 28 = 52 bytes, so 56 is written and
        // the file is 64 bytes long.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        Tag(file, 8, "WAVE");
        body.CopyTo(file, 12);
        return file;
    }

    private static void Tag(byte[] b, int at, string t)
    {
        for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i];
    }

    /// <summary>
    /// A silent mono clip for tests that care only about time. At the default 1000 samples a
    /// second, 0.5 seconds is 500 samples.
    /// </summary>
    public static AudioClip Clip(float seconds, int rate = 1000) => new("Tone", new short[(int)(seconds * rate)], 1, rate);
}

public class WavFormatTests
{
    [Theory]
    [InlineData(1, 16, 22050, 2205)]
    [InlineData(2, 16, 44100, 441)]
    [InlineData(1, 8, 8000, 800)]
    [InlineData(2, 8, 11025, 100)]
    public void PcmFilesDecode(int channels, int bits, int rate, int frames)
    {
        var bytes = Wav.Make(channels, bits, rate, frames);
        Assert.True(WavFormat.TryDecode(bytes, "T", out var clip, out var error), error);
        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(frames / (float)rate, clip.Length, 5);
        // Sample 1 is the second value in the data. In a stereo file that is the right channel of
        // frame 0, so this also checks that the channels stay interleaved. The 44 below is 12
        // bytes of RIFF header, 24 of format chunk and 8 of data header.
        if (bits == 8) Assert.Equal((short)(1 << 8), clip.Samples[1]);          // 129 → +1 step, widened
        else Assert.Equal(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2)), clip.Samples[1]);
    }

    [Fact]
    public void UnknownChunksAreSkippedAndTheEncoderRoundTrips()
    {
        var list = new byte[8 + 5 + 1]; // odd size, padded
        "LIST"u8.CopyTo(list);
        // The size field holds 5, without the pad byte. A decoder that moved on by 5 instead of 6
        // would look for the format chunk one byte early.
        list[4] = 5;
        Assert.True(WavFormat.TryDecode(Wav.Make(1, 16, 22050, 10, extraChunk: list), "T", out var clip, out var error), error);
        Assert.True(WavFormat.TryDecode(WavFormat.Encode(clip!), "Again", out var again, out _));
        Assert.Equal(clip!.Samples, again!.Samples);
    }

    [Theory]
    [InlineData("riff", "not a RIFF WAVE")]
    [InlineData("float", "not PCM")]
    [InlineData("24bit", "24-bit")]
    [InlineData("surround", "6 channels")]
    [InlineData("align", "block size")]
    [InlineData("dataFirst", "before the format")]
    [InlineData("truncated", "claims")]
    [InlineData("ragged", "whole number")]
    public void MalformedFilesAreRefusedWithTheReason(string fault, string reason)
    {
        // Each file is meant to break one rule, so that the reason can be matched. The default
        // case claims 19 bytes and loses its last byte, so the claim agrees with what is there,
        // but 19 bytes do not divide into 2-byte frames. With "align", two 16-bit channels need 4
        // bytes a frame and the header says 3.
        var bytes = fault switch
        {
            "riff" => "RIFX...."u8.ToArray(),
            "float" => Wav.Make(1, 16, 22050, 10, format: 3),
            "24bit" => Wav.Make(1, 24, 22050, 10),
            "surround" => Wav.Make(6, 16, 22050, 10),
            "align" => Wav.Make(2, 16, 22050, 10, blockAlign: 3),
            "dataFirst" => Wav.Make(1, 16, 22050, 10, dataFirst: true),
            "truncated" => Wav.Make(1, 16, 22050, 10, claimedData: 5000),
            _ => Wav.Make(1, 16, 22050, 10, claimedData: 19)[..^1],
        };
        Assert.False(WavFormat.TryDecode(bytes, "T", out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void SoundsLoadFromContentAndABrokenOneLoadsNothing()
    {
        using var content = new TestContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "Pop.wav"), Wav.Make(1, 16, 22050, 2205));
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "Broken.wav"), "RIFF"u8.ToArray());
        using var run = new HeadlessRunner(content.Root);
        var pop = Resources.Load<AudioClip>("sounds/Pop");
        Assert.Equal(0.1f, pop!.Length, 4);
        Assert.Equal("Pop", pop.Name);
        Assert.Null(Resources.Load<AudioClip>("sounds/Broken"));
        // Exactly one error shows that the good file logged none. The same count at the end shows
        // that loading the template and playing its clip added none either.
        var error = Assert.Single(run.LogsAtLeast(LogLevel.Error));
        Assert.StartsWith("sounds/Broken.wav: cannot be read as a sound", error.Message);

        content.Write("Music.template.json", """
            { "name": "Music", "components": [
              { "type": "AudioSource", "clip": "sounds/Pop", "volume": 0.5, "pitch": 1.25, "loop": true, "playOnEnable": true, "spatialBlend": 1 } ] }
            """);
        var music = EngineObject.Instantiate(Resources.Load<AudioSource>("Music")!);
        Assert.Same(pop, music.Clip);
        Assert.Equal((0.5f, 1.25f, true, 1f), (music.Volume, music.Pitch, music.Loop, music.SpatialBlend));
        Assert.True(music.IsPlaying);
        Assert.Single(run.LogsAtLeast(LogLevel.Error));
    }

    [Fact]
    public void EveryGeneratedGameSoundLoads()
    {
        using var run = new HeadlessRunner();
        var clips = Resources.LoadAll<AudioClip>("sounds");
        // `Assert.All` passes on an empty list, so without this line a missing sounds folder would
        // go unnoticed.
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.True(c.Length > 0.01f, c.Name));
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }
}

/// <summary>
/// Runs sources in a world of their own for each test. xUnit makes a new instance per test, so the
/// constructor and `Dispose` bracket each one.
/// </summary>
public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so adding frames gathers no rounding error: two
    /// frames are 0.25 and four are 0.5.
    /// </summary>
    private const float Frame = 0.125f;
    private readonly TestContent content = new();
    private readonly HeadlessRunner run;

    public AudioSourceTests()
    {
        run = new HeadlessRunner(content.Root) { FrameTime = Frame };
    }

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; left there, it would freeze scaled
        // time in tests that run later.
        Time.TimeScale = 1f;
        run.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Puts a source on a new active object. It does not start it, so tests choose when playing
    /// begins.
    /// </summary>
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
        // Four frames of 0.125 reach the clip's 0.5 seconds exactly, and reaching the end counts
        // as finished. The position then goes back to 0 rather than staying at the end.
        run.Frames(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ALoopWrapsAndPlaysOn()
    {
        var s = Source(Wav.Clip(0.5f), loop: true);
        s.Play();
        run.Frames(5);
        Assert.True(s.IsPlaying);
        // Five frames make 0.625 seconds; less one full length of 0.5, that leaves 0.125.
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
        // Twenty frames are 2.5 seconds, five times the clip's length, so any advance at pitch 0
        // would have ended it.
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
        // Unlike `Stop`, which takes `Time` back to 0, a pause keeps the position while
        // `IsPlaying` turns false.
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
        // `Play` is never called here, so `IsPlaying` is true because of the one-shot alone. Had
        // the looping music started too, the source would still be playing after the pop's two
        // frames.
        s.PlayOneShot(pop);
        Assert.True(s.IsPlaying);
        Assert.Same(music, s.Clip);
        run.Frames(2);
        Assert.False(s.IsPlaying);
        for (int i = 0; i < 12; i++) s.PlayOneShot(pop); // more than a source keeps: the oldest give way
        Assert.True(s.IsPlaying);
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
        AudioListener.Pause = true;
        run.Frames(3);
        Assert.Equal(0.125f, a.Time, 4);
        // A pause at the listener leaves `IsPlaying` true, where a source's own `Pause` makes it
        // false. Only the position is held.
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
        // A listener that exists but is disabled makes the world inaudible, while having none
        // leaves it audible. That is why destroying the disabled listener below brings sound back.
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
        // The object is switched off before the component is added, so the clip and the flag are
        // already set when activation enables the source.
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
        // The backend is shared, so voices are counted against this starting number and not
        // against zero. The clip and the one-shot then take one voice each.
        int before = CountUsed(backend);
        var s = Source(Wav.Clip(1f));
        s.Play();
        s.PlayOneShot(Wav.Clip(0.1f));
        Assert.Equal(before + 2, CountUsed(backend));
        EngineObject.DestroyNow(s.SceneObject);
        Assert.Equal(before, CountUsed(backend));

        using (var other = new HeadlessRunner(content.Root))
        {
            // This source is not kept or destroyed by hand; disposing the second world has to give
            // its voice back.
            Source(Wav.Clip(1f)).Play();
            Assert.Equal(before + 1, CountUsed(backend));
        }
        Assert.Equal(before, CountUsed(backend));
    }

    /// <summary>
    /// Walks the slots up to the capacity and counts the valid ones, since freed slots can lie
    /// between used ones.
    /// </summary>
    private static int CountUsed(SilentAudioBackend b)
    {
        int n = 0;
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
        // The curve falls from 1 to 0 over a second, so 0.5 is its value at 0.5 seconds, which is
        // four frames. Five are run because the first one shows the curve at time 0.
        run.Frames(5);
        Assert.Equal(0.5f, s.Volume, 4);
    }
}
