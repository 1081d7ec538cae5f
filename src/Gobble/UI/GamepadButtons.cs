using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>
/// The gamepad's south button (A, Cross) presses the main button of the screen that shows: START in the lobby,
/// NEXT, RETRY or CONTINUE on the result and pause screens. A popup or panel over that button takes the press away,
/// as it would take a click. Start pauses and continues through the back key (<see cref="BackKey"/>).
/// </summary>
public sealed class GamepadButtons : Component, IUpdate
{
    public void Update()
    {
        if (!Input.GetGamepadButtonDown(GamepadButton.South)) return;
        var root = Root.Instance;
        var button = root?.game?.ui.ScreenButton() ?? root?.lobby?.StartButton;
        if (button != null && UiPointer.IsClickable(button)) button.Press();
    }
}
