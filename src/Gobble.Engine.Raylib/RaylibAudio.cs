using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gobble.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// The sound card through raylib. Effect clips are loaded whole with <see cref="VoicesPerClip"/> voices each, so
/// one sound overlaps itself; music streams from its file. A soft limiter on the mixed output keeps several loud
/// effects in one frame from clipping.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    public const int VoicesPerClip = 10;

    // Stream buffers of 11025 frames (half a second of the 22050 Hz music, two of them queued): a long frame
    // (a stage loading) does not starve the music.
    const int StreamBufferFrames = 11025;

    readonly List<RaylibClip> _clips = new();
    readonly List<RaylibAudioChannel> _channels = new();
    bool _open;

    RaylibAudio() { }

    /// <summary>
    /// Opens the sound device; with none, writes one warning line and gives the device-less backend, so the game
    /// runs on silent. The audio libraries' own complaints are kept off the console.
    /// </summary>
    public static IAudioBackend Open()
    {
        var level = TraceLogLevel.Warning;
        RL.SetTraceLogLevel(TraceLogLevel.None);
        using (StandardErrorSilencer.Silence()) RL.InitAudioDevice();
        RL.SetTraceLogLevel(level);
        if (!RL.IsAudioDeviceReady())
        {
            Audio.Audio.WarnNoDevice("none could be opened");
            return new DevicelessAudio();
        }
        var audio = new RaylibAudio { _open = true };
        RL.AttachAudioMixedProcessor(&SoftLimit);
        Logging.Log.Info("sound device open");
        return audio;
    }

    public bool hasDevice => _open;

    public IAudioClipData LoadClip(string path, bool streamed)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"{path} does not exist");
        WavFile.ReadHeader(path);   // a clear message for a broken file before raylib sees it
        RaylibClip clip;
        if (streamed)
        {
            RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            var music = RL.LoadMusicStream(path);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsMusicValid(music)) throw new InvalidDataException($"{path} could not be opened as music");
            clip = RaylibClip.Streamed(music);
        }
        else
        {
            var sound = RL.LoadSound(path);
            if (!RL.IsSoundValid(sound)) throw new InvalidDataException($"{path} could not be loaded as a sound");
            clip = RaylibClip.Whole(sound, VoicesPerClip);
        }
        _clips.Add(clip);
        return clip;
    }

    public IAudioClipData CreateClip(float[] samples, int sampleRate)
    {
        var wave = RL.LoadWaveFromMemory(".wav", WavFile.Encode16(samples, sampleRate, 1));
        try
        {
            var sound = RL.LoadSoundFromWave(wave);
            if (!RL.IsSoundValid(sound)) throw new InvalidDataException("a generated sound could not be loaded");
            var clip = RaylibClip.Whole(sound, VoicesPerClip);
            _clips.Add(clip);
            return clip;
        }
        finally { RL.UnloadWave(wave); }
    }

    public IAudioChannel CreateChannel()
    {
        var c = new RaylibAudioChannel(this);
        _channels.Add(c);
        return c;
    }

    internal void Forget(RaylibAudioChannel c) => _channels.Remove(c);

    public void Update()
    {
        for (var i = 0; i < _channels.Count; i++) _channels[i].Update();
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var c in _channels) c.Stop();
        foreach (var clip in _clips) clip.Unload();
        _clips.Clear();
        RL.DetachAudioMixedProcessor(&SoftLimit);
        RL.CloseAudioDevice();
        _open = false;
    }

    const float LimitKnee = 0.7f, LimitCeiling = 0.95f;

    // Leaves the signal alone below the knee and bends it smoothly towards the ceiling above, which it never
    // reaches: five pops landing together summed to 1.05 of full scale.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void SoftLimit(void* buffer, uint frames)
    {
        const float room = LimitCeiling - LimitKnee;
        var s = (float*)buffer;
        var n = frames * 2;
        for (var i = 0u; i < n; i++)
        {
            var x = s[i];
            var a = MathF.Abs(x);
            if (a <= LimitKnee) continue;
            s[i] = MathF.CopySign(LimitKnee + room * MathF.Tanh((a - LimitKnee) / room), x);
        }
    }
}
