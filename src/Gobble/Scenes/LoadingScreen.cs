using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>Builds the loading screen: a full-screen backdrop, the title, and the progress bar.</summary>
public static class LoadingScreen
{
    public static UILoading Build(Transform parent)
    {
        var screen = new SceneObject("UILoading", parent);
        var progress = new SceneObject("Progress", screen.transform);
        var bar = new SceneObject("ProgressBar", progress.transform).AddComponent<Slider>();
        var ui = screen.AddComponent<UILoading>();
        ui.progressObj = progress;
        ui.progressBar = bar;
        return ui;
    }
}
