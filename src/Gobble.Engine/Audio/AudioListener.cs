using Gobble.Engine.Scenes;

namespace Gobble.Engine.Audio;

/// <summary>The point the game is heard from, and the global pause flag that holds every source not told to ignore it.</summary>
public sealed class AudioListener : Component
{
    public static bool pause
    {
        get => Audio.listenerPaused;
        set => Audio.listenerPaused = value;
    }
}
