/*
 * Checks that SpriteAtlasCache returns an equal atlas from disk, builds anew when the key changes,
 * and recovers from a damaged cache file. Get passes Build as the fallback, and the builds counter
 * shows whether a call was served from the file or had to build. OnLog gathers the warnings about
 * this test's folder. xUnit makes a new instance per test, so the counter, folder and warnings
 * start fresh each time.
 */
using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Engine.Rendering;
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Engine.Tests.UI;

public sealed class SpriteAtlasCacheTests : IDisposable
{
    readonly Engine.Loop.HeadlessHost host = new();
    /// <summary>
    /// The random name keeps a run from reading another's cache, and also picks this test's lines
    /// out of the log in OnLog.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"gobble-atlas-cache-{Guid.NewGuid():N}");
    readonly List<string> warnings = new();
    int builds;

    /// <summary>
    /// Log.Written is static, so Dispose has to unsubscribe, or the handler would outlive the test.
    /// </summary>
    public SpriteAtlasCacheTests() => Log.Written += OnLog;

    public void Dispose()
    {
        Log.Written -= OnLog;
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    void OnLog(LogLevel level, string line)
    {
        // Lines from elsewhere can arrive here too, so those without the folder's path are passed
        // over. The lock covers writes from other threads.
        if (level == LogLevel.Warning && line.Contains(folder, StringComparison.Ordinal)) lock (warnings) warnings.Add(line);
    }

    /// <summary>Several pages (forced by a small page size), a nine-slice border and a scaled sprite.</summary>
    SpriteAtlas Build()
    {
        builds++;
        using var b = new SpriteAtlasBuilder(64);
        for (var i = 0; i < 3; i++)
        {
            var canvas = new PixelCanvas(40, 30);
            canvas.FillCircle(20, 15, 10 + i, new Color(0.2f * i, 0.5f, 1f - 0.3f * i, 0.8f));
            // Only s1 has a border, with four different sides, and only s2 has a scale, so
            // mixed-up fields or sprites show in AssertSame.
            b.Add($"s{i}", canvas, i == 1 ? new Vector4(4, 5, 6, 7) : default, i == 2 ? 2.5f : 1f);
        }
        return b.Build("test");
    }

    SpriteAtlas Get(string key) => SpriteAtlasCache.GetOrBuild(folder, "test", key, Build);

    string CachePath => Path.Combine(folder, SpriteAtlasCache.FileName("test"));

    static void AssertSame(SpriteAtlas expected, SpriteAtlas actual)
    {
        var want = new List<Sprite>();
        var got = new List<Sprite>();
        expected.GetSprites(want);
        actual.GetSprites(got);
        Assert.Equal(want.Count, got.Count);
        foreach (var w in want)
        {
            var g = actual.GetSprite(w.name)!;
            Assert.Equal(w.textureRect, g.textureRect);
            Assert.Equal(w.border, g.border);
            Assert.Equal(w.pixelsPerUnit, g.pixelsPerUnit);
            Assert.Equal((w.texture.width, w.texture.height), (g.texture.width, g.texture.height));
            // Reads pixels still held in pendingPixels, so both atlases must be compared while
            // these are not null.
            Assert.Equal(w.texture.pendingPixels!.pixels, g.texture.pendingPixels!.pixels);
        }
    }

    [Fact]
    public void A_cached_atlas_is_read_back_exactly_and_a_new_key_makes_it_anew()
    {
        var fresh = Get("v1");
        var cached = Get("v1");
        Assert.Equal(1, builds);
        AssertSame(fresh, cached);
        Assert.True(new HashSet<SpriteTexture>(new[] { "s0", "s1", "s2" }.Select(n => cached.GetSprite(n)!.texture)).Count > 1, "several pages");

        Get("v2");
        Assert.Equal(2, builds);
        Get("v2");
        Assert.Equal(2, builds);
        Assert.Empty(warnings);
        // The file name depends on the atlas name, not the key, so v2 replaced v1 and nothing else
        // is left behind.
        Assert.Equal(new[] { CachePath }, Directory.GetFiles(folder));
    }

    public static TheoryData<string> Damage => new() { "empty", "cut short", "one byte changed", "someone else's file", "a folder" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_cannot_be_used_gives_one_warning_and_the_atlas_is_made_anew(string damage)
    {
        var fresh = Get("v1");
        var bytes = File.ReadAllBytes(CachePath);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(CachePath, Array.Empty<byte>()); break;
            case "cut short": File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 2)]); break;
            // Flipping one bit keeps the length intact, so only a check of the content can notice
            // it.
            case "one byte changed": bytes[bytes.Length / 3] ^= 0x40; File.WriteAllBytes(CachePath, bytes); break;
            case "someone else's file": File.WriteAllText(CachePath, "{ \"not\": \"an atlas\" }"); break;
            case "a folder": File.Delete(CachePath); Directory.CreateDirectory(CachePath); break;
        }

        var again = Get("v1");
        // One build made the fresh atlas and one replaced the damaged file.
        Assert.Equal(2, builds);
        AssertSame(fresh, again);
        Assert.Single(warnings);
        if (damage == "a folder") return; // it stays a folder: nothing can be written in its place
        // Cleared so that the last check sees only the third Get, which has to read the rewritten
        // file without building.
        warnings.Clear();
        Get("v1");
        Assert.Equal(2, builds);
        Assert.Empty(warnings);
    }
}
