using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The pop-in of a result or pause screen: its tween components replay whenever the screen is shown. Purely a
/// look; the screen itself is shown and hidden at once. Tweens meant to play over the paused game run on unscaled time.
/// </summary>
public sealed class ScreenAppear : Component
{
    public CustomTween[] tweens = Array.Empty<CustomTween>();

    public void Play()
    {
        foreach (var t in tweens) t.Play();
    }
}
