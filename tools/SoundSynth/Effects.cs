using static Gobble.SoundSynth.Voice;

namespace Gobble.SoundSynth;

/// <summary>The game's short effects. Each starts on its first sample and ends at silence.</summary>
public static class Effects
{
    public const int Rate = 44100;

    /// <summary>A soft, round pop: a sine dropping fast in pitch, a quieter bubble an octave up.</summary>
    public static double[] Fall()
    {
        var b = new double[(int)(0.16 * Rate)];
        Sweep(b, Rate, 0, 0.16, 620, 230, 0.022, 1.0, 0.045, attack: 0.0015);
        Sweep(b, Rate, 0, 0.07, 1250, 560, 0.012, 0.2, 0.015, attack: 0.0015);
        return b;
    }

    static readonly Partial[] Bell = [new(1, 1, 0.35), new(2.76, 0.28, 0.11), new(5.40, 0.10, 0.05), new(8.93, 0.02, 0.02)];

    /// <summary>A bright rising chime: C, E, G and the high C struck one after another on a small bell.</summary>
    public static double[] YourHole()
    {
        var b = new double[(int)(1.05 * Rate)];
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = (int)(i * 0.07 * Rate);
            var last = i == notes.Length - 1;
            Tone(b, Rate, start, 1.05 - i * 0.07, Dsp.Note(notes[i]), last ? 1.0 : 0.8, Bell, attack: 0.0015, release: 0.12);
        }
        return b;
    }

    /// <summary>A light cartoon boing: a tone springing upwards with a fast wobble that settles.</summary>
    public static double[] Jump()
    {
        const double seconds = 0.42;
        var b = new double[(int)(seconds * Rate)];
        var n = b.Length;
        var kGlide = Dsp.DecayFactor(0.09, Rate);
        var kWobble = Dsp.DecayFactor(0.12, Rate);
        var kAmp = Dsp.DecayFactor(0.16, Rate);
        double g = 1, wobble = 1, env = 1, phase = 0;
        var attackN = (int)(0.002 * Rate);
        var releaseN = n / 5;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var f = (520 - 340 * g) * (1 + 0.13 * wobble * Dsp.Sin(17 * t));
            var shape = i < attackN ? (double)i / attackN : 1.0;
            if (i > n - releaseN) shape *= (double)(n - i) / releaseN;
            b[i] = env * shape * (Dsp.Sin(phase) + 0.3 * Dsp.Sin(2 * phase) + 0.08 * Dsp.Sin(3 * phase));
            phase += f / Rate;
            g *= kGlide;
            wobble *= kWobble;
            env *= kAmp;
        }
        return b;
    }

    static readonly Partial[] Reed = [new(1, 1, 0.6), new(2, 0.18, 0.3), new(3, 0.3, 0.25), new(5, 0.12, 0.15)];

    /// <summary>A short descending jingle: G, E, C, then a long low G with a slow wobble.</summary>
    public static double[] GameOver()
    {
        var b = new double[(int)(1.55 * Rate)];
        (int note, double at, double len)[] tune = [(79, 0, 0.19), (76, 0.2, 0.19), (72, 0.4, 0.19), (67, 0.62, 0.93)];
        foreach (var (note, at, len) in tune)
        {
            var last = note == 67;
            Tone(b, Rate, (int)(at * Rate), len, Dsp.Note(note), last ? 1.0 : 0.85, Reed, attack: 0.005, release: last ? 0.3 : 0.04,
                vibratoHz: last ? 5.5 : 0, vibratoDepth: last ? 0.012 : 0, vibratoDelay: 0.15);
        }
        return b;
    }

    /// <summary>A crisp, soft click: a tick of filtered noise over a short high tone.</summary>
    public static double[] SettingsClick()
    {
        var b = new double[(int)(0.05 * Rate)];
        NoiseBurst(b, Rate, 0, 0.02, 0.5, 0.004, 1500, 9000, new Noise(3));
        Tone(b, Rate, 0, 0.05, 2400, 0.6, [new(1, 1, 0.008), new(0.5, 0.5, 0.012)], attack: 0.0003, release: 0.01);
        return b;
    }

    /// <summary>The click of every button: a soft wooden tock.</summary>
    public static double[] ButtonClick()
    {
        var b = new double[(int)(0.06 * Rate)];
        Tone(b, Rate, 0, 0.06, 1000, 1.0, [new(1, 1, 0.01), new(2.31, 0.35, 0.004)], attack: 0.0004, release: 0.015);
        NoiseBurst(b, Rate, 0, 0.01, 0.2, 0.002, 2000, 8000, new Noise(5));
        return b;
    }
}
