using Gobble.Engine.Logging;

namespace Gobble.Engine.Audio;

/// <summary>
/// The audio device the host installed (nothing opens one by itself): a device-less stand-in until then, so tests
/// and headless runs use the same calls. Sources register here so the listener's pause flag reaches them.
/// </summary>
public static class Audio
{
    static AudioState S => EngineContext.Current.audio;

    public static IAudioBackend backend => S.backend;

    /// <summary>The host's sound device; sources made afterwards play on it.</summary>
    public static void Install(IAudioBackend audio) => S.backend = audio ?? throw new ArgumentNullException(nameof(audio));

    /// <summary>Loads a WAV file as a clip named after the file; throws when the file cannot be read as sound.</summary>
    public static AudioClip LoadClip(string path, bool streamed = false)
    {
        var data = backend.LoadClip(path, streamed);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), data.length, streamed, data);
    }

    /// <summary>A whole clip made from mono samples in -1..1.</summary>
    public static AudioClip CreateClip(string name, float[] samples, int sampleRate)
    {
        var data = backend.CreateClip(samples, sampleRate);
        return new AudioClip(name, data.length, false, data);
    }

    /// <summary>The registration of a catalogue asset that loads a WAV under <paramref name="path"/> as a clip.</summary>
    public static Func<AudioClip> ClipLoader(string path, bool streamed) => () => LoadClip(path, streamed);

    internal static bool listenerPaused
    {
        get => S.listenerPaused;
        set
        {
            var s = S;
            if (s.listenerPaused == value) return;
            s.listenerPaused = value;
            for (var i = 0; i < s.sources.Count; i++) s.sources[i].ApplyListenerPause();
        }
    }

    internal static void Add(AudioSource s) => S.sources.Add(s);
    internal static void Remove(AudioSource s) => S.sources.Remove(s);

    /// <summary>Once a frame, from the host.</summary>
    public static void Update() => S.backend.Update();

    /// <summary>The one line a run without a sound device writes.</summary>
    public static void WarnNoDevice(string why) => Log.Warning($"no sound device ({why}): the game runs silent");
}
