using System.Numerics;

namespace Gobble.Engine.Tweening;

/// <summary>
/// Starts tweens on <see cref="TweenEngine.Current"/>. A tween runs on scaled game time with the out-quad ease
/// unless told otherwise, starts on the engine's next tick and reads its start value when its delay is over.
/// </summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Value<float, FloatMath>(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Value<Vector2, Vector2Math>(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Value<Vector3, Vector3Math>(getter, setter, endValue, duration);

    /// <summary>Rotates along the shortest arc (slerp).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Value<Quaternion, QuaternionMath>(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Value<Color, ColorMath>(getter, setter, endValue, duration);

    /// <summary>Tweens from an explicit start value; the start is written on the first tick.</summary>
    public static Tweener<float> FromTo(Action<float> setter, float startValue, float endValue, float duration) =>
        ValueFrom<float, FloatMath>(setter, startValue, endValue, duration);

    public static Tweener<Vector2> FromTo(Action<Vector2> setter, Vector2 startValue, Vector2 endValue, float duration) =>
        ValueFrom<Vector2, Vector2Math>(setter, startValue, endValue, duration);

    public static Tweener<Vector3> FromTo(Action<Vector3> setter, Vector3 startValue, Vector3 endValue, float duration) =>
        ValueFrom<Vector3, Vector3Math>(setter, startValue, endValue, duration);

    public static Tweener<Quaternion> FromTo(Action<Quaternion> setter, Quaternion startValue, Quaternion endValue, float duration) =>
        ValueFrom<Quaternion, QuaternionMath>(setter, startValue, endValue, duration);

    public static Tweener<Color> FromTo(Action<Color> setter, Color startValue, Color endValue, float duration) =>
        ValueFrom<Color, ColorMath>(setter, startValue, endValue, duration);

    /// <summary>
    /// Moves a position to <paramref name="endValue"/> in <paramref name="numJumps"/> hops that rise
    /// <paramref name="jumpPower"/> along +Y above the straight line; it ends exactly at the end value.
    /// </summary>
    public static Tweener<Vector3> Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue,
        float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = NewJump(endValue, jumpPower, numJumps, duration);
        tween.Bind(getter, setter);
        return Start(tween);
    }

    /// <summary>
    /// Punches a value by <paramref name="punch"/> and lets it swing back to where it was. <paramref name="vibrato"/>
    /// is swings per second (at least two swings in all); <paramref name="elasticity"/> in 0..1 is how far each
    /// swing goes back past the start compared with the swing out (0: never past the start).
    /// </summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration,
        int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = NewPunch(punch, duration, vibrato, elasticity);
        tween.Bind(getter, setter);
        return Start(tween);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (of unscaled time when asked).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = TweenPool<IntervalTween>.Get(static () => new IntervalTween(), delay);
        tween.onComplete = callback;
        tween.unscaled = unscaled;
        return Start(tween);
    }

    /// <summary>Kills every tween of <paramref name="target"/> (see <see cref="TweenExtensions.SetTarget"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenEngine.Current.Kill(target, complete);

    public static int KillAll(bool complete = false) => TweenEngine.Current.KillAll(complete);

    public static bool IsTweening(object target) => TweenEngine.Current.IsTweening(target);

    static Tweener<T> Value<T, TMath>(Func<T> getter, Action<T> setter, T endValue, float duration)
        where T : struct where TMath : ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = NewValue<T, TMath>(endValue, duration);
        tween.Bind(getter, setter);
        return Start(tween);
    }

    static Tweener<T> ValueFrom<T, TMath>(Action<T> setter, T startValue, T endValue, float duration)
        where T : struct where TMath : ITweenMath<T>
    {
        ArgumentNullException.ThrowIfNull(setter);
        var tween = NewValue<T, TMath>(endValue, duration);
        tween.Bind(null, setter);
        tween.startValue = startValue;
        tween.hasStart = true;
        return Start(tween);
    }

    internal static ValueTweener<T, TMath> NewValue<T, TMath>(T endValue, float duration)
        where T : struct where TMath : ITweenMath<T>
    {
        var tween = TweenPool<ValueTweener<T, TMath>>.Get(static () => new ValueTweener<T, TMath>(), duration);
        tween.endValue = endValue;
        return tween;
    }

    internal static JumpTweener NewJump(Vector3 endValue, float jumpPower, int numJumps, float duration)
    {
        if (numJumps < 1) throw new ArgumentOutOfRangeException(nameof(numJumps), numJumps, "a jump needs at least one hop");
        if (!float.IsFinite(jumpPower)) throw new ArgumentOutOfRangeException(nameof(jumpPower), jumpPower, "jump power must be finite");
        var tween = TweenPool<JumpTweener>.Get(static () => new JumpTweener(), duration);
        tween.endValue = endValue;
        tween.power = jumpPower;
        tween.jumps = numJumps;
        return tween;
    }

    internal static PunchTweener NewPunch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "vibrato must be at least 1");
        if (!(elasticity >= 0f && elasticity <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "elasticity must be in 0..1");
        var tween = TweenPool<PunchTweener>.Get(static () => new PunchTweener(), duration);
        tween.punch = punch;
        tween.swings = Math.Max(2, (int)MathF.Round(vibrato * duration));
        tween.elasticity = elasticity;
        return tween;
    }

    internal static T Start<T>(T tween) where T : Tween => TweenEngine.Current.Add(tween);

}
