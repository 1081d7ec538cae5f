/*
 * Walks the booted game through its screens and checks which one is up, what it says and whether
 * the clock runs. A ScreenFixture starts each test in the lobby with stage 1 ready; from there a
 * click on the start button begins a play, and RunOutOfTime or DriveTo brings it to a loss or a
 * clear. DriveTo steers the hole onto the goal, and Caption reads the text on a button. Pausing
 * sets the time scale to 0, so the play's clock stands still until the pause is over.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Tests.Play;
using Xunit;

namespace Gobble.Tests.UI;

/// <summary>Lobby, play, pause, game over and clear, all through real clicks of the event system.</summary>
public sealed class ScreenFlowTests
{
    [Fact]
    public void A_click_on_START_and_an_Esc_press_each_shorter_than_a_frame_start_and_pause_the_play()
    {
        using var s = new ScreenFixture();
        var at = UiPointer.PointerPositionOf(s.Lobby.startBtn);
        Engine.Input.Input.Synthetic.SetPointer(at, true);             // press and release before the next frame
        Engine.Input.Input.Synthetic.SetPointer(at, false);
        Assert.True(s.host.RunUntil(() => s.Game.isPlaying, 5), "the quick click did not start the play");

        // Down and up both happen with no frame between, so the press must be remembered until the
        // next step; the second pair closes the pause again.
        Engine.Input.Input.Synthetic.HoldKey(Key.Escape);
        Engine.Input.Input.Synthetic.ReleaseKey(Key.Escape);
        s.host.Step();
        Assert.True(s.UI.pause.isShown);
        Engine.Input.Input.Synthetic.HoldKey(Key.Escape);
        Engine.Input.Input.Synthetic.ReleaseKey(Key.Escape);
        s.host.Step(2);
        Assert.False(s.UI.pause.isShown);
    }

    [Fact]
    public void Lobby_start_then_pause_by_button_Esc_and_focus_loss_continue_and_quit()
    {
        using var s = new ScreenFixture();
        Assert.Equal("5", s.Lobby.heartCountText.text);
        Assert.Equal("MAX", s.Lobby.heartTimeText.text);
        Assert.Equal("LEVEL 1", s.Lobby.stageLvText.text);
        Assert.False(s.Lobby.blackHoleTitle.activeSelf);
        Assert.True(s.Lobby.userTitle.activeSelf);
        Assert.Equal("Tester's", s.Lobby.userNameText.text);
        Assert.False(s.Hud.sceneObject.activeSelf);

        s.StartPlay();
        Assert.False(Root.Lobby.sceneObject.activeSelf);
        Assert.True(s.Hud.sceneObject.activeSelf);

        // The version text differs between development and other builds; this test runs as both.
        var wasDevelopment = PlatformInfo.isDevelopmentBuild;
        // The setting has to be in force when the pause opens, so it is changed only around the
        // click and put back in finally.
        PlatformInfo.isDevelopmentBuild = true;
        try
        {
            s.Click(s.Hud.pauseBtn);
        }
        finally { PlatformInfo.isDevelopmentBuild = wasDevelopment; }
        Assert.True(s.UI.pause.isShown);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("v" + PlatformInfo.version + "(N/A)", s.UI.pause.versionTxt!.text);
        var held = s.Game.sec.Value;
        s.host.RunFor(1);
        // The host ran for a second while paused, yet the clock must stand exactly where it stood.
        Assert.Equal(held, s.Game.sec.Value);
        Assert.False(UiPointer.IsClickable(s.Hud.pauseBtn));     // the screen covers the HUD

        s.Tap(Key.Escape);
        Assert.False(s.UI.pause.isShown);
        Assert.Equal(1f, Time.timeScale);
        s.host.RunFor(0.5);
        Assert.True(s.Game.sec.Value < held);

        // Losing the focus pauses at once, without a step. Getting it back does not continue the
        // play; that takes the button.
        Screen.NotifyFocus(false);
        Assert.True(s.UI.pause.isShown);
        Screen.NotifyFocus(true);
        s.Click(s.UI.pause.continueBtn);
        Assert.False(s.UI.pause.isShown);

        s.Tap(Key.Escape);
        Assert.True(s.UI.pause.isShown);
        s.Click(s.UI.pause.quitBtn);
        Assert.False(s.UI.pause.isShown);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Game.isPlaying);
        Assert.True(Root.Lobby.sceneObject.activeSelf);
        s.WaitForStage(1);
        Assert.False(s.Hud.sceneObject.activeSelf);
    }

    [Fact]
    public void Esc_and_focus_loss_do_not_pause_outside_a_play()
    {
        using var s = new ScreenFixture();
        s.Tap(Key.Escape);
        Screen.NotifyFocus(false);
        Screen.NotifyFocus(true);
        Assert.False(s.UI.pause.isShown);
        s.StartPlay();
        // A lost play counts as outside a play too, so Esc must be ignored here just as in the
        // lobby.
        s.RunOutOfTime();
        s.Tap(Key.Escape);
        Assert.False(s.UI.pause.isShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Game_over_retry_starts_the_same_stage_again_and_quit_goes_to_the_lobby()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        s.RunOutOfTime();
        Assert.False(s.Game.isPlaying);
        Assert.Equal("00:00", s.Hud.timeText.text);

        // ScreenButton gives the main button of the screen that is up, retry here and next after a
        // clear; quit: true asks for the way back to the lobby instead.
        Assert.Same(s.UI.over.retryBtn, s.UI.ScreenButton());
        s.Click(s.UI.ScreenButton()!);
        Assert.False(s.UI.over.sceneObject.activeSelf);
        Assert.True(s.host.RunUntil(() => s.Game.isPlaying, 5), "retry did not start a play");
        Assert.Equal(1, s.Game.stageIdx);
        Assert.False(Root.Lobby.sceneObject.activeSelf);
        Assert.Equal("01:00", s.Hud.timeText.text);

        s.RunOutOfTime();
        s.Click(s.UI.ScreenButton(quit: true)!);
        Assert.True(Root.Lobby.sceneObject.activeSelf);
        s.WaitForStage(1);
    }

    /// <summary>
    /// Looks at inactive children too, and needs a LanguagePack with a text component below the
    /// button; without one it throws.
    /// </summary>
    static string Caption(Engine.UI.Button button) => button.GetComponentInChildren<Shared.LanguagePack>(includeInactive: true)!.textComponent!.text;

    [Fact]
    public void A_lost_play_spends_a_heart_and_the_game_over_screen_says_so()
    {
        using var s = new ScreenFixture();
        s.StartPlay();
        s.RunOutOfTime();
        Assert.Equal(4, s.root.GetHeartCount());
        Assert.NotNull(s.root.heartTimerDisposal);
        // The wait for a heart starts at 1800 s; the ten seconds of room are for the time the test
        // itself has used since the loss.
        Assert.InRange(s.root.SecondsToNextHeart(), 1790, 1800);
        Assert.Equal("-1 heart, 4 left", s.UI.over.heartsPack!.textComponent!.text);
        Assert.Equal("RETRY", Caption(s.UI.over.retryBtn));
    }

    [Fact]
    public void With_no_heart_left_retry_and_start_say_when_the_next_comes_and_start_nothing()
    {
        using var s = new ScreenFixture();
        s.root.SetHeartCount(1);
        s.StartPlay();
        s.RunOutOfTime();
        Assert.Equal(0, s.root.GetHeartCount());
        Assert.Equal("-1 heart, 0 left", s.UI.over.heartsPack!.textComponent!.text);
        // The pattern allows 29:50 to 29:59, that is 1790 to 1799 s, so the text may count down
        // during the test.
        Assert.Matches(@"^NEXT HEART IN 29:[5][0-9]$", Caption(s.UI.over.retryBtn));

        s.Click(s.UI.over.retryBtn);
        s.host.RunFor(1);
        Assert.True(s.UI.over.sceneObject.activeSelf, "the screen stays, with its way back to the lobby");
        Assert.False(s.Game.isPlaying);

        s.Click(s.UI.over.quitBtn);
        s.host.RunFor(1);
        Assert.True(Root.Lobby.sceneObject.activeSelf);
        Assert.Matches(@"^NEXT HEART IN 29:[5][0-9]$", Caption(Root.Lobby.StartButton));
        s.Click(Root.Lobby.StartButton);
        s.host.RunFor(1);
        Assert.False(s.Game.isPlaying);
        Assert.True(Root.Lobby.sceneObject.activeSelf);

        // A heart comes (the clear's, or the refill's): the button is a start button again.
        s.root.AddHeart(1);
        // No frame is run after AddHeart, so the caption must change inside that call.
        Assert.Equal("START", Caption(Root.Lobby.StartButton));
    }

    [Fact]
    public void Clear_shows_the_time_used_and_next_opens_the_lobby_of_the_next_stage()
    {
        // One cherry 1.2 units ahead of the hole is the whole goal, so swallowing it clears the
        // stage.
        var stage = PlayFixture.Square(10, PlayFixture.At(Config.OBSTACLE_TYPE.Cherry_6, 0, 1.2f));
        stage.goals = new[] { (Config.OBSTACLE_TYPE.Cherry_6, (ushort)1) };
        using var s = new ScreenFixture(stage);
        uint used = 0;
        s.Game.Cleared += u => used = u;
        s.StartPlay();
        var cell = s.Hud.cellGoalObjects[0];
        Assert.Equal("1", cell.countText.text);
        Assert.True(DriveTo(s, new Vector2(0, 1.2f)));
        Assert.True(s.host.RunUntil(() => s.UI.clear.sceneObject.activeSelf, 3), "no clear");

        // The screen must agree with the seconds that the Cleared event reported, so the expected
        // text is built from that value.
        Assert.Equal(TimeText.MinSec((long)used), s.UI.clear.timeText.text);
        // The icon is still on its way: the cell shows the old count until it lands, then the met goal hides it.
        Assert.True(cell.sceneObject.activeSelf);
        s.host.RunFor(0.6);
        Assert.False(cell.sceneObject.activeSelf);

        Assert.Same(s.UI.clear.nextBtn, s.UI.ScreenButton());
        s.Click(s.UI.clear.nextBtn);
        Assert.True(Root.Lobby.sceneObject.activeSelf);
        Assert.Equal("LEVEL 2", s.Lobby.stageLvText.text);
        s.WaitForStage(2);
        Assert.False(s.UI.clear.sceneObject.activeSelf);
    }

    /// <summary>Steers with a real drag on the joystick, the way the play tests do.</summary>
    static bool DriveTo(ScreenFixture s, Vector2 target)
    {
        var pointer = Engine.Input.Input.Synthetic;
        // The press fixes the point from which the lever is pulled; each later pointer position is
        // this point plus an offset in the wanted direction.
        var press = new Vector2(Screen.width * 0.5f, Screen.height * 0.75f);
        pointer.SetPointer(press, true);
        s.host.Step();
        var reached = false;
        // At most 1200 frames, after which the method gives up and returns false. World x and z
        // serve as the two axes of the target.
        for (var frame = 0; frame < 20 * 60 && !reached; frame++)
        {
            var p = s.Game.hole.transform.position;
            var to = target - new Vector2(p.X, p.Z);
            reached = to.Length() < 0.05f;
            // Leaving before Normalize matters: at the target the offset can be zero, which has no
            // direction.
            if (reached) break;
            pointer.SetPointer(press + PlayFixture.LeverFor(Vector2.Normalize(to)), true);
            s.host.Step();
        }
        // The release is stepped once at the last position so that the game sees it, and only then
        // is the pointer let go.
        pointer.SetPointer(pointer.pointer, false);
        s.host.Step();
        pointer.ReleasePointer();
        return reached;
    }
}
