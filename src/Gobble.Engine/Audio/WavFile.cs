/*
 * Converts between WAV bytes and float samples. Both ways of reading go through the private
 * ReadHeader, which walks the chunks, rejects unsupported formats and finds where the sound data
 * lies; Read then passes that range to Decode, while the path overload of ReadHeader stops at the
 * header. Decode relies on those format checks and makes none itself. Encode16 is separate and
 * writes a fixed 44-byte header followed by the samples.
 */
using System.Buffers.Binary;

namespace Gobble.Engine.Audio;

/// <summary>Plain PCM WAV files (8, 16 or 32-bit integer, 32-bit float): reading and 16-bit writing.</summary>
public static class WavFile
{
    /// <summary>What a file holds; samples are interleaved and scaled to -1..1.</summary>
    public sealed record Contents(int sampleRate, int channels, int bitsPerSample, float[] samples)
    {
        /// <summary>
        /// A frame is one sample per channel, so 8 interleaved stereo samples are 4 frames.
        /// </summary>
        public int frames => samples.Length / channels;
        public float seconds => (float)frames / sampleRate;
    }

    /// <summary>The format of a WAV file and how long it plays, read from its headers only.</summary>
    public sealed record Header(int sampleRate, int channels, int bitsPerSample, int format, long dataOffset, long dataBytes)
    {
        /// <summary>
        /// The divisor is the bytes per frame: 16-bit stereo has 4, so 176400 bytes are 44100
        /// frames. Max keeps it from being zero in a hand-made header.
        /// </summary>
        public long frames => dataBytes / Math.Max(1, channels * bitsPerSample / 8);
        public float seconds => (float)frames / sampleRate;
    }

    /// <summary>Reads a whole file; a file that is not a WAV this reader knows throws <see cref="InvalidDataException"/> saying why.</summary>
    public static Contents Read(string path) => Read(File.ReadAllBytes(path), path);

    public static Contents Read(ReadOnlySpan<byte> b, string what)
    {
        var h = ReadHeader(b, b.Length, what);
        // The casts cannot overflow, since ReadHeader caps the range to the length of b.
        var body = b.Slice((int)h.dataOffset, (int)h.dataBytes);
        return new Contents(h.sampleRate, h.channels, h.bitsPerSample, Decode(body, h.format, h.bitsPerSample));
    }

    /// <summary>Checks a file's headers without reading its samples (long music).</summary>
    public static Header ReadHeader(string path)
    {
        using var f = File.OpenRead(path);
        // Only the first 4096 bytes are loaded, so the true file length is passed on separately to
        // measure the sound data.
        var head = new byte[(int)Math.Min(f.Length, 4096)];
        f.ReadExactly(head);
        return ReadHeader(head, f.Length, path);
    }

    /// <summary>The headers in <paramref name="b"/>, the start of a file of <paramref name="fileLength"/> bytes.</summary>
    static Header ReadHeader(ReadOnlySpan<byte> b, long fileLength, string what)
    {
        // The length is tested first so that the slices stay in range and a tiny file gets the
        // same exception as a foreign one.
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{what} is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        // Each chunk is a 4-byte id, a 4-byte little-endian size and then the body.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            if (id.SequenceEqual("fmt "u8) && size >= 16 && pos + 8 + 16 <= b.Length)
            {
                var body = b.Slice(pos + 8, (int)Math.Min(size, (uint)(b.Length - pos - 8)));
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible tag 0xFFFE keeps the actual format code in the first two bytes of
                // its sub-format field, at offset 24.
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels usually means no format chunk has been met yet; it must come first
                // because the checks below use it.
                if (channels == 0 || rate <= 0) throw new InvalidDataException($"{what}: the sound data comes before its format");
                if (!(format == 1 && bits is 8 or 16 or 32 || format == 3 && bits == 32))
                    throw new InvalidDataException($"{what}: only 8/16/32-bit PCM or 32-bit float WAVs are supported");
                // A declared size may run past the end of the file: 1000 bytes declared at pos 36
                // of a 544-byte file become 500.
                var data = Math.Min(size, fileLength - pos - 8);
                return new Header(rate, channels, bits, format, pos + 8, data);
            }
            // Chunks are padded to an even length, so a body of 5 bytes advances pos by 14.
            pos += 8 + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{what} has no sound data");
    }

    static float[] Decode(ReadOnlySpan<byte> data, int format, int bits)
    {
        var bytes = bits / 8;
        // Integer division drops an incomplete last sample: 7 bytes at 16 bits give 3.
        var samples = new float[data.Length / bytes];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0; wider integers
            // are signed. The float case must precede the last one, as both are 32 bits wide, and
            // its values pass unscaled.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ when format == 3 => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>16-bit PCM bytes of interleaved samples in -1..1 (rounded, clamped): the same samples give the same bytes.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        var data = samples.Length * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 leading bytes: two samples make 4 data bytes, a size
        // of 40 and a 48-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling by 32767 keeps +1 within a short, and -1 becomes -32767. Decode divides by
            // 32768, so a full-scale sample reads back just under 1.
            var v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }
}
