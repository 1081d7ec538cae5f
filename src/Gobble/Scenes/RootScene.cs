using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>The scene opened at launch: the language and popup managers, Root, its resource manager and the loading screen.</summary>
public static class RootScene
{
    /// <summary>Drawn over the lobby, the game UI and the settings panel, under the loading screen.</summary>
    public const int PopupCanvasOrder = 500;

    /// <param name="language">A language code ("en", "ko", "ja") that stands in for the system language this run.</param>
    public static void Build(Scene scene, string? language = null)
    {
        // First, so the music already plays under the loading screen and the lobby.
        new SceneObject("SoundManager").AddComponent<Shared.SoundManager>();
        UISettingPopup.ApplySound();
        BuildLanguageManager(language);
        BuildPopupManager();
        var rootObj = new SceneObject("Root");
        var resources = new SceneObject("ResourceManager", rootObj.transform).AddComponent<ResourceManager>();
        var loading = LoadingScreen.Build(rootObj.transform);
        var root = rootObj.AddComponent<Root>();
        rootObj.AddComponent<GamepadButtons>();
        root.resources = resources;
        root.uiLoading = loading;
    }

    /// <summary>The system language name a command-line code stands for; nothing for an unknown code.</summary>
    public static string? LanguageName(string code) => code.ToLowerInvariant() switch
    {
        "en" => "English",
        "ko" => "Korean",
        "ja" or "jp" => "Japanese",
        _ => null,
    };

    /// <summary>The language manager, with the run's language in place of the system's when one is given.</summary>
    public static void BuildLanguageManager(string? language)
    {
        var o = new SceneObject("LanguageManager");
        o.SetActive(false);
        var manager = o.AddComponent<LanguageManager>();
        if (language != null) manager.systemLanguageOverride = LanguageName(language);
        o.SetActive(true);
    }

    static void BuildPopupManager()
    {
        var canvas = UiKit.Canvas("PopupManager", null, PopupCanvasOrder);
        var container = UiKit.Fill("Popups", canvas.transform);
        canvas.sceneObject.AddComponent<PopupManager>().container = container;
    }
}
