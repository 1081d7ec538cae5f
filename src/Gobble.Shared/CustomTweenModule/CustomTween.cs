using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>
/// A tween component: animates one property of its own object from a start value to a target value. Panels use a
/// pair of them as show and hide transitions; each component runs at most one tween at a time.
/// </summary>
public abstract class CustomTween : Component
{
    public string tweenName = "";
    public float duration = 0.2f;
    public Ease ease = Ease.OutCubic;

    /// <summary>Raised each time a tween of this component completes (not when it is stopped).</summary>
    public UIEvent onEndEndCallback = new();

    protected bool _isPause;
    protected Tween? _tween;

    /// <summary>Run on unscaled time, so the tween keeps playing while the game clock stands at time scale 0.</summary>
    public bool IsUnscaled;

    Action? _onEnd, _onKilled;

    public bool isPlaying => _tween != null;

    /// <summary>Starts afresh from the start value; a running tween is cut off without its end event.</summary>
    public void Play()
    {
        _tween?.Kill();
        _tween = null;
        _isPause = false;
        StartTween();
    }

    protected abstract void StartTween();

    /// <summary>Cuts the running tween off where it stands; no end event.</summary>
    public void Stop()
    {
        if (_tween == null) return;
        _isPause = false;
        var t = _tween;
        _tween = null;
        t.Kill();
    }

    public void Pause()
    {
        _isPause = true;
        _tween?.Pause();
    }

    public void Resume()
    {
        if (!_isPause) return;
        if (_tween != null)
        {
            _tween.Play();
            _tween.SetUpdate(IsUnscaled);
        }
        _isPause = false;
    }

    /// <summary>Sets the property to the target value at once, leaving a running tween alone.</summary>
    public abstract void SetTargetState();

    protected void OnEndTween()
    {
        _tween = null;
        onEndEndCallback.Invoke();
    }

    /// <summary>Applies the component's ease, clock and completion to a freshly started tween and keeps it.</summary>
    protected void Run<T>(T tween) where T : Tween
    {
        _onEnd ??= OnEndTween;
        // Every ending (complete, kill, destroyed target) hands the pooled tween back: drop our reference then, unless
        // it already names a newer tween (one restarted from the end event, whose kill handler runs after it).
        _onKilled ??= OnTweenKilled;
        tween.SetEase(ease).SetUpdate(IsUnscaled).SetTarget(this).OnComplete(_onEnd).OnKill(_onKilled);
        _tween = tween;
    }

    void OnTweenKilled()
    {
        if (_tween is { IsActive: false }) _tween = null;
    }

    protected override void OnCloned(Component source)
    {
        onEndEndCallback = new UIEvent();
        _onEnd = null;
        _onKilled = null;
        _tween = null;
        _isPause = false;
    }

    protected override void OnDestroy() => Stop();
}

/// <summary>Finds the component it animates on its own object the first time, and again once that one is gone.</summary>
public abstract class CustomTween<TTarget> : CustomTween where TTarget : Component
{
    TTarget? _cached;

    protected TTarget? Target
    {
        get
        {
            if (_cached == null || !_cached.IsAlive) _cached = sceneObject.GetComponent<TTarget>();
            return _cached;
        }
    }
}
