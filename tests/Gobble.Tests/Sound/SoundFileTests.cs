/*
 * Checks the WAV files under content/audio against SoundBank's clips, first byte for byte against
 * freshly built ones, then by their samples. The sample tests measure peak, onset, ending and
 * length for the effects, and the loop point and loudness for the music. A change to the
 * synthesiser's output fails the first test until the files are regenerated.
 */
using Gobble.Engine.Audio;
using Gobble.Engine.Platform;
using Gobble.SoundSynth;
using Xunit;

namespace Gobble.Tests.Sound;

/// <summary>The committed clips are what the synthesiser makes, and they are fit to play.</summary>
public sealed class SoundFileTests
{
    static string Folder => Path.Combine(AppPaths.ContentDirectory, "audio");

    [Fact]
    public void Every_clip_in_content_audio_is_what_the_synthesiser_makes_and_nothing_else_is_there()
    {
        // Full paths are gathered here so that the pass over the folder can spot a WAV file no
        // clip accounts for.
        var made = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in SoundBank.Clips)
        {
            var path = Path.Combine(Folder, clip.path);
            made.Add(Path.GetFullPath(path));
            Assert.True(File.Exists(path), $"{clip.path} is missing: run dotnet run --project tools/SoundSynth");
            Assert.True(clip.Build().AsSpan().SequenceEqual(File.ReadAllBytes(path)),
                $"{clip.path} differs from what tools/SoundSynth makes: run it again and commit its output");
        }
        foreach (var file in Directory.GetFiles(Folder, "*.wav", SearchOption.AllDirectories))
            Assert.True(made.Contains(Path.GetFullPath(file)), $"{file} is not made by tools/SoundSynth");
        // The size limit covers files of every kind in the folder, not just the WAV files.
        var total = Directory.GetFiles(Folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 4_000_000, $"content/audio holds {total} bytes");
    }

    [Fact]
    public void Effects_start_at_once_end_in_silence_and_peak_where_they_should_without_clipping()
    {
        foreach (var clip in SoundBank.Clips)
        {
            var wav = WavFile.Read(Path.Combine(Folder, clip.path));
            var s = wav.samples;
            Assert.Equal(1, wav.channels);
            var peak = s.Max(MathF.Abs);
            Assert.InRange(peak, clip.peak - 0.001, clip.peak + 0.001);
            // Music is held only to one channel and its peak; the limits on onset, ending and
            // length below suit short effects.
            if (clip.path.StartsWith("bgm/", StringComparison.Ordinal)) continue;
            // The first sample louder than 0.01 must come within 2 ms; at 22050 Hz that means
            // index 44 at the latest.
            var first = Array.FindIndex(s, v => MathF.Abs(v) > 0.01f);
            Assert.True(first < wav.sampleRate * 0.002, $"{clip.path} is silent for its first {first} samples");
            Assert.True(MathF.Abs(s[^1]) < 0.001f, $"{clip.path} ends on {s[^1]}, not in silence");
            Assert.InRange(wav.seconds, 0.02f, 2f);
        }
    }

    [Fact]
    public void The_music_is_a_minute_or_more_of_mono_22050_hz_that_loops_without_a_jump()
    {
        var wav = WavFile.Read(Path.Combine(Folder, "bgm", "2.wav"));
        Assert.Equal((22050, 1, 16), (wav.sampleRate, wav.channels, wav.bitsPerSample));
        Assert.InRange(wav.seconds, 60f, 70f);
        var s = wav.samples;
        // Across the loop point the wave bends no more sharply than it did over the samples just before it
        // (a cut-off note or a missing tail bends it tens of times more).
        static float Bend(float a, float b, float c) => MathF.Abs(a - 2 * b + c);
        // Bend is the size of the second difference: 0.1, 0.2, 0.3 gives 0, while 0.1, 0.2, 0.1
        // gives 0.2.
        var before = 0f;
        for (var i = s.Length - 300; i < s.Length - 2; i++) before = Math.Max(before, Bend(s[i], s[i + 1], s[i + 2]));
        // Two triples of neighbouring samples straddle the loop point: the last two with the
        // first, and the last with the first two.
        var seam = Math.Max(Bend(s[^2], s[^1], s[0]), Bend(s[^1], s[0], s[1]));
        Assert.True(seam <= 2 * before, $"the loop point bends the wave by {seam}, the samples before it by at most {before}");
        // Sound all the way through: no silent half second.
        var half = wav.sampleRate / 2;
        // Each block holds 11025 samples and is judged by its root mean square; a shorter
        // remainder at the end is not measured.
        for (var at = 0; at + half <= s.Length; at += half)
        {
            var sum = 0.0;
            for (var i = at; i < at + half; i++) sum += s[i] * s[i];
            Assert.True(Math.Sqrt(sum / half) > 0.01, $"the music is nearly silent at {at / (double)wav.sampleRate:0.0} s");
        }
    }
}
