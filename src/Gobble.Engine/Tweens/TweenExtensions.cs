namespace Gobble.Engine.Tweening;

/// <summary>Fluent settings for tweens and sequences; each returns the tween it was given.</summary>
public static class TweenExtensions
{
    /// <summary>Waits <paramref name="seconds"/> before the tween starts (and reads its start value).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        ThrowIfTimingLocked(tween);
        Tween.CheckSeconds(seconds, nameof(seconds));
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times in all, or endlessly with -1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        ThrowIfTimingLocked(tween);
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "loops must be -1 (endless) or at least 1");
        if (!Enum.IsDefined(loopType)) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "unknown loop type");
        tween.loops = loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Runs the tween on unscaled time (it keeps playing at time scale 0) or on the game clock.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.ThrowIfDead();
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween animates; <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/> find tweens by it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.ThrowIfDead();
        tween.target = target;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ThrowIfDead();
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        tween.ease = ease;
        return tween;
    }

    /// <summary>Called once, when the tween reaches its end (or is killed with completion).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.ThrowIfDead();
        tween.onComplete = action;
        return tween;
    }

    /// <summary>Called after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.ThrowIfDead();
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called once when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.ThrowIfDead();
        tween.onKill = action;
        return tween;
    }

    static void ThrowIfTimingLocked(Tween tween) => tween.ThrowIfStarted();
}
