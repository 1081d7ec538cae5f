using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// Esc is the desktop's back button: it closes the top popup first, then the settings panel, and only then does
/// the play's rule apply (pause during a play, continue on the pause screen). A gamepad's Start button does the same.
/// </summary>
public sealed class BackKey : Component, IUpdate
{
    public UIManager uiManager = null!;

    public void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetGamepadButtonDown(GamepadButton.Start)) return;
        if (PopupManager.Instance?.BackButton() == true) return;
        if (uiManager.settingPopUp.activeSelf)
        {
            uiManager.SettingPopupOnOff(false);
            return;
        }
        Root.Instance?.game?.ui.OnBackKey();
    }
}
