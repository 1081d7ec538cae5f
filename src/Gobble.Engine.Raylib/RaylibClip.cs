using Gobble.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>A loaded clip on raylib: a streamed music file, or a whole sound with voices that share its samples.</summary>
internal sealed class RaylibClip : IAudioClipData
{
    public Music music;
    public Sound[] voices = Array.Empty<Sound>();
    public RaylibAudioChannel?[] owners = Array.Empty<RaylibAudioChannel?>();
    public bool streamed;
    int _next;

    public float length { get; private set; }

    public static RaylibClip Streamed(Music music) => new() { music = music, streamed = true, length = RL.GetMusicTimeLength(music) };

    public static RaylibClip Whole(Sound sound, int voices)
    {
        var c = new RaylibClip { voices = new Sound[voices], owners = new RaylibAudioChannel?[voices] };
        c.voices[0] = sound;
        for (var i = 1; i < voices; i++) c.voices[i] = RL.LoadSoundAlias(sound);
        c.length = (float)sound.FrameCount / sound.Stream.SampleRate;
        return c;
    }

    /// <summary>A voice not sounding, else the one started longest ago; it now belongs to <paramref name="owner"/>.</summary>
    public int TakeVoice(RaylibAudioChannel owner)
    {
        var pick = -1;
        for (var k = 0; k < voices.Length && pick < 0; k++)
        {
            var i = (_next + k) % voices.Length;
            if (!RL.IsSoundPlaying(voices[i])) pick = i;
        }
        if (pick < 0) pick = _next;
        _next = (pick + 1) % voices.Length;
        owners[pick]?.LoseVoice(this, pick);
        owners[pick] = owner;
        RL.StopSound(voices[pick]);
        return pick;
    }

    public void Unload()
    {
        if (streamed)
        {
            RL.UnloadMusicStream(music);
            return;
        }
        for (var i = voices.Length - 1; i >= 1; i--) RL.UnloadSoundAlias(voices[i]);
        RL.UnloadSound(voices[0]);
    }
}
