namespace Gobble.SoundSynth;

/// <summary>Writes tones into a buffer: additive partials with their own decays, an attack and a release.</summary>
public static class Voice
{
    /// <summary>One partial: a multiple of the frequency, its loudness and how fast it fades (1/e seconds).</summary>
    public readonly record struct Partial(double ratio, double amp, double decay);

    /// <summary>
    /// Adds a tone starting at sample <paramref name="start"/>; indices wrap around the buffer when
    /// <paramref name="wrap"/> is set (a music loop whose last notes ring into its start).
    /// </summary>
    public static void Tone(double[] buf, int rate, int start, double seconds, double freq, double level,
        ReadOnlySpan<Partial> partials, double attack = 0.004, double release = 0.03, bool wrap = false,
        double vibratoHz = 0, double vibratoDepth = 0, double vibratoDelay = 0)
    {
        var n = (int)(seconds * rate);
        var attackN = Math.Max(1, (int)(attack * rate));
        var releaseN = Math.Max(1, (int)(release * rate));
        Span<double> env = stackalloc double[partials.Length];
        Span<double> k = stackalloc double[partials.Length];
        Span<double> phase = stackalloc double[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            env[p] = partials[p].amp;
            k[p] = Dsp.DecayFactor(partials[p].decay, rate);
        }
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            var t = (double)i / rate;
            var f = freq;
            if (vibratoDepth > 0 && t > vibratoDelay) f *= 1 + vibratoDepth * Dsp.Sin(vibratoHz * (t - vibratoDelay));
            var shape = i < attackN ? (double)i / attackN : 1.0;
            if (i > n - releaseN) shape *= (double)(n - i) / releaseN;
            var s = 0.0;
            for (var p = 0; p < partials.Length; p++)
            {
                s += env[p] * Dsp.Sin(phase[p]);
                phase[p] += f * partials[p].ratio / rate;
                env[p] *= k[p];
            }
            buf[idx] += level * shape * s;
        }
    }

    /// <summary>A burst of filtered noise that fades (1/e in <paramref name="decay"/> seconds).</summary>
    public static void NoiseBurst(double[] buf, int rate, int start, double seconds, double level, double decay,
        double highPassHz, double lowPassHz, Noise noise, bool wrap = false)
    {
        var n = (int)(seconds * rate);
        var k = Dsp.DecayFactor(decay, rate);
        var hp = new OnePole(highPassHz, rate);
        var lp = new OnePole(lowPassHz, rate);
        var env = 1.0;
        var releaseN = Math.Max(1, n / 8);
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            var s = lp.LowPass(hp.HighPass(noise.Next()));
            var shape = i > n - releaseN ? (double)(n - i) / releaseN : 1.0;
            buf[idx] += level * env * shape * s;
            env *= k;
        }
    }

    /// <summary>A tone whose frequency glides from <paramref name="from"/> towards <paramref name="to"/> (1/e in <paramref name="glide"/> s).</summary>
    public static void Sweep(double[] buf, int rate, int start, double seconds, double from, double to, double glide,
        double level, double decay, double attack = 0.002, bool wrap = false, double secondHarmonic = 0)
    {
        var n = (int)(seconds * rate);
        var attackN = Math.Max(1, (int)(attack * rate));
        var releaseN = Math.Max(1, n / 6);
        var kGlide = Dsp.DecayFactor(glide, rate);
        var kAmp = Dsp.DecayFactor(decay, rate);
        double g = 1, env = 1, phase = 0;
        for (var i = 0; i < n; i++)
        {
            var idx = start + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            var f = to + (from - to) * g;
            var shape = i < attackN ? (double)i / attackN : 1.0;
            if (i > n - releaseN) shape *= (double)(n - i) / releaseN;
            buf[idx] += level * env * shape * (Dsp.Sin(phase) + secondHarmonic * Dsp.Sin(2 * phase));
            phase += f / rate;
            g *= kGlide;
            env *= kAmp;
        }
    }
}
