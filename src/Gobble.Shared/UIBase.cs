using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble.Shared;

/// <summary>
/// A panel: shown while its object is active. It appears and disappears through its show and hide tween
/// components when it has them, else through its animator's "Show" and "Hide" states, else at once; one-shot
/// callbacks report the end of each transition.
/// </summary>
public class UIBase : Component
{
    protected Animator? _animator;
    public CustomTween? showTween;
    public CustomTween? hideTween;
    public Action? OnEndShowCallback;
    public Action? OnEndHideCallback;

    /// <summary>What the back key does while this panel is the top popup.</summary>
    public Action? OnBackButtonCallback;

    Action<Animator, string>? _onStateFinished;

    protected override void Awake()
    {
        _animator = sceneObject.GetComponent<Animator>();
        // The end of the "Show" or "Hide" state is the animator's completion signal.
        if (_animator != null) _animator.StateFinished += _onStateFinished ??= OnAnimatorStateFinished;
        OnAwake();
    }

    void OnAnimatorStateFinished(Animator animator, string state)
    {
        if (state == "Show") OnEndShow();
        else if (state == "Hide") OnEndHide();
    }

    protected override void OnDestroy()
    {
        if (_animator != null && _onStateFinished != null) _animator.StateFinished -= _onStateFinished;
    }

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
        if (_animator != null)
        {
            _animator.Play("Show");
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
        if (_animator != null)
        {
            _animator.Play("Hide");
            return;
        }
        sceneObject.SetActive(false);
        OnEndHideCallback?.Invoke();
        OnEndHideCallback = null;
    }
}
