/*
 * Checks where AppPaths puts the settings and log files for different values of HOME and the two
 * XDG variables. Both tests hand their assertions to With, which sets the variables, runs the
 * callback and restores the old values even when an assertion throws. The paths must therefore be
 * read inside the callback.
 */
using Gobble.Engine.Platform;
using Gobble.TestSupport;
using Xunit;

namespace Gobble.Engine.Tests.Platform;

[Collection(TestCollections.Alone)]   // the environment is the process's one
public sealed class AppPathsTests
{
    static void With(string? home, string? config, string? state, Action check)
    {
        // ToArray forces the reads now. A lazy query would run in the finally block, after the
        // variables were changed, and would restore the changed values.
        var saved = new[] { "HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME" }.Select(v => (v, Environment.GetEnvironmentVariable(v))).ToArray();
        Environment.SetEnvironmentVariable("HOME", home);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        Environment.SetEnvironmentVariable("XDG_STATE_HOME", state);
        try { check(); }
        finally { foreach (var (v, value) in saved) Environment.SetEnvironmentVariable(v, value); }
    }

    /// <summary>
    /// Unset, empty and relative values all count as unusable.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", "relative/config", "relative/state")]
    [InlineData("home/relative", null, "")]
    public void Without_a_usable_home_the_folders_are_the_users_own_in_the_temp_folder_with_a_warning(string? home, string? config, string? state) =>
        With(home, config, state, () =>
        {
            Assert.StartsWith(AppPaths.FallbackDirectory, AppPaths.DefaultSettingsFile);
            Assert.StartsWith(AppPaths.FallbackDirectory, AppPaths.DefaultLogFile);
            Assert.StartsWith(Path.GetTempPath(), AppPaths.FallbackDirectory);
            Assert.NotEqual(Path.GetDirectoryName(AppPaths.DefaultSettingsFile), Path.GetDirectoryName(AppPaths.DefaultLogFile));
            Assert.Contains(AppPaths.FallbackDirectory, AppPaths.FallbackWarning);
        });

    [Fact]
    public void Home_and_absolute_xdg_folders_are_used_as_they_are() =>
        With("/home/ann", "/cfg", null, () =>
        {
            Assert.Equal("/cfg/gobble/settings.json", AppPaths.DefaultSettingsFile);
            // With no state folder given, the log falls back to .local/state under HOME.
            Assert.Equal("/home/ann/.local/state/gobble/gobble.log", AppPaths.DefaultLogFile);
            Assert.Null(AppPaths.FallbackWarning);
        });
}
