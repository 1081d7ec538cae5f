namespace Gobble.Engine.Platform;

/// <summary>Where the game keeps its settings and logs, following the XDG base directories.</summary>
public static class AppPaths
{
    public const string AppFolder = "gobble";

    public static string ConfigDirectory => Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config"), AppFolder);
    public static string StateDirectory => Path.Combine(XdgOr("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder);

    public static string DefaultSettingsFile => Path.Combine(ConfigDirectory, "settings.json");
    public static string DefaultLogFile => Path.Combine(StateDirectory, "gobble.log");

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    static string XdgOr(string variable, string homeRelative)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // XDG says relative values are invalid and must be ignored.
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }
}
