/*
 * Drives an InputField with synthetic keys, pointer and clipboard in a headless loop, and checks
 * its text, caret, focus and events. Make builds the field on a fresh fixture, Click moves the
 * focus, and typed text or Tap then edits it. Synthetic input is static state that the field sees
 * when the host steps, so a frame has to run between an action and the assertion on it.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.UI;
using Xunit;
using In = Gobble.Engine.Input.Input;

namespace Gobble.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. The default limit of 0 does not
    /// mean "no characters": the Enter test types "Bo" with it.
    /// </summary>
    static (UIFixture ui, InputField field, Label label) Make(int limit = 0)
    {
        var ui = new UIFixture();
        var box = ui.Add<Image>("NameBox", size: new Vector2(500, 80));
        var label = ui.Add<Label>("Text", box.transform, new Vector2(480, 70));
        var placeholder = ui.Add<Label>("Placeholder", box.transform, new Vector2(480, 70));
        placeholder.text = "Name";
        var field = box.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = placeholder;
        field.characterLimit = limit;
        return (ui, field, label);
    }

    /// <summary>A key press and a frame without it, so the next press is a new one.</summary>
    static void Tap(UIFixture ui, Key k)
    {
        In.Synthetic.TapKey(k);
        ui.host.Step(2);
    }

    /// <summary>
    /// Press and release go in separate frames, since Pointer steps the host once per call.
    /// </summary>
    static void Click(UIFixture ui, Vector2 canvasPoint)
    {
        ui.Pointer(UIFixture.ScreenOf(canvasPoint), true);
        ui.Pointer(UIFixture.ScreenOf(canvasPoint), false);
    }

    [Fact]
    public void Typing_backspace_paste_and_the_limit()
    {
        var (ui, field, label) = Make(limit: 8);
        using var _ = ui;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);

        // Keys do nothing until the field is pressed.
        In.Synthetic.Type("zz");
        ui.host.Step();
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.enabled);

        Click(ui, Vector2.Zero);
        Assert.True(field.isFocused);
        In.Synthetic.Type("하늘😀é");        // Hangul, an astral emoji, Latin
        ui.host.Step();
        Assert.Equal("하늘😀é", field.text);
        Assert.Equal("하늘😀é", label.text);
        Assert.False(field.placeholder.enabled);

        // Backspace takes whole characters: é, then the emoji (two UTF-16 units) at once.
        Tap(ui, Key.Backspace);
        Tap(ui, Key.Backspace);
        Assert.Equal("하늘", field.text);

        // Paste stops at the limit of 8 characters; control characters and line breaks are dropped.
        In.clipboard = "ab\ncdefghij";
        // Control stays down through both frames of the Tap, so V arrives as a paste. Two
        // characters are present, which leaves room for six: a to f.
        In.Synthetic.HoldKey(Key.LeftControl);
        Tap(ui, Key.V);
        In.Synthetic.ReleaseKey(Key.LeftControl);
        Assert.Equal("하늘abcdef", field.text);
        In.Synthetic.Type("x");
        ui.host.Step();
        Assert.Equal("하늘abcdef", field.text);

        // Caret moves and deletes in the middle.
        Tap(ui, Key.Home);
        // Home puts the caret at 0 and Right at 1, so Delete removes 늘 and the caret stays at 1.
        Tap(ui, Key.Right);
        Tap(ui, Key.Delete);
        Assert.Equal("하abcdef", field.text);
        Assert.Equal(1, field.caretPosition);
        In.Synthetic.Type("あ");
        ui.host.Step();
        Assert.Equal("하あabcdef", field.text);

        // One event per change of text, in order. The unfocused "zz", the "x" beyond the limit and
        // the caret moves raise none.
        Assert.Equal(new[] { "하늘😀é", "하늘😀", "하늘", "하늘abcdef", "하abcdef", "하あabcdef" }, changes);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_press_elsewhere_takes_the_keyboard_away()
    {
        var (ui, field, _) = Make();
        using var __ = ui;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        Click(ui, Vector2.Zero);
        In.Synthetic.Type("Bo");
        ui.host.Step();
        Tap(ui, Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Bo" }, ended);

        Click(ui, Vector2.Zero);
        Assert.True(field.isFocused);
        Click(ui, new Vector2(0, 500));    // empty space
        Assert.False(field.isFocused);
        In.Synthetic.Type("zz");
        ui.host.Step();
        Assert.Equal("Bo", field.text);
        // Losing the focus to a press elsewhere raises onEndEdit too, hence the second call.
        Assert.Equal(2, ended.Count);
    }
}
