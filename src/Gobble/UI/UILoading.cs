using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The loading screen: shown with its bar while start-up loads, without it while a stage loads.</summary>
public sealed class UILoading : Component
{
    public SceneObject progressObj = null!;
    public Slider progressBar = null!;

    /// <summary>The logo that bobs gently while the screen is up (on unscaled time, so a paused game still shows it moving).</summary>
    public RectTransform? logo;

    public void Show(bool showProgress)
    {
        progressObj.SetActive(showProgress);
        sceneObject.SetActive(true);
    }

    public void SetProgress(float value) => progressBar.value = value;

    public void Hide() => sceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (logo == null) return;
        var t = logo.transform;
        t.DOKill();
        t.localScale = Vector3.One;
        t.DOScale(new Vector3(1.06f, 0.94f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        if (logo != null && logo.IsAlive) logo.transform.DOKill();
    }
}
