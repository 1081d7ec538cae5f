namespace Gobble.Engine.Audio;

/// <summary>
/// A sound loaded by the current audio backend: whole (effects, many plays at once) or streamed from its file
/// (long music). Its name is the file name without folder and extension.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, float length, bool streamed, IAudioClipData data)
    {
        this.name = name;
        this.length = length;
        this.streamed = streamed;
        this.data = data;
    }

    public string name { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float length { get; }

    public bool streamed { get; }

    internal IAudioClipData data { get; }

    public override string ToString() => $"AudioClip '{name}' ({length:0.00} s{(streamed ? ", streamed" : "")})";
}
