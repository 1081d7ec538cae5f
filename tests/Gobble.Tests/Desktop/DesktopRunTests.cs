/*
 * Starts the built executable under different environments and judges it by exit code, output and
 * the files it leaves in its private folder. GameProcess sets the folders up and points the
 * config, state and temp variables into them; a test overrides or removes variables for a single
 * run. Runs made through the same GameProcess share its state folder, which the stats test relies
 * on to see an earlier play.
 */
using Xunit;

namespace Gobble.Tests.Desktop;

/// <summary>The executable as a user starts it: a display that is not there, no home folder, the stats of the plays.</summary>
public sealed class DesktopRunTests
{
    [Fact]
    public async Task A_display_with_no_server_is_refused_like_an_unset_one_with_exit_2()
    {
        using var game = new GameProcess();
        var runs = await Task.WhenAll(
            Task.Run(() => game.Run("--quit-after 2", new Dictionary<string, string?> { ["DISPLAY"] = ":59998" })),
            Task.Run(() => game.Run("--quit-after 2", new Dictionary<string, string?> { ["DISPLAY"] = null })));
        // Both runs must give the same code and wording, whether DISPLAY names a server that is
        // not there or is missing altogether.
        foreach (var r in runs)
        {
            Assert.Equal(2, r.code);
            Assert.StartsWith("gobble: no display: ", r.output.Trim());
            Assert.EndsWith("(run under a desktop session, or Xvfb, or use --headless)", r.output.Trim());
        }
    }

    [Fact]
    public void Without_home_or_xdg_folders_settings_and_log_go_to_the_users_temp_folder_with_a_warning()
    {
        using var game = new GameProcess();
        // HOME and the state folder are removed, and the config folder is a relative path, which
        // must count as unusable too.
        var r = game.Run("--headless --quit-after 1", new Dictionary<string, string?>
        {
            ["HOME"] = null, ["XDG_CONFIG_HOME"] = "relative", ["XDG_STATE_HOME"] = null,
        });
        Assert.Equal(0, r.code);
        // Exactly one match shows that the run made a single fallback folder, and the warning has
        // to name that same path.
        var fallback = Assert.Single(Directory.GetDirectories(Path.Combine(game.root, "tmp"), "gobble-*"));
        Assert.Contains(fallback, Assert.Single(r.Lines("warning"), l => l.Contains("no usable HOME")));
        Assert.True(File.Exists(Path.Combine(fallback, "state", "gobble", "gobble.log")));
        // The process works in root, so a file written to a relative path would show up here as a
        // fifth entry. The names are sorted because the file system gives no fixed order.
        Assert.Equal(new[] { "bin", "config", "state", "tmp" }, Directory.GetFileSystemEntries(game.root).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(game.root, "config")));
    }

    [Fact]
    public void Stats_show_the_plays_the_event_file_recorded()
    {
        using var game = new GameProcess();
        Assert.Equal("No plays recorded yet.", game.Run("--stats").output.Trim());
        game.Run("--headless --autoplay --stage 1");                 // on a copy of the settings: not the player's play
        Assert.Equal("No plays recorded yet.", game.Run("--stats").output.Trim());
        // Naming a settings file makes this play count, unlike the one above without it.
        var play = game.Run($"--headless --autoplay --stage 1 --settings {Path.Combine(game.root, "settings.json")}");
        Assert.Contains(play.code, new[] { 0, 3 });
        Assert.True(File.Exists(Path.Combine(game.stateFolder, "events.jsonl")));

        var stats = game.Run("--stats");
        Assert.Equal(0, stats.code);
        var row = Assert.Single(stats.output.Split('\n'), l => l.TrimStart().StartsWith("1 "));
        // The first three columns depend on how the play ended: exit 0 must give "1 1 1" and a
        // lost play "1 1 0", so the test holds for either result.
        Assert.Equal(play.code == 0 ? "1 1 1" : "1 1 0", string.Join(' ', row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3)));
    }
}
