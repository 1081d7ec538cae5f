using Gobble.Engine.Logging;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Tweening;

/// <summary>
/// Holds every live tween and advances them once per frame. Tweens started, paused or killed from inside a
/// tween's handler during <see cref="Tick"/> are safe: new tweens first advance on the next tick, killed ones
/// stop at once, and finished tweens return to their pools when the tick ends. A tween whose handler throws
/// is killed and the error reported to the loop's error handler (or the log), and the other tweens run on.
/// </summary>
public sealed class TweenEngine : ITweenSystem
{
    /// <summary>The current context's engine, which the <see cref="Tweens"/> facade uses and its loop ticks.</summary>
    public static TweenEngine Current => EngineContext.Current.tweens;

    internal TweenEngine() { }

    readonly List<Tween> _tweens = new(256);
    bool _ticking;
    bool _anyKilled;

    /// <summary>Number of live top-level tweens and sequences (completed and killed ones not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_ticking) throw new InvalidOperationException("TweenEngine.Tick was called from inside a tween handler");
        if (!(scaledDelta > 0f)) scaledDelta = 0f;
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f;
        _ticking = true;
        try
        {
            // Tweens added by handlers during this loop sit past `count` and start next tick.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsActive || tween.IsPaused) continue;
                try
                {
                    if (tween.target is not null && IsDestroyed(tween.target)) tween.Kill();
                    else tween.Advance(tween.unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Drop(tween, e);
                }
            }
        }
        finally
        {
            _ticking = false;
            if (_anyKilled) Compact();
        }
    }

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Only the tweens alive now: a completion handler that starts the target's next tween must not
        // see that tween killed (or, with completion, start another without end).
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive || !ReferenceEquals(tween.target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every top-level tween; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (!tween.IsActive) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a top-level tween with this target is alive, paused or not.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var tween in _tweens)
            if (tween.IsActive && ReferenceEquals(tween.target, target)) return true;
        return false;
    }

    /// <summary>
    /// A handler (or a getter or setter) threw: report it and kill the tween, so one faulty tween neither
    /// stops the others this frame nor throws again every frame.
    /// </summary>
    static void Drop(Tween tween, Exception error)
    {
        Report(error);
        try
        {
            tween.Kill();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    static void Report(Exception error)
    {
        if (PlayerLoop.HasCurrent) PlayerLoop.Current.ReportError(error);
        else GameCode.Report(error, null, "tween handler");
    }

    /// <summary>A target whose scene object has been destroyed ends its tweens; other targets never do.</summary>
    static bool IsDestroyed(object target) => target switch
    {
        Transform t => !t.sceneObject.IsAlive,
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        _ => false,
    };

    internal T Add<T>(T tween) where T : Tween
    {
        tween.engine = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void NoteKilled() => _anyKilled = true;

    void Compact()
    {
        _anyKilled = false;
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive)
            {
                _tweens[kept++] = tween;
                continue;
            }
            if (tween.IsKilled) tween.Recycle();
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
