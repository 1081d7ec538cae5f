using System.Globalization;
using System.Text.Json;
using Gobble.Engine;
using Gobble.Engine.Logging;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;

namespace Gobble.Shared;

public delegate void LanguageChanged();

/// <summary>
/// The game's texts in the player's language: picked from the system language on creation (Korean, Japanese,
/// else English), looked up by key in the language file, falling back to English.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>The language file, under the game's content folder (so the game finds it from any working folder).</summary>
    public const string LanguagePackPath = "Assets/StreamingAssets/language_pack.json";

    // One instance per engine context.
    static readonly ContextLocal<LanguageManager?> Instances = new();

    static LanguageManager? _instance
    {
        get => Instances.Value;
        set => Instances.Value = value;
    }

    public static LanguageManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    public Dictionary<string, Dictionary<string, string>>? localizedTexts;
    public string currentLanguage = "en";

    /// <summary>Called, in subscription order, after each successful <see cref="SetLanguage"/>.</summary>
    public event LanguageChanged? OnLanguageChanged;

    /// <summary>Stands in for the system language's name for this run ("Korean", ...); set before the manager wakes.</summary>
    public string? systemLanguageOverride;

    /// <summary>Where the language file is read from on creation; the content folder's copy unless set before the manager wakes.</summary>
    public string? filePath;

    public sealed record LanguageDataPack
    {
        public List<string>? languages { get; init; }
        public Dictionary<string, Dictionary<string, string>>? texts { get; init; }
    }

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
        DetectSystemLanguage();
        LoadLocalizedTexts(filePath ?? Path.Combine(AppPaths.ContentDirectory, LanguagePackPath));
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void DetectSystemLanguage()
    {
        var name = systemLanguageOverride ?? PlatformInfo.systemLanguage;
        currentLanguage = CodeOf(name);
        Log.Info($"Detected system language: {name}, Setting language to: {currentLanguage}");
    }

    /// <summary>"Korean" gives "ko", "Japanese" gives "jp", every other language name "en".</summary>
    public static string CodeOf(string languageName) => languageName switch
    {
        "Korean" => "ko",
        "Japanese" => "jp",
        _ => "en",
    };

    public void LoadLocalizedTexts(string filePath)
    {
        if (!File.Exists(filePath))
        {
            Log.Error($"Localization file not found at {filePath}");
            return;
        }
        LanguageDataPack? pack;
        try
        {
            // File.ReadAllText skips a leading byte-order mark.
            pack = JsonSerializer.Deserialize<LanguageDataPack>(File.ReadAllText(filePath));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localization file {filePath} could not be read: {e.Message}");
            localizedTexts = null;
            return;
        }
        localizedTexts = pack?.texts;
        Log.Info("Localized texts loaded successfully.");
    }

    public void SetLanguage(string? language)
    {
        if (string.IsNullOrEmpty(language))
        {
            Log.Error("Invalid language code.");
            return;
        }
        currentLanguage = language;
        Log.Info($"Language set to: {language}");
        OnLanguageChanged?.Invoke();
    }

    public string GetLocalizedText(string key)
    {
        if (localizedTexts == null || !localizedTexts.TryGetValue(key, out var translations) || translations == null)
            return "[Missing Key: " + key + "]";
        if (translations.TryGetValue(currentLanguage, out var text)) return text;
        Log.Warning($"Missing translation for key '{key}' in language '{currentLanguage}'");
        // A key with neither the language nor English shows its marker, as a missing key does.
        return translations.TryGetValue("en", out var en) ? en : "[Missing Key: " + key + "]";
    }

    /// <summary>The key's text with <paramref name="argument"/> put in its "{0}"; a text that is not a valid format shows as it is.</summary>
    public string Format(string key, string argument) => FormatText(GetLocalizedText(key), argument);

    public static string FormatText(string text, string argument)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, argument); }
        catch (FormatException) { return text; }
    }
}
