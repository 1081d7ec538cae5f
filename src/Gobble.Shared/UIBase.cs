using Gobble.Engine.Scenes;

namespace Gobble.Shared;

/// <summary>
/// A panel: shown while its object is active. It appears and disappears through its show and hide tween
/// components when it has them, else at once; one-shot callbacks report the end of each transition.
/// </summary>
public class UIBase : Component
{
    public CustomTween? showTween;
    public CustomTween? hideTween;
    public Action? OnEndShowCallback;
    public Action? OnEndHideCallback;

    /// <summary>What the back key does while this panel is the top popup.</summary>
    public Action? OnBackButtonCallback;

    protected override void Awake() => OnAwake();

    protected virtual void OnAwake()
    {
        showTween?.onEndEndCallback.AddListener(OnEndShow);
        hideTween?.onEndEndCallback.AddListener(OnEndHide);
    }

    protected virtual void OnEndShow()
    {
        var cb = OnEndShowCallback;
        cb?.Invoke();
        OnEndShowCallback = null;
    }

    protected virtual void OnEndHide()
    {
        sceneObject.SetActive(false);
        var cb = OnEndHideCallback;
        cb?.Invoke();
        OnEndHideCallback = null;
    }

    public virtual void Show()
    {
        if (sceneObject.activeSelf) return;
        sceneObject.SetActive(true);
        hideTween?.Stop();
        if (showTween != null)
        {
            showTween.Play();
            return;
        }
        OnEndShowCallback?.Invoke();
        OnEndShowCallback = null;
    }

    public virtual void Hide(bool force)
    {
        if (!sceneObject.activeSelf) return;
        if (force)
        {
            showTween?.Stop();
            if (hideTween != null)
            {
                hideTween.Stop();
                hideTween.SetTargetState();
            }
            OnEndHide();
            return;
        }
        showTween?.Stop();
        if (hideTween != null)
        {
            hideTween.Play();
            return;
        }
        sceneObject.SetActive(false);
        OnEndHideCallback?.Invoke();
        OnEndHideCallback = null;
    }
}
