/*
 * Checks that the settings store keeps its values through saves, damaged files and failing disks.
 * Each test works in a temporary folder of its own and usually writes with one store and reads
 * with a second, because a store loads its file when constructed and a new one shows what really
 * reached the disk. Damage is expected to cost as little as possible: the old content is kept in a
 * file named with a corrupt suffix, and problems are logged instead of thrown. The Warnings helper
 * runs an action and returns the log lines of one level.
 */
using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;
using Xunit;

namespace Gobble.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's files, and tests can
    /// count everything in the folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("gobble-settings-").FullName;
    string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_reload_with_their_kinds()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("Heart", 3);
        store.SetString("UserName", "하늘 ソラ \"Sky\"");
        store.SetString("Heart_Charge_Rest_Sec", "");
        store.Save();

        var again = new SettingsStore(FilePath);
        Assert.Equal(3, again.GetInt("Heart"));
        Assert.Equal("하늘 ソラ \"Sky\"", again.GetString("UserName"));
        Assert.True(again.HasKey("Heart_Charge_Rest_Sec"));
        Assert.Equal(7, again.GetInt("Missing", 7));
        Assert.Equal("", again.GetString("Heart"));     // an integer is not read as text
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_defaults_are_used(string content)
    {
        using var host = new HeadlessHost();           // the log's listeners belong to an engine context
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Written += OnLog;
        try
        {
            // Loading happens in the constructor, so the listener has to be attached before this
            // line to catch the warning.
            var store = new SettingsStore(FilePath);
            Assert.Equal(5, store.GetInt("Heart", 5));
        }
        finally { Log.Written -= OnLog; }

        Assert.Single(warnings);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));   // nothing the player had is thrown away
    }

    [Fact]
    public void A_save_interrupted_before_the_rename_keeps_the_previous_file_whole()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("StageLevel", 2);
        store.Save();

        store.SetInt("StageLevel", 3);
        // The hook runs after the new content is written but before it replaces the old file. Save
        // swallows the exception, and a fresh store still reads 2, not 3.
        store.beforeRename = () => throw new IOException("power cut");
        store.Save();

        Assert.Equal(2, new SettingsStore(FilePath).GetInt("StageLevel"));
    }

    [Fact]
    public void A_missing_folder_is_created_on_save()
    {
        // Neither a nor b exists yet, so Save has to create both levels.
        var nested = Path.Combine(_dir, "a", "b", "settings.json");
        var store = new SettingsStore(nested);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(nested).GetInt("x"));
    }

    /// <summary>The lines of one level the action logs, in an engine context of its own (whose listeners these are).</summary>
    static List<string> Warnings(Action action, LogLevel level = LogLevel.Warning)
    {
        using var host = new HeadlessHost();
        host.ExpectError("");                          // the lines are the caller's to check
        var lines = new List<string>();
        // Only the exact level is collected, so a check for warnings is not disturbed by errors
        // and the other way round.
        void OnLog(LogLevel l, string m) { if (l == level) lines.Add(m); }
        Log.Written += OnLog;
        action();
        return lines;
    }

    /// <summary>
    /// None of these is a string or a whole number an int can hold; 99999999999, for one, is above
    /// the limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("2.5")]
    [InlineData("{\"nested\": 1}")]
    [InlineData("null")]
    [InlineData("99999999999")]
    [InlineData("true")]
    [InlineData("\"\\ud800\"")]             // half a character pair: not text that can be read back
    public void A_bad_value_resets_only_its_own_key_and_the_file_as_it_was_is_kept(string heart)
    {
        var content = $"{{\"Heart\":{heart},\"StageLevel\":3,\"UserName\":\"ann\"}}";
        File.WriteAllText(FilePath, content);
        SettingsStore store = null!;
        // The file as a whole is valid JSON here, so only Heart is dropped. The content is copied
        // aside and the file itself stays in place, unlike a file that cannot be parsed, which is
        // moved.
        var warnings = Warnings(() => store = new SettingsStore(FilePath));

        Assert.Equal(3, store.GetInt("StageLevel"));
        Assert.Equal("ann", store.GetString("UserName"));
        Assert.False(store.HasKey("Heart"));
        Assert.Contains("'Heart'", Assert.Single(warnings));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(FilePath));   // replaced only by the next save
    }

    [Fact]
    public void A_key_written_twice_keeps_the_later_value_and_an_unreadable_key_is_dropped_alone()
    {
        // The later value wins even though it is of another kind than the first.
        File.WriteAllText(FilePath, "{\"Heart\":1,\"Heart\":\"two\"}");
        var store = new SettingsStore(FilePath);
        Assert.Equal("two", store.GetString("Heart"));
        Assert.False(store.HasKey("Missing"));

        // The first key is half a surrogate pair and cannot be text; the entry after it must still
        // load.
        File.WriteAllText(FilePath, "{\"\\udc00\":1,\"StageLevel\":4}");
        Assert.Equal(4, new SettingsStore(FilePath).GetInt("StageLevel"));
    }

    [Fact]
    public void Corrupt_files_found_in_the_same_second_are_kept_side_by_side()
    {
        // Each load moves the broken file away, which frees the path for the next round. The
        // rounds normally fall within one second, so a name built from the time alone would clash.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(FilePath, $"{{ broken {i}");
            Warnings(() => new SettingsStore(FilePath));
        }
        var asides = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Equal(3, asides.Length);
        // Directory listings come in no fixed order, so the contents are sorted before they are
        // compared.
        Assert.Equal(new[] { "{ broken 0", "{ broken 1", "{ broken 2" }, asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_folder_as_the_settings_path_warns_once_and_saves_nothing()
    {
        // With a folder in the file's place the store works from memory only: one warning on load,
        // no error from either save, and the value is still readable.
        Directory.CreateDirectory(FilePath);
        SettingsStore store = null!;
        var warnings = Warnings(() => store = new SettingsStore(FilePath));
        var errors = Warnings(() =>
        {
            store.SetInt("Heart", 2);
            store.Save();
            store.Save();
        }, LogLevel.Error);
        Assert.Single(warnings);
        Assert.Empty(errors);
        Assert.Equal(2, store.GetInt("Heart"));
        // The folder is still the only entry, so nothing was moved aside and no temporary file was
        // left.
        Assert.Equal(new[] { FilePath }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_leaves_no_temp_file()
    {
        // A plain file stands where the store needs a folder, so each of the five saves fails, yet
        // only the first failure is logged.
        File.WriteAllText(Path.Combine(_dir, "plain"), "");
        var store = new SettingsStore(Path.Combine(_dir, "plain", "settings.json"));
        var errors = Warnings(() =>
        {
            for (var i = 0; i < 5; i++)
            {
                store.SetInt("Heart", i);
                store.Save();
            }
        }, LogLevel.Error);
        Assert.Single(errors);

        // This save fails later, at the rename, so what it had written by then must be cleaned up.
        var interrupted = new SettingsStore(FilePath) { beforeRename = () => throw new IOException("power cut") };
        Warnings(interrupted.Save, LogLevel.Error);
        Assert.Equal(new[] { "plain" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_cannot_be_read_counts_as_corrupt()
    {
        // Reading this file fails even for root, who may read any file with mode 000.
        const string unreadable = "/proc/self/mem";
        // On systems without this path the test passes without checking anything.
        if (!File.Exists(unreadable)) return;
        SettingsStore store = null!;
        var warnings = Warnings(() => store = new SettingsStore(unreadable));
        Assert.Contains("cannot be read", Assert.Single(warnings));
        Assert.Equal(5, store.GetInt("Heart", 5));
        // The path cannot be replaced either, so both saves fail, and again only one error is
        // logged.
        var errors = Warnings(() => { store.Save(); store.Save(); }, LogLevel.Error);
        Assert.Single(errors);
    }
}
