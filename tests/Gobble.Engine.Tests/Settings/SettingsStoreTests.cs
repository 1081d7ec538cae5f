using Gobble.Engine.Logging;
using Gobble.Engine.Settings;
using Xunit;

namespace Gobble.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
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
    [InlineData("{\"Heart\": {\"nested\": 1}}")]
    [InlineData("{\"Heart\": 2.5}")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void OnLog(LogLevel l, string m) { if (l == LogLevel.Warning) warnings.Add(m); }
        Log.Written += OnLog;
        try
        {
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
        store.beforeRename = () => throw new IOException("power cut");
        store.Save();

        Assert.Equal(2, new SettingsStore(FilePath).GetInt("StageLevel"));
    }

    [Fact]
    public void A_missing_folder_is_created_on_save()
    {
        var nested = Path.Combine(_dir, "a", "b", "settings.json");
        var store = new SettingsStore(nested);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(1, new SettingsStore(nested).GetInt("x"));
    }
}
