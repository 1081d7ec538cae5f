using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// A plain screen over everything that says which game file is broken and where the log is, with a CLOSE button.
/// It uses no sprite, and the language file only when it has been read: either may be what is broken (then the
/// words are English). The broken file's own line stays as the log has it.
/// </summary>
public static class ErrorScreen
{
    public const int CanvasOrder = 5000;

    public static SceneObject Show(string what, string? logPath, Action close)
    {
        var canvas = UiKit.Canvas("ErrorScreen", null, CanvasOrder);
        SceneObject.DontDestroyOnLoad(canvas.sceneObject);
        var kit = new UiKit(null);
        var t = canvas.transform;
        kit.Image(UiKit.Fill("Backdrop", t), null, new Color(0.13f, 0.12f, 0.18f, 1f), raycast: true);

        var title = UiKit.Text("Title", t, "", 54, Color.white, UiKit.TopCentre, new Vector2(0, -190), new Vector2(640, 80));
        Say(title, "error_title", "A game file is broken");
        title.bestFitMinSize = 34;
        var body = UiKit.Text("What", t, what, 30, new Color(1f, 0.85f, 0.6f, 1f), UiKit.Centre, new Vector2(0, 140), new Vector2(620, 420),
            TextAnchor.UpperLeft, bold: false);
        body.wrap = true;
        body.richText = false;
        var log = UiKit.Text("Log", t, "", 26, Color.white, UiKit.BottomCentre, new Vector2(0, 330), new Vector2(620, 120),
            TextAnchor.MiddleCenter, bold: false);
        log.wrap = true;
        log.richText = false;
        if (logPath == null) Say(log, "error_log_stderr", "The log is on standard error.");
        else Say(log, "error_log_file", "Details are in the log:\n{0}", logPath);

        var buttonRt = UiKit.Node("CloseBtn", t, UiKit.BottomCentre, new Vector2(0, 140), new Vector2(360, 110), UiKit.Centre);
        kit.Image(buttonRt, null, new Color(0.93f, 0.36f, 0.45f, 1f), raycast: true);
        var caption = UiKit.Text("Caption", buttonRt.transform, "", 44, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(360, 110));
        Say(caption, "error_close", "CLOSE");
        var button = buttonRt.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(close);
        return canvas.sceneObject;
    }

    /// <summary>The words in the player's language when the language file has them, else in English.</summary>
    static void Say(Label label, string key, string english, string? argument = null)
    {
        label.text = argument == null ? english : LanguageManager.FormatText(english, argument);
        if (LanguageManager.Instance?.localizedTexts?.ContainsKey(key) == true) UiKit.Localize(label, key, argument);
    }
}
