using static Gobble.SoundSynth.Voice;

namespace Gobble.SoundSynth;

/// <summary>
/// The music "2": 32 bars of a bright tune in C at 120 beats a minute (64 s). Every note is written into a
/// circular buffer, so the notes that ring past the end sound at the start and the loop has no seam.
/// </summary>
public static class Music
{
    public const int Rate = 22050;
    const double Eighth = 0.25;
    const int BarSlots = 8;
    const int EighthSamples = (int)(Eighth * Rate);

    // Chord roots (MIDI) and qualities per bar: A B A' C sections.
    static readonly string[] Chords =
    [
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "F", "G", "Em", "Am", "F", "G", "C", "C",
        "C", "Am", "F", "G", "C", "Am", "F", "G",
        "Am", "F", "C", "G", "Am", "F", "G", "G",
    ];

    // The tune in eighths: a note, "-" holds the one before, "." rests.
    static readonly string[] Melody =
    [
        "E5 . G5 . C6 - G5 .", "A5 . G5 . E5 - C5 .", "F5 . A5 . C6 - A5 F5", "G5 - - . D5 . G5 .",
        "E5 . G5 . C6 - E6 .", "D6 . C6 . A5 - G5 .", "A5 . F5 . G5 . A5 .", "G5 - - - D5 . . .",
        "C6 - A5 . F5 . A5 .", "B5 - G5 . D5 . G5 .", "G5 - E5 . B4 . E5 .", "A5 - - . C6 . A5 .",
        "A5 . C6 . F6 - E6 .", "D6 . B5 . G5 - D6 .", "C6 - - - G5 . E5 .", "C5 - - - . . . .",
        "E5 G5 C6 . E6 . C6 .", "C6 . A5 . E5 . A5 .", "F5 A5 C6 . F6 . C6 .", "D6 . B5 . G5 - - .",
        "E6 . D6 . C6 . G5 .", "A5 . C6 . E6 - D6 .", "C6 . A5 . F5 . A5 .", "G5 - - - B5 . D6 .",
        "E6 - - - C6 - - -", "A5 - - - C6 - - -", "G5 - - - E5 - - -", "D5 - - - G5 - B5 -",
        "C6 - - - E6 - - -", "F6 - - - A5 - C6 -", "B5 - - - D6 - - -", "G5 - - - D5 . G4 .",
    ];

    public static int Bars => Chords.Length;
    public static double Seconds => Bars * BarSlots * Eighth;

    static readonly Partial[] Lead = [new(1, 1, 0.4), new(2, 0.22, 0.15), new(3, 0.06, 0.08), new(4, 0.05, 0.05)];
    static readonly Partial[] LongLead = [new(1, 1, 1.2), new(2, 0.18, 0.5), new(3, 0.05, 0.3)];
    static readonly Partial[] Keys = [new(1, 1, 0.12), new(2, 0.45, 0.06), new(3, 0.12, 0.04)];
    static readonly Partial[] Pad = [new(1, 1, 4), new(2, 0.2, 2), new(1.003, 0.7, 4)];
    static readonly Partial[] Bass = [new(1, 1, 0.3), new(3, -0.11, 0.2), new(5, 0.04, 0.12), new(2, 0.15, 0.15)];

    public static double[] Render()
    {
        var b = new double[(int)(Seconds * Rate)];
        var hats = new Noise(11);
        var snares = new Noise(23);
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BarSlots * EighthSamples;
            var bridge = bar >= 24;
            var (root, third, fifth) = Triad(Chords[bar]);
            WriteMelody(b, barStart, Melody[bar], bridge);

            if (bridge)
            {
                foreach (var n in new[] { root, third, fifth })
                    Tone(b, Rate, barStart, BarSlots * Eighth + 0.1, Dsp.Note(n + 12), 0.055, Pad, attack: 0.25, release: 0.35, wrap: true);
            }
            else
            {
                for (var slot = 1; slot < BarSlots; slot += 2)
                    foreach (var n in new[] { root, third, fifth })
                        Tone(b, Rate, barStart + slot * EighthSamples, 0.2, Dsp.Note(n + 12), 0.075, Keys, attack: 0.003, release: 0.05, wrap: true);
            }

            // Bass: a bouncing root, octave, fifth, octave; the bridge holds roots.
            int[] bassNotes = bridge ? [root - 12, -1, -1, -1, root - 12 + 7, -1, -1, -1] : [root - 12, -1, root, -1, root - 5, -1, root, -1];
            for (var slot = 0; slot < BarSlots; slot++)
            {
                if (bassNotes[slot] < 0) continue;
                var len = bridge ? 0.95 : slot % 4 == 0 ? 0.42 : 0.22;
                Tone(b, Rate, barStart + slot * EighthSamples, len, Dsp.Note(bassNotes[slot]), 0.32, Bass, attack: 0.006, release: 0.05, wrap: true);
            }

            // Drums: kick on one and three, a soft clap on two and four, hats on every eighth. The calm bridge
            // brings the clap back in its last two bars and rolls into the top of the loop.
            var claps = !bridge || bar >= Bars - 2;
            for (var slot = 0; slot < BarSlots; slot++)
            {
                var at = barStart + slot * EighthSamples;
                if (slot % 4 == 0) Sweep(b, Rate, at, 0.24, 115, 45, 0.03, 0.5, 0.11, wrap: true);
                var roll = bar == Bars - 1 && slot >= 4;
                if (claps && slot % 4 == 2 || roll)
                {
                    var level = roll ? 0.1 + 0.03 * (slot - 4) : 0.22;
                    NoiseBurst(b, Rate, at, 0.16, level, 0.05, 900, 4000, snares, wrap: true);
                    Sweep(b, Rate, at, 0.08, 220, 180, 0.05, level * 0.55, 0.04, wrap: true);
                }
                if (!bridge || slot % 2 == 1)
                    NoiseBurst(b, Rate, at, 0.04, slot % 2 == 1 ? 0.09 : 0.05, 0.012, 6000, 10000, hats, wrap: true);
            }
        }
        return b;
    }

    static void WriteMelody(double[] b, int barStart, string line, bool sustained)
    {
        var tokens = line.Split(' ');
        if (tokens.Length != BarSlots) throw new InvalidOperationException($"a bar of the tune needs {BarSlots} eighths: '{line}'");
        for (var slot = 0; slot < BarSlots; slot++)
        {
            if (tokens[slot] is "-" or ".") continue;
            var length = 1;
            while (slot + length < BarSlots && tokens[slot + length] == "-") length++;
            var seconds = length * Eighth + (sustained ? 0.3 : 0.12);
            Tone(b, Rate, barStart + slot * EighthSamples, seconds, Dsp.Note(Midi(tokens[slot])), sustained ? 0.26 : 0.3,
                sustained ? LongLead : Lead, attack: sustained ? 0.02 : 0.004, release: 0.12, wrap: true,
                vibratoHz: sustained ? 5 : 0, vibratoDepth: sustained ? 0.004 : 0, vibratoDelay: 0.25);
        }
    }

    static (int root, int third, int fifth) Triad(string chord)
    {
        var minor = chord.EndsWith('m');
        var root = Midi((minor ? chord[..^1] : chord) + "4");
        return (root, root + (minor ? 3 : 4), root + 7);
    }

    /// <summary>"C4" = 60, "A4" = 69; sharps as "#".</summary>
    static int Midi(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];   // A B C D E F G
        var note = steps[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#') { note++; i++; }
        return 12 * (name[i] - '0' + 1) + note;
    }
}
