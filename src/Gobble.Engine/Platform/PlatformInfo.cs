using System.Reflection;

namespace Gobble.Engine.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>Facts about the machine and the build that the game asks for.</summary>
public static class PlatformInfo
{

    /// <summary>The platform the game runs on; a test may pretend to be another one (for its own engine context).</summary>
    public static RuntimePlatform platform
    {
        get => EngineContext.Current.platform.platform;
        set => EngineContext.Current.platform.platform = value;
    }

    /// <summary>What the host tells the game about its build.</summary>
    internal sealed class State
    {
        public RuntimePlatform platform = RuntimePlatform.Desktop;
        public string version = "0.0.0";
        public bool isDevelopmentBuild =
#if DEBUG
            true;
#else
            false;
#endif
    }

    /// <summary>The application's version text, as the host sets it ("0.0.0" until then).</summary>
    public static string version
    {
        get => EngineContext.Current.platform.version;
        set => EngineContext.Current.platform.version = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>An assembly's informational version without its build metadata (what a host passes as <see cref="version"/>).</summary>
    public static string VersionOf(Assembly assembly)
    {
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString() ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }

    /// <summary>True in a Debug build of the game; a host may override it (tests do).</summary>
    public static bool isDevelopmentBuild
    {
        get => EngineContext.Current.platform.isDevelopmentBuild;
        set => EngineContext.Current.platform.isDevelopmentBuild = value;
    }

    /// <summary>The system language's English name ("Korean", "Japanese", "English", ...), from the locale environment.</summary>
    public static string systemLanguage => LanguageFromLocale(LocaleFromEnvironment());

    static string? LocaleFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v)) return name == "LANGUAGE" ? v.Split(':')[0] : v;
        }
        return null;
    }

    static readonly Dictionary<string, string> Languages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ko"] = "Korean", ["ja"] = "Japanese", ["en"] = "English", ["zh"] = "Chinese", ["fr"] = "French",
        ["de"] = "German", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["ru"] = "Russian",
        ["nl"] = "Dutch", ["sv"] = "Swedish", ["pl"] = "Polish", ["tr"] = "Turkish", ["ar"] = "Arabic",
        ["th"] = "Thai", ["vi"] = "Vietnamese", ["id"] = "Indonesian", ["fi"] = "Finnish", ["da"] = "Danish",
        ["nb"] = "Norwegian", ["no"] = "Norwegian", ["cs"] = "Czech", ["hu"] = "Hungarian", ["el"] = "Greek",
        ["he"] = "Hebrew", ["uk"] = "Ukrainian", ["ro"] = "Romanian",
    };

    /// <summary>Maps a POSIX locale ("ko_KR.UTF-8", "ja_JP", "C") to an English language name; unknown gives "Unknown".</summary>
    public static string LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "Unknown";
        var code = locale.Split('_', '.', '@', '-')[0];
        if (code is "C" or "POSIX") return "English";
        return Languages.TryGetValue(code, out var name) ? name : "Unknown";
    }
}
