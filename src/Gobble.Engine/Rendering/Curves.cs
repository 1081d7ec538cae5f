/*
 * Holds keyed numbers and colours and blends them linearly: the constructors sort a copy of the
 * keys, which Evaluate then scans for the pair around t.
 */
namespace Gobble.Engine.Rendering;

/// <summary>A value over normalised time (0..1), straight lines between keys; flat before the first and after the last.</summary>
public sealed class Curve
{
    readonly (float time, float value)[] _keys;

    public Curve(params (float time, float value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        _keys = ((float, float)[])keys.Clone();
        // Evaluate needs ascending times; sorting the copy leaves the caller's array alone.
        Array.Sort(_keys, static (a, b) => a.Item1.CompareTo(b.Item1));
    }

    /// <summary>
    /// One key is enough, since Evaluate returns its value on either side of it.
    /// </summary>
    public static Curve Constant(float v) => new((0f, v));
    public static Curve Linear(float from, float to) => new((0f, from), (1f, to));

    public float Evaluate(float t)
    {
        var k = _keys;
        if (t <= k[0].time) return k[0].value;
        for (var i = 1; i < k.Length; i++)
        {
            // Of two keys sharing a time, the first in the array wins exactly there and the second
            // takes over just after, which makes a jump.
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            var f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            // Keys (0, 2) and (0.5, 6) at t = 0.125 give f = 0.25 and so 2 + 4 * 0.25 = 3.
            return k[i - 1].value + (k[i].value - k[i - 1].value) * f;
        }
        return k[^1].value;
    }
}

/// <summary>A colour over normalised time (0..1), blended between keys.</summary>
public sealed class Gradient
{
    readonly (float time, Color color)[] _keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key");
        _keys = ((float, Color)[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Item1.CompareTo(b.Item1));
    }

    /// <summary>From a colour to the same colour fully transparent: the usual fade-out.</summary>
    public static Gradient FadeOut(Color c) => new((0f, c), (1f, c.WithAlpha(0f)));

    public Color Evaluate(float t)
    {
        var k = _keys;
        // Nothing clamps t to 0..1; times outside the keys hold the nearest end colour.
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var span = k[i].time - k[i - 1].time;
            var f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
            return Color.Lerp(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }
}
