namespace Gobble.Engine.Audio;

/// <summary>What plays sounds: a sound card through a library, or the device-less stand-in of tests and headless runs.</summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened: everything stays silent but keeps working.</summary>
    bool hasDevice { get; }

    /// <summary>Loads a WAV file whole or for streaming; throws (saying why) when it cannot.</summary>
    IAudioClipData LoadClip(string path, bool streamed);

    /// <summary>A clip made from mono samples in -1..1 (tests and generated sounds).</summary>
    IAudioClipData CreateClip(float[] samples, int sampleRate);

    /// <summary>The voices of one sound source.</summary>
    IAudioChannel CreateChannel();

    /// <summary>Once a frame: feeds streamed clips.</summary>
    void Update();
}

/// <summary>Backend data of a loaded clip; clips stay loaded until the backend closes.</summary>
public interface IAudioClipData
{
    float length { get; }
}

/// <summary>
/// The voices of one sound source: a main voice (play, stop, loop, position) and any number of one-shots on top.
/// The source's volume scales both; a paused channel holds every voice where it is.
/// </summary>
public interface IAudioChannel
{
    void Play(AudioClip clip, bool loop, float volume);
    void Stop();
    void PlayOneShot(AudioClip clip, float volume, float pitch);
    void SetVolume(float volume);
    void SetPaused(bool paused);
    bool isPlaying { get; }
    bool oneShotPlaying { get; }
    float time { get; }
    void Release();
}
