using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Xunit;

namespace Gobble.Tests.UI;

/// <summary>A gamepad alone takes the player from the lobby through a play, its pause and a game over.</summary>
public sealed class GamepadTests
{
    static void Tap(ScreenFixture s, GamepadButton button)
    {
        Engine.Input.Input.Synthetic.TapGamepadButton(button);
        s.host.Step(2);
    }

    [Fact]
    public void South_presses_the_shown_screens_main_button_and_Start_pauses_and_continues()
    {
        using var s = new ScreenFixture();
        Tap(s, GamepadButton.Start);                  // nothing to pause in the lobby
        Assert.False(s.UI.pause.isShown);

        Tap(s, GamepadButton.South);                  // START
        Assert.True(s.host.RunUntil(() => s.Game.isPlaying, 5), "South did not start the play");

        Tap(s, GamepadButton.South);                  // no screen shows: nothing to press, the play runs on
        Assert.True(s.Game.isPlaying);
        Assert.False(s.UI.pause.isShown);

        Tap(s, GamepadButton.Start);
        Assert.True(s.UI.pause.isShown);
        Assert.Equal(0f, Time.timeScale);
        Tap(s, GamepadButton.Start);
        Assert.False(s.UI.pause.isShown);
        Tap(s, GamepadButton.Start);
        Tap(s, GamepadButton.South);                  // CONTINUE
        Assert.False(s.UI.pause.isShown);
        Assert.Equal(1f, Time.timeScale);

        s.RunOutOfTime();
        Tap(s, GamepadButton.South);                  // RETRY: the same stage again
        s.WaitForStage(1);
        Assert.True(s.host.RunUntil(() => s.Game.isPlaying, 5), "South did not retry");
        Assert.False(s.UI.over.sceneObject.activeSelf);
    }

    [Fact]
    public void A_panel_over_the_lobby_takes_the_press_away_from_START()
    {
        using var s = new ScreenFixture();
        s.Click(s.Lobby.settingBtn);
        Tap(s, GamepadButton.South);
        s.host.RunFor(0.5);
        Assert.False(s.Game.isPlaying);
        Assert.True(Root.Lobby.sceneObject.activeSelf);
    }
}
