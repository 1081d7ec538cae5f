using Gobble.Engine.Loop;

namespace Gobble.Engine.Audio;

/// <summary>
/// Audio with no sound card: clips are read and checked like real ones, and every voice keeps time on the loop's
/// real clock the way a card would, so a test can read what each source holds, plays and at what volume.
/// </summary>
public sealed class DevicelessAudio : IAudioBackend
{
    public bool hasDevice => false;

    public IAudioClipData LoadClip(string path, bool streamed) => new Clip(WavFile.ReadHeader(path).seconds);

    public IAudioClipData CreateClip(float[] samples, int sampleRate) => new Clip((float)samples.Length / sampleRate);

    public IAudioChannel CreateChannel() => new DevicelessChannel();

    public void Update() { }

    internal static double Now => PlayerLoop.Current.clock.Now;

    sealed class Clip(float seconds) : IAudioClipData
    {
        public float length => seconds;
    }
}
