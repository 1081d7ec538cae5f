using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The loading screen: shown with its bar while start-up loads, without it while a stage loads.</summary>
public sealed class UILoading : Component
{
    public SceneObject progressObj = null!;
    public Slider progressBar = null!;

    public void Show(bool showProgress)
    {
        progressObj.SetActive(showProgress);
        sceneObject.SetActive(true);
    }

    public void SetProgress(float value) => progressBar.value = value;

    public void Hide() => sceneObject.SetActive(false);
}
