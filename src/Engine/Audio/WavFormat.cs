/*
 * Converts between WAV bytes and AudioClip, and registers the ".wav" asset loader when the module
 * is initialised. TryDecode walks the chunks, has ReadFormat check the format, and turns the first
 * data chunk into 16-bit samples through ToSamples. Bad input is reported through an error text,
 * which the loader logs before giving null. Encode writes 16-bit samples, whatever depth the clip
 * was read from.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Glossworks.Engine;

/// <summary>
/// Reads and writes RIFF WAVE files with PCM samples: 8-bit (unsigned) or 16-bit (signed, little endian),
/// mono or stereo, any rate up to 384 kHz. Chunks other than "fmt " and "data" are skipped.
/// </summary>
public static class WavFormat
{
    private const int MaxSampleRate = 384_000;

    /// <summary>Decodes a file's bytes; on failure says what is wrong and gives no clip.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, string name, out AudioClip? clip, out string error)
    {
        clip = null;
        error = "";
        // The four bytes at offset 4, the RIFF size, are not read; the walk is bounded by the real
        // array length.
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            error = "not a RIFF WAVE file";
            return false;
        }
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes, a tag and a size. Fewer bytes left at the end are ignored.
        while (pos + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // Compared as unsigned before any cast, so a size above int.MaxValue is refused here
            // instead of turning negative. Once this passes, the casts to int below are exact.
            if (size > (uint)(bytes.Length - body))
            {
                error = $"chunk '{TagText(bytes, pos)}' claims {size} bytes but only {bytes.Length - body} remain";
                return false;
            }
            var chunk = bytes.Slice(body, (int)size);
            if (Tag(bytes, pos, "fmt "))
            {
                if (!ReadFormat(chunk, out channels, out rate, out bits, out blockAlign, out error)) return false;
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                // The samples can't be interpreted without the channel count and bit depth, so the
                // format must already have been read.
                if (!haveFormat)
                {
                    error = "the data chunk comes before the format chunk";
                    return false;
                }
                // Guarantees that the sample count divides evenly by the channels. An empty data
                // chunk passes and gives a clip of zero length.
                if (chunk.Length % blockAlign != 0)
                {
                    error = $"the data ({chunk.Length} bytes) is not a whole number of {blockAlign}-byte frames";
                    return false;
                }
                clip = new AudioClip(name, ToSamples(chunk, bits), channels, rate);
                return true;
            }
            // The padding byte is not counted in size: a 5-byte chunk with its body at 20 puts the
            // next header at 26.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    private static bool ReadFormat(ReadOnlySpan<byte> f, out int channels, out int rate, out int bits, out int blockAlign, out string error)
    {
        channels = rate = bits = blockAlign = 0;
        error = "";
        if (f.Length < 16)
        {
            error = "the format chunk is too short";
            return false;
        }
        int format = BinaryPrimitives.ReadUInt16LittleEndian(f);
        channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        // Capped before the cast so that a huge rate stays positive; the range check below then
        // rejects it.
        rate = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(f[4..]), int.MaxValue);
        blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
        if (format == 0xFFFE && f.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
        // The first failed check sets the message. Channels and bits are checked before the block
        // size, which is computed from them.
        if (format != 1) error = $"format {format} is not PCM";
        else if (channels is not (1 or 2)) error = $"{channels} channels (only mono and stereo are read)";
        else if (bits is not (8 or 16)) error = $"{bits}-bit samples (only 8- and 16-bit are read)";
        else if (rate is <= 0 or > MaxSampleRate) error = $"sample rate {rate} Hz is out of range";
        else if (blockAlign != channels * bits / 8) error = $"block size {blockAlign} does not match {channels} channel(s) of {bits} bits";
        // Success means blockAlign is between 1 and 4, so the remainder taken in TryDecode never
        // divides by zero.
        return error.Length == 0;
    }

    private static short[] ToSamples(ReadOnlySpan<byte> data, int bits)
    {
        if (bits == 8)
        {
            var s8 = new short[data.Length];
            // Unsigned bytes are centred on 128 and scaled by 256: 0 becomes -32768, 128 becomes 0
            // and 255 becomes 32512.
            for (int i = 0; i < data.Length; i++) s8[i] = (short)((data[i] - 128) << 8);
            return s8;
        }
        var s16 = new short[data.Length / 2];
        for (int i = 0; i < s16.Length; i++) s16[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        return s16;
    }

    /// <summary>A canonical 16-bit PCM WAV file of the clip.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        // Samples already counts both channels of a stereo clip, so only the 2 bytes per sample
        // are multiplied in.
        int dataBytes = clip.Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        WriteTag(b, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field, so it is the 44-byte header less 8,
        // plus the data.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), (uint)(36 + dataBytes));
        WriteTag(b, 8, "WAVE");
        WriteTag(b, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)clip.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(24), (uint)clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400. The block size two lines on is the
        // same product without the rate, 4 for stereo.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(28), (uint)(clip.SampleRate * clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        WriteTag(b, 36, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), (uint)dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), clip.Samples[i]);
        return b;
    }

    /// <summary>
    /// The length check comes first, so a tag that would run past the end compares as false instead
    /// of throwing.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        b.Length >= at + 4 && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    private static string TagText(ReadOnlySpan<byte> b, int at)
    {
        Span<char> c = stackalloc char[4];
        // Bytes outside printable ASCII become '?', which keeps a damaged tag readable in the
        // error message.
        for (int i = 0; i < 4; i++) c[i] = b[at + i] is >= 32 and < 127 ? (char)b[at + i] : '?';
        return new string(c);
    }

    private static void WriteTag(byte[] b, int at, string tag)
    {
        for (int i = 0; i < 4; i++) b[at + i] = (byte)tag[i];
    }

#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this before other code in the module is used, so no start-up code has to
    /// register the loader.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterLoader() =>
        AssetLoaders.Register(new AssetLoader(typeof(AudioClip), new[] { ".wav" }, r =>
        {
            var bytes = File.ReadAllBytes(r.FilePath);
            if (TryDecode(bytes, Path.GetFileName(r.ResourcePath), out var clip, out var error)) return clip;
            Log.Error($"{r.Library.Relative(r.FilePath)}: cannot be read as a sound: {error}; nothing is loaded");
            return null;
        }));
}
