using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Assets;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>Builds the loading screen on its own top-most canvas: the sky backdrop, the logo, and the progress bar.</summary>
public static class LoadingScreen
{
    public static UILoading Build(Transform parent)
    {
        // The screen is up before the resource manager has loaded anything, so it takes the UI atlas itself (the
        // catalogue keeps it, and the manager gets the same one).
        var kit = new UiKit(AssetCatalog.LoadAsset<SpriteAtlas>(UiAtlasBuilder.Address).result);
        var canvas = UiKit.Canvas("UILoading", parent, ScreenBuilders.LoadingCanvasOrder);
        var t = canvas.transform;
        var sky = UiKit.Fill("Backdrop", t);
        kit.Image(sky, UiSprites.Backdrop, Color.white, raycast: true).preserveAspect = false;

        var logo = UiKit.Node("Logo", t, UiKit.Centre, new Vector2(0, 150), new Vector2(600, 420), UiKit.Centre);
        var hole = kit.Image("Hole", logo.transform, UiSprites.Hole, Color.white, UiKit.Centre, new Vector2(0, 80), new Vector2(300, 150));
        hole.preserveAspect = false;
        UiKit.LocalText("Title", logo.transform, "game_title", 140, Color.white, UiKit.Centre, new Vector2(0, -90), new Vector2(700, 170), outline: 7f);

        var progress = UiKit.Node("Progress", t, UiKit.BottomCentre, new Vector2(0, 220), new Vector2(560, 140), UiKit.Centre);
        UiKit.LocalText("Caption", progress.transform, "loading", 38, Color.white, UiKit.TopCentre, new Vector2(0, -22), new Vector2(560, 50),
            outline: 3f);
        var bar = kit.Gauge("ProgressBar", progress.transform, Color.white.WithAlpha(0.55f), UiPalette.pink, UiKit.BottomCentre,
            new Vector2(0, 30), new Vector2(540, 46), inset: 7);
        bar.value = 0;

        var ui = canvas.sceneObject.AddComponent<UILoading>();
        ui.progressObj = progress.sceneObject;
        ui.progressBar = bar;
        ui.logo = logo;
        return ui;
    }
}
