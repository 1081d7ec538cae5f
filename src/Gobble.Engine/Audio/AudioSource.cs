using Gobble.Engine.Scenes;

namespace Gobble.Engine.Audio;

/// <summary>Plays clips: one main clip (play, stop, loop) and any number of one-shots on top of it.</summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    bool _ignoreListenerPause;

    /// <summary>The voices on the backend; tests read what they hold.</summary>
    public IAudioChannel channel { get; private set; } = null!;

    public bool loop { get; set; }

    protected override void Awake()
    {
        channel = Audio.backend.CreateChannel();
        channel.SetVolume(_volume);
        Audio.Add(this);
        ApplyListenerPause();
    }

    protected override void OnDestroy()
    {
        Audio.Remove(this);
        channel.Release();
    }

    /// <summary>The main clip; a different one stops what plays.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            channel?.Stop();
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            channel?.SetVolume(_volume);
        }
    }

    public bool ignoreListenerPause
    {
        get => _ignoreListenerPause;
        set
        {
            _ignoreListenerPause = value;
            ApplyListenerPause();
        }
    }

    /// <summary>True while the main clip or a one-shot sounds.</summary>
    public bool isPlaying => channel.isPlaying || channel.oneShotPlaying;

    /// <summary>Seconds into the main clip.</summary>
    public float time => channel.time;

    /// <summary>Starts the main clip from its beginning.</summary>
    public void Play()
    {
        if (_clip != null) channel.Play(_clip, loop, _volume);
    }

    public void Stop() => channel.Stop();

    /// <summary>Plays a clip once on top of whatever this source plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f) =>
        channel.PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));

    internal void ApplyListenerPause() => channel?.SetPaused(Audio.listenerPaused && !_ignoreListenerPause);
}
