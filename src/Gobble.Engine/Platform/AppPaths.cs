namespace Gobble.Engine.Platform;

/// <summary>
/// Where the game keeps its settings and logs, following the XDG base directories. With neither a usable XDG
/// folder nor a home folder they go to a folder of the user's own in the temp folder, and <see cref="FallbackWarning"/>
/// says so (the working folder is never used: it may be anywhere, even the game's own folder).
/// </summary>
public static class AppPaths
{
    public const string AppFolder = "gobble";

    public static string ConfigDirectory => Path.Combine(XdgOr("XDG_CONFIG_HOME", ".config", "config"), AppFolder);
    /// <summary>Things the game can make again (the painted UI sprites, the goal icons), to launch faster.</summary>
    public static string CacheDirectory => Path.Combine(XdgOr("XDG_CACHE_HOME", ".cache", "cache"), AppFolder);

    public static string StateDirectory => Path.Combine(XdgOr("XDG_STATE_HOME", Path.Combine(".local", "state"), "state"), AppFolder);

    public static string DefaultSettingsFile => Path.Combine(ConfigDirectory, "settings.json");
    public static string DefaultLogFile => Path.Combine(StateDirectory, "gobble.log");

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The temp folder used when there is no usable home: one per user, so users do not share settings.</summary>
    public static string FallbackDirectory => Path.Combine(Path.GetTempPath(), $"{AppFolder}-{Environment.UserName}");

    /// <summary>Set when the folders fell back to <see cref="FallbackDirectory"/>: the warning to log.</summary>
    public static string? FallbackWarning =>
        Home() == null && (Xdg("XDG_CONFIG_HOME") == null || Xdg("XDG_STATE_HOME") == null)
            ? $"no usable HOME or XDG folders: settings and log are kept in {FallbackDirectory}"
            : null;

    static string XdgOr(string variable, string homeRelative, string fallbackName) =>
        Xdg(variable) ?? (Home() is { } home ? Path.Combine(home, homeRelative) : Path.Combine(FallbackDirectory, fallbackName));

    // XDG says relative values are invalid and must be ignored.
    static string? Xdg(string variable) => Rooted(Environment.GetEnvironmentVariable(variable));

    static string? Home() => Rooted(Environment.GetEnvironmentVariable("HOME"))
        ?? (OperatingSystem.IsWindows() ? Rooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) : null);

    static string? Rooted(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
}
