namespace Gobble.Engine.Tweening;

/// <summary>
/// A timed animation run by the <see cref="TweenEngine"/>. Tweens are pooled: once a tween has completed or
/// been killed its object goes back to a pool and is handed out again for a later tween, so a reference kept
/// past that point may name a different tween. Clear such references in <c>OnKill</c>, which every ending fires.
/// </summary>
public abstract class Tween
{
    // Float deltas summed over a duration land a hair short of it; this much counts as arrived.
    const double EndTolerance = 1e-6;

    internal TweenEngine? engine;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Easing.Default;
    internal bool unscaled;
    internal object? target;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onKill;

    double _elapsed;
    int _wrappedLoops;
    bool _started;
    bool _paused;
    bool _killed;
    internal bool pooled;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => duration;
    public float Delay => delay;
    /// <summary>Number of loops, -1 for endless.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public bool IsUnscaled => unscaled;
    public object? Target => target;
    /// <summary>Seconds run so far, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => !_killed && !pooled;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused;

    /// <summary>Seconds from the start (delay included) to the end of the last loop; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    internal bool IsPaused => _paused;
    internal bool IsKilled => _killed;

    public void Pause()
    {
        if (!IsActive) return;
        _paused = true;
    }

    public void Play()
    {
        if (!IsActive) return;
        _paused = false;
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end value and fires
    /// its completion handler. <c>OnKill</c> fires in both cases. Killing a finished tween does nothing.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            RenderEnd();
            if (_killed) return; // an update handler killed it on the way
            Finish();
        }
        else
        {
            MarkKilled();
            OnKilled();
            onKill?.Invoke();
        }
    }

    /// <summary>Advances the tween by <paramref name="delta"/> seconds of its clock.</summary>
    internal void Advance(float delta)
    {
        if (delta > 0f) _elapsed += delta;
        if (loops < 0 && duration > 0f)
        {
            // Keep endless tweens' clocks small so float precision never runs out; two loops keep yoyo parity.
            double period = 2.0 * duration;
            double pastDelay = _elapsed - delay;
            if (pastDelay > 2.0 * period)
            {
                double periods = Math.Floor(pastDelay / period - 1.0);
                _elapsed -= periods * period;
                _wrappedLoops += 2 * (int)periods;
            }
        }
        bool done = Render(_elapsed);
        if (done && !_killed) Finish();
    }

    /// <summary>Renders the tween at <paramref name="time"/> seconds after its start, delay included.
    /// Returns true when that time is at or past the end of the last loop.</summary>
    bool Render(double time)
    {
        if (time < delay)
        {
            // Only a sequence running backwards gets here after the start; show the start state then.
            if (_started) ApplyProgress(0, 0f);
            return false;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            if (_killed) return false;
        }

        double t = time - delay;
        int loop;
        float fraction;
        bool done;
        if (duration <= 0f)
        {
            done = loops > 0;
            loop = done ? loops - 1 : 0;
            fraction = 1f;
        }
        else if (loops > 0 && t >= (double)duration * loops - EndTolerance)
        {
            done = true;
            loop = loops - 1;
            fraction = 1f;
        }
        else
        {
            done = false;
            double loopsRun = Math.Floor((t + EndTolerance) / duration);
            loop = _wrappedLoops + (int)loopsRun;
            fraction = (float)Math.Clamp((t - loopsRun * duration) / duration, 0.0, 1.0);
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;

        ApplyProgress(loop, fraction);
        if (!_killed) onUpdate?.Invoke();
        return done;
    }

    /// <summary>Moves to the end, as a kill with completion does. Endless tweens end at their end value.</summary>
    void RenderEnd()
    {
        if (loops > 0)
        {
            Render(FullDuration);
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            if (_killed) return;
        }
        ApplyProgress(0, 1f);
        if (!_killed) onUpdate?.Invoke();
    }

    void Finish()
    {
        MarkKilled();
        onComplete?.Invoke();
        OnKilled();
        onKill?.Invoke();
    }

    void MarkKilled()
    {
        _killed = true;
        engine?.NoteKilled();
    }

    /// <summary>Called once, when the tween first passes its delay: capture start values here.</summary>
    protected private abstract void Begin();

    /// <summary>Shows linear progress <paramref name="fraction"/> (0..1, already mirrored for yoyo) of loop <paramref name="loop"/>.</summary>
    protected private abstract void ApplyProgress(int loop, float fraction);

    /// <summary>Runs after the tween is marked dead (and after its completion handler), before <c>OnKill</c>.</summary>
    protected private virtual void OnKilled() { }

    /// <summary>Clears every setting and hands the object back to its pool.</summary>
    internal void Recycle()
    {
        if (pooled) return;
        ResetState();
        pooled = true;
        ReturnToPool();
    }

    protected private abstract void ReturnToPool();

    protected private virtual void ResetState()
    {
        engine = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Easing.Default;
        unscaled = false;
        target = null;
        onComplete = null;
        onUpdate = null;
        onKill = null;
        _elapsed = 0.0;
        _wrappedLoops = 0;
        _started = false;
        _paused = false;
        _killed = false;
    }

    /// <summary>Prepares a pooled object for a new tween.</summary>
    internal void Activate(float seconds)
    {
        pooled = false;
        duration = seconds;
    }

    internal static void CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(name, seconds, "tween times must be a finite number of seconds, 0 or more");
    }

    internal void ThrowIfDead()
    {
        if (!IsActive) throw new InvalidOperationException("this tween has completed or been killed; its object may already serve another tween");
    }

    internal void ThrowIfStarted()
    {
        ThrowIfDead();
        if (_started || _elapsed > 0.0) throw new InvalidOperationException("this tween is already running");
    }
}

/// <summary>Pools the objects of one tween class.</summary>
internal static class TweenPool<T> where T : Tween
{
    // Enough for every tween a busy screen runs at once; past that, bursts go to the collector.
    const int MaxKept = 1024;

    // Shared by every engine context in the process, so under a lock (never contended within one context).
    static readonly Stack<T> Free = new();

    /// <summary>A fresh tween of <paramref name="seconds"/>; <paramref name="create"/> should be a static lambda (cached, no allocation).</summary>
    public static T Get(Func<T> create, float seconds)
    {
        Tween.CheckSeconds(seconds, "duration");
        T? tween;
        lock (Free) tween = Free.Count > 0 ? Free.Pop() : null;
        tween ??= create();
        tween.Activate(seconds);
        return tween;
    }

    public static void Return(T tween)
    {
        lock (Free)
            if (Free.Count < MaxKept) Free.Push(tween);
    }
}
