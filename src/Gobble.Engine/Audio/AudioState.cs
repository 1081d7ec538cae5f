namespace Gobble.Engine.Audio;

/// <summary>The audio of one engine context: its device (device-less until the host installs one) and its sources.</summary>
internal sealed class AudioState
{
    public IAudioBackend backend = new DevicelessAudio();
    public readonly List<AudioSource> sources = new();
    public bool listenerPaused;
}
