namespace Glossworks.Engine;

/// <summary>
/// A sound in memory as 16-bit samples, interleaved when stereo. Loaded from "sounds/Name.wav" (8- or 16-bit
/// PCM, mono or stereo) or made from samples.
/// </summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "1 or 2 channels");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Interleaved 16-bit samples: <see cref="FrameCount"/> × <see cref="Channels"/> of them.</summary>
    public short[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A mono clip from samples in -1..1 (values outside are clipped).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        var data = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) data[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32767f), -32768f, 32767f);
        return new AudioClip(name, data, 1, sampleRate);
    }

    protected internal override void OnDestroyed() => AudioOutput.Backend.ReleaseClip(this);
}
