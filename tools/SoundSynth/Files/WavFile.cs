/*
 * Writes mono sample buffers as 16-bit PCM WAV files and reads such files back chunk by chunk.
 * WriteMono16 puts a fixed 44-byte header in front of the samples, each converted by ToPcm. Read
 * checks only the encoding and bit depth; it reports the rate and channel count as found and
 * leaves judging them to its caller.
 */
using System.Text;

namespace Glossworks.Tools.SoundSynth.Files;

/// <summary>Decoded PCM data from a WAV file, as the check needs it.</summary>
public sealed record WavData(int SampleRate, int Channels, int BitsPerSample, short[] Samples);

/// <summary>Minimal RIFF/WAVE reader and writer for 16-bit PCM.</summary>
public static class WavFile
{
    public static void WriteMono16(string path, double[] samples, int sampleRate)
    {
        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream);
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own tag and size field, 8 bytes of the 44-byte header, so
        // 100 samples give 36 + 200 = 236.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (double s in samples) w.Write(ToPcm(s));
    }

    /// <summary>
    /// Clamping to 32767 both ways keeps the range symmetric: 1.2 becomes 32767 and -1.2 becomes
    /// -32767 instead of wrapping round.
    /// </summary>
    public static short ToPcm(double s) => (short)Math.Clamp(Math.Round(s * 32767), -32767, 32767);

    /// <exception cref="InvalidDataException">When the file is not a PCM WAV this reader understands.</exception>
    public static WavData Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (Tag(r) != "RIFF") throw new InvalidDataException($"{path}: not a RIFF file");
        r.ReadInt32();
        if (Tag(r) != "WAVE") throw new InvalidDataException($"{path}: not a WAVE file");
        int rate = 0, channels = 0, bits = 0;
        short format = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Tag(r);
            int size = r.ReadInt32();
            // Chunks are padded to an even length, so a size of 5 skips 6 bytes. Jumping to next
            // also passes over extra fmt fields and chunks with other ids.
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                // Both values are still 0 when data comes before fmt, so that order is rejected
                // here as well.
                if (format != 1 || bits != 16) throw new InvalidDataException($"{path}: expected 16-bit PCM, found format {format} with {bits} bits");
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                return new WavData(rate, channels, bits, samples);
            }
            r.BaseStream.Position = next;
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    private static string Tag(BinaryReader r) => Encoding.ASCII.GetString(r.ReadBytes(4));
}
