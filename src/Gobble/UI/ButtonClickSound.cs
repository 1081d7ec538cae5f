using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>Every button press clicks, unless the button plays a sound of its own.</summary>
public static class ButtonClickSound
{
    public const string EffectName = "BUTTON_01";

    public static void Install() => Button.clickSoundHook = Play;

    static void Play(Button b)
    {
        if (!b.ownClickSound) SoundManager.Instance?.PlayEffect(EffectName);
    }
}
