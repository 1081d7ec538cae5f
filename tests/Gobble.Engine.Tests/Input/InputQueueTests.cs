/*
 * Feeds several pointer or key changes between frames and checks what each later frame reports.
 * Synthetic calls only enqueue; a host step then makes the next change visible to the getters. The
 * click test runs the same queue through the UI, so a press must keep the position it was made at
 * until a button receives it.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Tests.UI;
using Gobble.Engine.UI;
using Xunit;
using EngineInput = Gobble.Engine.Input.Input;

namespace Gobble.Engine.Tests.InputQueue;

/// <summary>Presses and releases between two frames are queued: each is seen, in order, at most one per frame.</summary>
public sealed class InputQueueTests
{
    /// <summary>What the frames saw of the pointer: d (went down), u (went up), h (held), . (nothing).</summary>
    static string Frames(HeadlessHost host, int count)
    {
        var seen = "";
        for (var i = 0; i < count; i++)
        {
            host.Step();
            // Down is tested before held because both are true in the frame of a press; the other
            // order would show h for it.
            seen += EngineInput.GetPointerDown() ? "d" : EngineInput.GetPointerUp() ? "u" : EngineInput.GetPointer() ? "h" : ".";
        }
        return seen;
    }

    [Theory]
    [InlineData(1, "du..")]
    [InlineData(2, "dudu..")]
    [InlineData(3, "dududu..")]
    public void Taps_between_two_frames_are_each_seen_in_the_frames_after(int taps, string expected)
    {
        using var host = new HeadlessHost();
        host.Step();
        // Each tap adds two changes, so three taps need six frames, and the two further frames
        // must stay empty.
        for (var i = 0; i < taps; i++)
        {
            EngineInput.Synthetic.SetPointer(new Vector2(10, 10), true);
            EngineInput.Synthetic.SetPointer(new Vector2(10, 10), false);
        }
        Assert.Equal(expected, Frames(host, expected.Length));
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_once_and_a_tap_lasts_one_frame()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        void Frame()
        {
            host.Step();
            // Joins the flags that are true together: a press frame reads "dh", a release frame
            // only "u", since the key no longer counts as held there.
            seen.Add((EngineInput.GetKeyDown(Key.Space) ? "d" : "") + (EngineInput.GetKey(Key.Space) ? "h" : "") + (EngineInput.GetKeyUp(Key.Space) ? "u" : ""));
        }

        EngineInput.Synthetic.HoldKey(Key.Space);
        EngineInput.Synthetic.HoldKey(Key.Space);      // the same state again is no new press
        Frame(); Frame(); Frame();
        EngineInput.Synthetic.ReleaseKey(Key.Space);
        Frame(); Frame();
        EngineInput.Synthetic.TapKey(Key.Space);
        Frame(); Frame();

        Assert.Equal(new[] { "dh", "h", "h", "u", "", "dh", "u" }, seen);
    }

    [Fact]
    public void A_quick_click_comes_down_where_it_was_pressed_and_clicks_the_button_there()
    {
        using var ui = new UIFixture();
        var button = ui.Add<Image>("Start", size: new Vector2(200, 100), position: new Vector2(0, 200)).sceneObject.AddComponent<Button>();
        ui.Add<Image>("Other", size: new Vector2(200, 100), position: new Vector2(0, -200));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // One frame runs before any input, with the button and its listener already in place.
        ui.host.Step();

        var onButton = RectTransformUtility.ScreenToPointer(UIFixture.ScreenOf(new Vector2(0, 200)));
        var elsewhere = RectTransformUtility.ScreenToPointer(UIFixture.ScreenOf(new Vector2(0, -200)));
        // Pressed and released on the button, then moved off, all inside one frame.
        EngineInput.Synthetic.SetPointer(onButton, true);
        EngineInput.Synthetic.SetPointer(onButton, false);
        EngineInput.Synthetic.SetPointer(elsewhere, false);
        ui.host.Step();
        Assert.True(EngineInput.GetPointerDown());
        // The last position sent was elsewhere, yet the press frame still reports the place of the
        // press.
        Assert.Equal(onButton, EngineInput.pointerPosition);
        // The release waits for this second frame, and the click is counted by then.
        ui.host.Step();
        Assert.True(EngineInput.GetPointerUp());
        Assert.Equal(1, clicks);
    }
}
