/*
 * Covers two parts of the audio code: opening the backend on a machine without a sound device,
 * which must log one warning and return DevicelessAudio, and WavFile, whose encoder and reader are
 * checked against each other and against damaged bytes. The first test is skipped where a device
 * exists.
 */
using Gobble.Engine.Audio;
using Gobble.Engine.Backends.Raylib;
using Gobble.Engine.Logging;
using Xunit;

namespace Gobble.Engine.Tests.Audio;

public sealed class AudioBackendTests
{
    [SkippableFact]
    public void With_no_sound_card_opening_audio_writes_one_warning_and_gives_the_deviceless_backend()
    {
        using var host = new Engine.Loop.HeadlessHost();     // the log's listeners belong to an engine context
        var lines = new List<(LogLevel, string)>();
        Action<LogLevel, string> listen = (l, m) => lines.Add((l, m));
        Log.Written += listen;
        // The finally detaches the listener even if opening throws, so later log lines do not
        // reach this list.
        IAudioBackend audio;
        try { audio = RaylibAudio.Open(); }
        finally { Log.Written -= listen; }
        var hasDevice = audio.hasDevice;               // closing the device clears the flag: read it first
        if (hasDevice) (audio as IDisposable)?.Dispose();
        Skip.If(hasDevice, "this machine has a sound device");
        Assert.IsType<DevicelessAudio>(audio);
        var (level, line) = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains("no sound device", line);
    }

    [Fact]
    public void Wav_files_round_trip_and_broken_ones_say_what_is_wrong()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f };
        var read = WavFile.Read(WavFile.Encode16(samples, 22050, 1), "clip");
        Assert.Equal((22050, 1, 16, 6), (read.sampleRate, read.channels, read.bitsPerSample, read.frames));
        // The last input, 2, lies outside the range and must come back clamped to 1. Three
        // decimals are enough slack for 16-bit steps of about 0.00003.
        float[] expected = [0f, 0.5f, -0.5f, 1f, -1f, 1f];
        for (var i = 0; i < samples.Length; i++) Assert.Equal(expected[i], read.samples[i], 3);

        var good = WavFile.Encode16(samples, 22050, 1);
        var file = Path.Combine(Path.GetTempPath(), $"gobble-{Guid.NewGuid():N}.wav");
        // 22050 * 3 mono samples at 22050 per second make the 3 seconds expected from the header.
        File.WriteAllBytes(file, WavFile.Encode16(new float[22050 * 3], 22050, 1));
        try { Assert.Equal(3f, WavFile.ReadHeader(file).seconds, 4); }
        finally { File.Delete(file); }

        // The first 36 bytes hold the RIFF header and the format chunk, so the cut falls just
        // before the data chunk.
        var noData = good[..36];
        var adpcm = (byte[])good.Clone();
        // Byte 20 is the low byte of the format tag, where 1 means PCM; 2 makes the file claim a
        // compressed format.
        adpcm[20] = 2;
        foreach (var (bytes, says) in new[] { ("nonsense"u8.ToArray(), "not a WAV"), (noData, "no sound data"), (adpcm, "only") })
        {
            var e = Assert.Throws<InvalidDataException>(() => WavFile.Read(bytes, "x.wav"));
            Assert.Contains(says, e.Message);
        }
    }
}
