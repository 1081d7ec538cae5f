using System.Numerics;

namespace Gobble.Engine.Tweening;

/// <summary>A tween that drives one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    // Either plain delegates, or cached static delegates that take a bound object (no closure per tween).
    Func<T>? _getter;
    Action<T>? _setter;
    Func<object, T>? _boundGetter;
    Action<object, T>? _boundSetter;
    object? _binding;

    internal T startValue;
    internal T endValue;
    internal bool hasStart;
    internal bool relative;

    /// <summary>The value at the start; read from the getter when the tween begins unless given up front.</summary>
    public T StartValue => startValue;

    /// <summary>The value at the end (after <see cref="SetRelative"/> is resolved, once the tween has begun).</summary>
    public T EndValue => endValue;

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        ThrowIfStarted();
        relative = isRelative;
        return this;
    }

    internal void Bind(Func<T>? get, Action<T> set)
    {
        _getter = get;
        _setter = set;
    }

    internal void Bind(object on, Func<object, T> get, Action<object, T> set)
    {
        _binding = on;
        _boundGetter = get;
        _boundSetter = set;
    }

    internal T Read()
    {
        if (_getter is not null) return _getter();
        if (_boundGetter is not null) return _boundGetter(_binding!);
        throw new InvalidOperationException("this tween was given no getter, so it needs an explicit start value");
    }

    internal void Write(T value)
    {
        if (_setter is not null) _setter(value);
        else _boundSetter!(_binding!, value);
    }

    protected private override void ResetState()
    {
        base.ResetState();
        _getter = null;
        _setter = null;
        _boundGetter = null;
        _boundSetter = null;
        _binding = null;
        startValue = default;
        endValue = default;
        hasStart = false;
        relative = false;
    }
}

/// <summary>The arithmetic a value tween needs for one value type.</summary>
internal interface ITweenMath<T>
{
    static abstract T Lerp(T a, T b, float t);
    static abstract T Offset(T start, T by);
}

internal readonly struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Offset(float start, float by) => start + by;
}

internal readonly struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Offset(Vector2 start, Vector2 by) => start + by;
}

internal readonly struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Offset(Vector3 start, Vector3 by) => start + by;
}

internal readonly struct QuaternionMath : ITweenMath<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    // Relative rotations turn about the start orientation's own axes.
    public static Quaternion Offset(Quaternion start, Quaternion by) => start * by;
}

internal readonly struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Offset(Color start, Color by) =>
        new(start.r + by.r, start.g + by.g, start.b + by.b, start.a + by.a);
}

/// <summary>Interpolates from the start value to the end value along the eased progress.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener<T> where T : struct where TMath : ITweenMath<T>
{
    protected private override void Begin()
    {
        if (!hasStart) startValue = Read();
        if (relative) endValue = TMath.Offset(startValue, endValue);
    }

    protected private override void ApplyProgress(int loop, float fraction) =>
        Write(TMath.Lerp(startValue, endValue, Easing.Evaluate(ease, fraction)));

    protected private override void ReturnToPool() => TweenPool<ValueTweener<T, TMath>>.Return(this);
}

/// <summary>Moves a position to its end along <c>jumps</c> arcs rising <c>power</c> along +Y of the value's space above the straight line.</summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    internal float power;
    internal int jumps;

    protected private override void Begin()
    {
        startValue = Read();
        if (relative) endValue = startValue + endValue;
    }

    protected private override void ApplyProgress(int loop, float fraction)
    {
        float u = Easing.Evaluate(ease, fraction);
        Write(Vector3Math.Lerp(startValue, endValue, u) + Vector3.UnitY * (power * JumpHeight(u, jumps)));
    }

    /// <summary>Height of the arcs in 0..1 at progress <paramref name="u"/>; 0 at the start, between hops and at the end.</summary>
    internal static float JumpHeight(float u, int jumps)
    {
        float hops = u * jumps;
        float f = hops - MathF.Floor(hops);
        return 4f * f * (1f - f);
    }

    protected private override void ResetState()
    {
        base.ResetState();
        power = 0f;
        jumps = 0;
    }

    protected private override void ReturnToPool() => TweenPool<JumpTweener>.Return(this);
}

/// <summary>Shakes a value around its start: out by the punch, back past the start scaled by elasticity,
/// with the swings dying away linearly so the value is back at the start at the end.</summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    internal Vector3 punch;
    internal int swings;
    internal float elasticity;

    protected private override void Begin() => startValue = Read();

    protected private override void ApplyProgress(int loop, float fraction)
    {
        float u = Easing.Evaluate(ease, fraction);
        Write(startValue + punch * Offset(u, swings, elasticity));
    }

    /// <summary>The punch factor at progress <paramref name="u"/>: 1 at the first crest, 0 at both ends.</summary>
    internal static float Offset(float u, int swings, float elasticity)
    {
        if (u <= 0f || u >= 1f) return 0f;
        float wave = MathF.Sin(MathF.PI * swings * u);
        if (wave < 0f) wave *= elasticity;
        // The envelope falls from the first crest (at 1/(2 swings)) to nothing at the end.
        float firstCrest = 0.5f / swings;
        float envelope = u <= firstCrest ? 1f : (1f - u) / (1f - firstCrest);
        return wave * envelope;
    }

    protected private override void ResetState()
    {
        base.ResetState();
        punch = Vector3.Zero;
        swings = 0;
        elasticity = 0f;
    }

    protected private override void ReturnToPool() => TweenPool<PunchTweener>.Return(this);
}

/// <summary>A tween with no value: waits out its duration; used for delayed calls.</summary>
internal sealed class IntervalTween : Tween
{
    protected private override void Begin() { }
    protected private override void ApplyProgress(int loop, float fraction) { }
    protected private override void ReturnToPool() => TweenPool<IntervalTween>.Return(this);
}
