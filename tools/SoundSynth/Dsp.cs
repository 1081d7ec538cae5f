namespace Gobble.SoundSynth;

/// <summary>
/// The building blocks of every sound. Only +, -, *, / and square roots are used on the samples, so the same
/// code gives the same bits on every machine (library sine and exponential functions may differ in the last bit).
/// </summary>
public static class Dsp
{
    const double TwoPi = 6.283185307179586;
    const double HalfPi = 1.5707963267948966;
    const double Semitone = 1.0594630943592953;   // 2^(1/12)

    /// <summary>sin(2π·turns) by a Taylor series after reducing to a quarter turn (error below 1e-7).</summary>
    public static double Sin(double turns)
    {
        var x = turns - Math.Floor(turns);
        if (x >= 0.5) x -= 1.0;
        var a = x * TwoPi;
        if (a > HalfPi) a = Math.PI - a;
        else if (a < -HalfPi) a = -Math.PI - a;
        var a2 = a * a;
        return a * (1 - a2 / 6 * (1 - a2 / 20 * (1 - a2 / 42 * (1 - a2 / 72 * (1 - a2 / 110 * (1 - a2 / 156))))));
    }

    /// <summary>Frequency of a MIDI note (69 = A 440 Hz).</summary>
    public static double Note(int midi)
    {
        var f = 440.0;
        for (var n = 69; n < midi; n++) f *= Semitone;
        for (var n = 69; n > midi; n--) f /= Semitone;
        return f;
    }

    /// <summary>The per-sample factor of a decay that falls to 1/e in <paramref name="seconds"/>.</summary>
    public static double DecayFactor(double seconds, int rate)
    {
        // (1 - 1/n)^n ≈ 1/e; exact arithmetic instead of exp.
        var n = seconds * rate;
        return n <= 1 ? 0 : 1 - 1 / n;
    }

    /// <summary>A soft saturation curve without library functions: x / sqrt(1 + x²).</summary>
    public static double Soft(double x) => x / Math.Sqrt(1 + x * x);

    /// <summary>Raises or lowers the samples so the loudest one sits at <paramref name="peak"/>.</summary>
    public static void Normalise(double[] s, double peak)
    {
        var max = 0.0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max == 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    public static float[] ToFloats(double[] s)
    {
        var f = new float[s.Length];
        for (var i = 0; i < s.Length; i++) f[i] = (float)s[i];
        return f;
    }
}

/// <summary>A small deterministic noise source (xorshift), the same sequence for the same seed everywhere.</summary>
public sealed class Noise(ulong seed)
{
    ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>White noise in -1..1.</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        return (_state >> 11) * (2.0 / (1UL << 53)) - 1.0;
    }
}

/// <summary>One-pole low-pass filter; <c>HighPass</c> is the input minus the low part.</summary>
public struct OnePole(double cutoffHz, int rate)
{
    readonly double _a = Math.Min(1.0, 6.283185307179586 * cutoffHz / rate);
    double _low;

    public double LowPass(double x) => _low += _a * (x - _low);
    public double HighPass(double x) => x - LowPass(x);
}
