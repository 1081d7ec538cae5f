using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>
/// A plain screen over everything that says which game file is broken and where the log is, with a CLOSE button.
/// It uses no sprite and no language file: either may be what is broken.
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

        UiKit.Text("Title", t, "A game file is broken", 54, Color.white, UiKit.TopCentre, new Vector2(0, -190), new Vector2(640, 80));
        var body = UiKit.Text("What", t, what, 30, new Color(1f, 0.85f, 0.6f, 1f), UiKit.Centre, new Vector2(0, 140), new Vector2(620, 420),
            TextAnchor.UpperLeft, bold: false);
        body.wrap = true;
        body.richText = false;
        var where = logPath == null ? "The log is on standard error." : $"Details are in the log:\n{logPath}";
        var log = UiKit.Text("Log", t, where, 26, Color.white, UiKit.BottomCentre, new Vector2(0, 330), new Vector2(620, 120),
            TextAnchor.MiddleCenter, bold: false);
        log.wrap = true;
        log.richText = false;

        var buttonRt = UiKit.Node("CloseBtn", t, UiKit.BottomCentre, new Vector2(0, 140), new Vector2(360, 110), UiKit.Centre);
        kit.Image(buttonRt, null, new Color(0.93f, 0.36f, 0.45f, 1f), raycast: true);
        UiKit.Text("Caption", buttonRt.transform, "CLOSE", 44, Color.white, UiKit.Centre, Vector2.Zero, new Vector2(360, 110));
        var button = buttonRt.sceneObject.AddComponent<Button>();
        button.onClick.AddListener(close);
        return canvas.sceneObject;
    }
}
