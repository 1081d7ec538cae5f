using Gobble.Engine.Audio;

namespace Gobble.SoundSynth;

/// <summary>Every clip of the game: where it lives under content/audio, how it is made and how loud its peak is.</summary>
public static class SoundBank
{
    public sealed record Clip(string path, int rate, double peak, Func<double[]> render)
    {
        /// <summary>The clip's WAV file: the same bytes on every run.</summary>
        public byte[] Build()
        {
            var s = render();
            Dsp.Normalise(s, peak);
            return WavFile.Encode16(Dsp.ToFloats(s), rate, 1);
        }
    }

    // Effects sit well above the music, whose peaks stay at a third of full scale.
    public static readonly IReadOnlyList<Clip> Clips =
    [
        new("sfx/FALL.wav", Effects.Rate, 0.6, Effects.Fall),
        new("sfx/YOUR_HOLE.wav", Effects.Rate, 0.6, Effects.YourHole),
        new("sfx/JUMP.wav", Effects.Rate, 0.55, Effects.Jump),
        new("sfx/GAME_OVER.wav", Effects.Rate, 0.5, Effects.GameOver),
        new("sfx/BUTTON_03.wav", Effects.Rate, 0.5, Effects.SettingsClick),
        new("sfx/BUTTON_01.wav", Effects.Rate, 0.4, Effects.ButtonClick),
        new("bgm/2.wav", Music.Rate, 0.33, Music.Render),
    ];
}
