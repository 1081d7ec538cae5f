using System.Buffers.Binary;

namespace Gobble.Engine.Audio;

/// <summary>Plain PCM WAV files (8, 16 or 32-bit integer, 32-bit float): reading and 16-bit writing.</summary>
public static class WavFile
{
    /// <summary>What a file holds; samples are interleaved and scaled to -1..1.</summary>
    public sealed record Contents(int sampleRate, int channels, int bitsPerSample, float[] samples)
    {
        public int frames => samples.Length / channels;
        public float seconds => (float)frames / sampleRate;
    }

    /// <summary>Reads a whole file; a file that is not a WAV this reader knows throws <see cref="InvalidDataException"/> saying why.</summary>
    public static Contents Read(string path) => Read(File.ReadAllBytes(path), path);

    public static Contents Read(ReadOnlySpan<byte> b, string what)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{what} is not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4)), (uint)(b.Length - pos - 8));
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{what}: the sound data comes before its format");
                return new Contents(rate, channels, bits, Decode(body, format, bits, what));
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{what} has no sound data");
    }

    static float[] Decode(ReadOnlySpan<byte> data, int format, int bits, string what)
    {
        var bytes = bits / 8;
        if (bytes == 0 || !(format == 1 && bits is 8 or 16 or 32 || format == 3 && bits == 32))
            throw new InvalidDataException($"{what}: only 8/16/32-bit PCM or 32-bit float WAVs are supported");
        var samples = new float[data.Length / bytes];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytes, bytes);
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
            var v = (int)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)v);
        }
        return b;
    }
}
