/*
 * Builds complete WAV files as byte arrays, and silent clips that need no file. `Make` writes the
 * format and data chunks separately, then joins them behind the RIFF header, so tests can swap
 * their order, put another chunk first or state false sizes. `Tag` writes the four-letter names
 * that mark each part.
 */
using System.Buffers.Binary;

namespace Glossworks.Engine.Tests.Audio;

/// <summary>Writes small WAV files for the tests.</summary>
public static class Wav
{
    public static byte[] Make(int channels, int bits, int rate, int frames, int format = 1, int? blockAlign = null,
        bool dataFirst = false, int? claimedData = null, byte[]? extraChunk = null)
    {
        // Goes into the header and the byte rate only; the amount of sample data does not depend
        // on it.
        int align = blockAlign ?? channels * bits / 8;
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
        // A false claim changes this field alone. The bytes that follow and the RIFF size still
        // match the real data.
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(4), (uint)(claimedData ?? dataBytes));
        for (int i = 0; i < dataBytes; i++) data[8 + i] = (byte)(bits == 8 ? 128 + (i % 50) : i * 7);
        var chunks = new List<byte[]>();
        if (extraChunk != null) chunks.Add(extraChunk);
        chunks.AddRange(dataFirst ? new[] { data, fmt } : new[] { fmt, data });
        var body = chunks.SelectMany(c => c).ToArray();
        var file = new byte[12 + body.Length];
        Tag(file, 0, "RIFF");
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(4), (uint)(4 + body.Length));
        Tag(file, 8, "WAVE");
        body.CopyTo(file, 12);
        return file;
    }

    /// <summary>
    /// Copies exactly four characters, so the space that ends "fmt " is part of the name.
    /// </summary>
    private static void Tag(byte[] b, int at, string t)
    {
        for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i];
    }

    public static AudioClip Clip(float seconds, int rate = 1000) => new("Tone", new short[(int)(seconds * rate)], 1, rate);
}
