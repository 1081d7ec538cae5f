namespace Gobble.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before its first tick; its children then
/// belong to it (they cannot be paused or killed on their own, and <see cref="Tweens.Kill"/> by target does not
/// reach them: give the sequence the target). A sequence runs on its own clock, with a linear ease by default,
/// so that intervals and callbacks keep their places; an ease set on it bends the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float at;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Entry> entries = new();
    float lastStart;
    float timelinePos;
    int currentLoop;
    bool moving;

    internal Sequence() { }

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start of the last thing appended, joined or inserted.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen(atPosition);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween is Sequence) throw new NotSupportedException("sequences do not nest; insert the inner sequence's tweens instead");
        if (!tween.IsActive) throw new ArgumentException("the tween has already completed or been killed", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("the tween already belongs to a sequence", nameof(tween));
        if (tween.HasStarted || tween.Elapsed > 0f) throw new ArgumentException("the tween is already running", nameof(tween));
        if (tween.loops < 0) throw new ArgumentException("a tween with endless loops cannot be part of a sequence", nameof(tween));

        tween.parent = this;
        entries.Add(new Entry { at = atPosition, tween = tween });
        lastStart = atPosition;
        duration = MathF.Max(duration, atPosition + tween.FullDuration);
        return this;
    }

    /// <summary>Lengthens the sequence by <paramref name="seconds"/> of nothing.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen(seconds);
        lastStart = duration;
        duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="atPosition"/> seconds (in either direction).</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen(atPosition);
        entries.Add(new Entry { at = atPosition, callback = callback });
        lastStart = atPosition;
        duration = MathF.Max(duration, atPosition);
        return this;
    }

    void CheckOpen(float seconds)
    {
        ThrowIfStarted();
        CheckSeconds(seconds, nameof(seconds));
    }

    protected private override void Begin()
    {
        // Insertion sort by time, stable, so equal times keep the order they were added in.
        for (int i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].at > e.at)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
        timelinePos = -1f; // before zero, so callbacks at 0 fire on the first move
        currentLoop = 0;
    }

    protected private override void ApplyProgress(int loop, float fraction)
    {
        moving = true;
        try
        {
            while (currentLoop < loop && !IsKilled)
            {
                // Play out the rest of the loop we were in before turning or restarting.
                bool backward = loopType == LoopType.Yoyo && (currentLoop & 1) == 1;
                MoveTo(backward ? 0f : duration);
                currentLoop++;
                if (loopType == LoopType.Restart && !IsKilled) Rewind();
            }
            if (!IsKilled) MoveTo(Easing.Evaluate(ease, fraction) * duration);
        }
        finally
        {
            moving = false;
        }
    }

    internal override void RenderEnd()
    {
        if (moving) throw new InvalidOperationException("a sequence cannot be completed from inside its own timeline; kill it without completing");
        base.RenderEnd();
    }

    void MoveTo(float to)
    {
        float from = timelinePos;
        if (to >= from)
        {
            for (int i = 0; i < entries.Count && !IsKilled; i++)
            {
                var e = entries[i];
                if (e.tween is not null) RenderChild(e.tween, to - e.at);
                else if (from < e.at && e.at <= to) e.callback!();
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var e = entries[i];
                if (e.tween is not null) RenderChild(e.tween, to - e.at);
                else if (to < e.at && e.at <= from) e.callback!();
            }
        }
        timelinePos = to;
    }

    /// <summary>Puts every child back at its start, last first, so earlier tweens of the same value win.</summary>
    void Rewind()
    {
        for (int i = entries.Count - 1; i >= 0 && !IsKilled; i--)
        {
            var child = entries[i].tween;
            if (child is not null) RenderChild(child, 0f);
        }
        timelinePos = -1f;
    }

    static void RenderChild(Tween child, float local)
    {
        if (!child.HasStarted && local < child.delay) return;
        float at = Math.Clamp(local, 0f, child.FullDuration);
        if (child.HasStarted && at == child.nestedTime) return;
        child.nestedTime = at;
        bool done = child.Render(at);
        if (child.IsKilled) return;
        if (!done) child.nestedComplete = false;
        else if (!child.nestedComplete)
        {
            child.nestedComplete = true;
            child.onComplete?.Invoke();
        }
    }

    protected private override void OnKilled()
    {
        foreach (var e in entries)
        {
            var child = e.tween;
            if (child is null || !child.IsActive) continue;
            child.MarkKilled();
            child.onKill?.Invoke();
        }
    }

    protected private override void ResetState()
    {
        base.ResetState();
        foreach (var e in entries) e.tween?.Recycle();
        entries.Clear();
        lastStart = 0f;
        timelinePos = 0f;
        currentLoop = 0;
        moving = false;
    }

    protected private override void ReturnToPool() => TweenPool<Sequence>.Return(this);
}
