using Gobble.Engine.Scenes;

namespace Gobble.Shared;

/// <summary>Switches the settings panel on or off, with the click of "BUTTON_03"; the scene's buttons call it.</summary>
public sealed class UIManager : Component
{
    public const string SettingSound = "BUTTON_03";

    public SceneObject settingPopUp = null!;

    public void SettingPopupOnOff(bool isOn)
    {
        settingPopUp.SetActive(isOn);
        SoundManager.Instance?.PlayEffect(SettingSound);
    }
}
