using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The pop-in of a result or pause screen: its tween components replay whenever the screen is shown. Purely a
/// look; the screen itself is shown and hidden at once. They run on unscaled time, so they play at time scale 0.
/// </summary>
public sealed class ScreenAppear : Component
{
    public CustomTween[] tweens = Array.Empty<CustomTween>();

    public void Play()
    {
        foreach (var t in tweens)
        {
            t.IsUnscaled = true;
            t.Play();
        }
    }
}
