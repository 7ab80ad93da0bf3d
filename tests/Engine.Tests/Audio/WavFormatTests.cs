/*
 * Checks that WAV bytes become clips and that bad ones are refused with a reason. The first tests
 * call `WavFormat.TryDecode` directly on bytes from `Wav.Make`; the later ones go through
 * `Resources`, which needs a `HeadlessRunner` to be alive and turns a decoding failure into a
 * logged error and a null result. Content files are written before the runner that reads them is
 * made.
 */
using System.Buffers.Binary;
using Glossworks.Engine.Testing;

namespace Glossworks.Engine.Tests.Audio;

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
        // The decoder's own reason is passed as the assertion message, so a failure says why the
        // file was refused.
        Assert.True(WavFormat.TryDecode(bytes, "T", out var clip, out var error), error);
        Assert.Equal(channels, clip!.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(frames / (float)rate, clip.Length, 5);
        // The byte 129 is one step above the 8-bit midpoint of 128. Moved to 16 bits that step
        // becomes 256, which is `1 << 8`.
        if (bits == 8) Assert.Equal((short)(1 << 8), clip.Samples[1]);          // 129 → +1 step, widened
        else Assert.Equal(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2)), clip.Samples[1]);
    }

    [Fact]
    public void UnknownChunksAreSkippedAndTheEncoderRoundTrips()
    {
        // Eight bytes of header, five of content and one of padding, because RIFF chunks start on
        // even offsets.
        var list = new byte[8 + 5 + 1]; // odd size, padded
        "LIST"u8.CopyTo(list);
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
        // The faults are kept apart: the 24-bit file has a matching block size of 3, so only its
        // depth can be refused, and "truncated" claims 5000 bytes where 20 follow. Format 3 is the
        // WAV code for floating-point samples.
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
        // A refusal must not hand back a half-filled clip.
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
        var error = Assert.Single(run.LogsAtLeast(LogLevel.Error));
        Assert.StartsWith("sounds/Broken.wav: cannot be read as a sound", error.Message);

        content.Write("Music.template.json", """
            { "name": "Music", "components": [
              { "type": "AudioSource", "clip": "sounds/Pop", "volume": 0.5, "pitch": 1.25, "loop": true, "playOnEnable": true, "spatialBlend": 1 } ] }
            """);
        var music = EngineObject.Instantiate(Resources.Load<AudioSource>("Music")!);
        // The template names the clip by path and gets the very object loaded earlier, so a sound
        // is decoded once and shared.
        Assert.Same(pop, music.Clip);
        Assert.Equal((0.5f, 1.25f, true, 1f), (music.Volume, music.Pitch, music.Loop, music.SpatialBlend));
        // Nothing calls `Play`: instantiating enables the copy, and `playOnEnable` does the rest.
        Assert.True(music.IsPlaying);
        Assert.Single(run.LogsAtLeast(LogLevel.Error));
    }

    [Fact]
    public void EveryGeneratedGameSoundLoads()
    {
        using var run = new HeadlessRunner();
        var clips = Resources.LoadAll<AudioClip>("sounds");
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.True(c.Length > 0.01f, c.Name));
        Assert.Empty(run.LogsAtLeast(LogLevel.Warning));
    }
}
