/*
 * Checks how the joystick turns a finger, keys or a gamepad into the directions it reports to its
 * callback. The constructor builds it on a canvas and steps once; tests then set synthetic input,
 * step the host and read the collected reports together with the lever, the base and inputVector.
 * Reports come on physics steps, not once a frame, and carry a direction of unit length or zero,
 * while inputVector keeps the lever's share of its range. Tests clear the list after a change of
 * input so that only later reports are judged.
 */
using System.Numerics;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using Xunit;

namespace Gobble.Tests.Input;

/// <summary>The joystick on a full-screen canvas, driven by synthetic pointer input through the UI event system.</summary>
public sealed class JoystickTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Joystick joystick;
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty every time.
    /// </summary>
    readonly List<Vector2> reports = new();
    static readonly Vector2 Press = new(200, 450);    // pointer pixels, y down

    public JoystickTests()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        joystick = PlayObjects.BuildJoystick(canvas.transform);
        joystick.leverRange = 100;
        joystick.callback = reports.Add;
        // Shown only after the range and callback are set, so no step runs with them missing.
        joystick.sceneObject.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    SceneObject Base => joystick.bgRT.sceneObject;

    /// <summary>
    /// Moves the finger to an offset from the press point, in pixels with y down, and runs the
    /// frames. Three frames last 0.05 s, which holds at least two physics steps of 0.02 s, so a
    /// running drag has time to report.
    /// </summary>
    void Pointer(Vector2 offset, bool down = true, int frames = 3)
    {
        Engine.Input.Input.Synthetic.SetPointer(Press + offset, down);
        host.Step(frames);
    }

    [Fact]
    public void A_tap_shows_the_base_under_the_finger_and_never_reports()
    {
        Assert.False(Base.activeSelf);
        Pointer(Vector2.Zero);
        Assert.True(Base.activeSelf);
        // Screen (200, 270) with y up on a 405 × 720 screen, in a 720-unit-wide panel.
        var expected = new Vector2(200f / 405f, 270f / 720f) * joystick.screenSize;
        Assert.True(Vector2.Distance(expected, joystick.bgRT.anchoredPosition) < 0.01f);
        Pointer(Vector2.Zero, down: false);
        Assert.False(Base.activeSelf);
        Assert.Empty(reports);
    }

    [Fact]
    public void The_drag_threshold_decides_when_reports_begin()
    {
        Pointer(Vector2.Zero);
        // The threshold lies between the two offsets: 8 pixels are still a tap, 12 are a drag.
        Pointer(new Vector2(8, 0));
        Assert.Empty(reports);
        Pointer(new Vector2(12, 0));
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(new Vector2(1, 0), r));
    }

    [Fact]
    public void The_lever_stays_within_its_range_and_only_the_direction_is_reported()
    {
        Pointer(Vector2.Zero);
        Pointer(new Vector2(300, -400));    // 500 px up and to the right
        // The offset becomes (300, 400) with y up, 500 long, and is cut to the range of 100 along
        // the same direction: (60, 80).
        Assert.True(Vector2.Distance(new Vector2(60, 80), joystick.leverRT.anchoredPosition) < 1e-3f);
        Assert.Equal(1f, joystick.inputVector.Length(), 4);

        // Under the drag threshold, but the drag is already running, so the lever follows. 5 of
        // 100 gives an inputVector of 0.05, while the reports stay at full length.
        Pointer(new Vector2(5, 0));
        Assert.True(Vector2.Distance(new Vector2(5, 0), joystick.leverRT.anchoredPosition) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(0.05f, 0), joystick.inputVector) < 1e-5f);
        reports.Clear();
        host.Step(3);
        Assert.All(reports, r => Assert.Equal(new Vector2(1, 0), r));

        // Back on the press point there is no direction. The steps go on reporting, with zero,
        // because the finger is still down.
        Pointer(Vector2.Zero);
        reports.Clear();
        host.Step(3);
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(Vector2.Zero, r));
        Assert.True(Base.activeSelf);
    }

    [Fact]
    public void After_the_finger_lifts_no_step_reports_and_the_input_is_kept()
    {
        Pointer(Vector2.Zero);
        Pointer(new Vector2(0, -50));
        Pointer(new Vector2(0, -50), down: false);
        reports.Clear();
        host.Step(10);
        Assert.Empty(reports);
        Assert.False(Base.activeSelf);
        Assert.Equal(Vector2.Zero, joystick.leverRT.anchoredPosition);
        // The lever has returned to the middle, but the last input stays: 50 pixels up out of 100
        // is 0.5.
        Assert.True(Vector2.Distance(new Vector2(0, 0.5f), joystick.inputVector) < 1e-5f);
    }

    [Fact]
    public void ControllOff_stops_a_drag_and_with_no_finger_only_hides_the_base()
    {
        Pointer(Vector2.Zero);
        Pointer(new Vector2(40, 0));
        joystick.ControllOff();
        reports.Clear();
        // The finger is still down here, and holding it must not bring the drag back.
        host.Step(5);
        Assert.Empty(reports);
        Assert.False(Base.activeSelf);
        Assert.Equal(Vector2.Zero, joystick.leverRT.anchoredPosition);

        Pointer(Vector2.Zero, down: false);
        // Nothing is running now, so this second call has no drag to end and must leave no
        // subscription behind.
        joystick.ControllOff();
        Assert.False(Base.activeSelf);
        Assert.Null(joystick.fixedUpdateDisposal);
    }

    [Fact]
    public void With_no_callback_a_drag_still_moves_the_lever()
    {
        joystick.callback = null;
        Pointer(Vector2.Zero);
        Pointer(new Vector2(30, 0));
        // The subscription to the physics steps exists even though nobody receives the reports.
        Assert.NotNull(joystick.fixedUpdateDisposal);
        Assert.True(Vector2.Distance(new Vector2(30, 0), joystick.leverRT.anchoredPosition) < 1e-4f);
    }

    /// <summary>
    /// Directions have y up. Two keys at right angles are scaled to unit length, so each part is
    /// 1/√2, about 0.7071, and a diagonal is no faster than a straight line.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Up, Key.Left }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.S, Key.D }, 0.70710677f, -0.70710677f)]
    public void Held_keys_report_their_unit_direction_every_physics_step(Key[] keys, float x, float y)
    {
        foreach (var k in keys) Engine.Input.Input.Synthetic.HoldKey(k);
        host.Step(6);
        // The range leaves one step either way for where the frames fall between physics steps.
        Assert.InRange(reports.Count, 4, 6);    // 0.1 s holds five steps of 0.02 s
        Assert.All(reports, r => Assert.True(Vector2.Distance(new Vector2(x, y), r) < 1e-5f, $"reported {r}"));

        foreach (var k in keys) Engine.Input.Input.Synthetic.ReleaseKey(k);
        // This frame takes in the release; the list is cleared after it, so a last report here
        // does no harm.
        host.Step();
        reports.Clear();
        host.Step(6);
        Assert.Empty(reports);
    }

    /// <summary>
    /// Each row holds the buttons, the stick, the keys and the expected direction. The stick at
    /// (0.3, 0.4) has length 0.5 and is scaled up to (0.6, 0.8).
    /// </summary>
    public static TheoryData<GamepadButton[], Vector2, Key[], Vector2> PadCases => new()
    {
        { new[] { GamepadButton.DPadRight }, Vector2.Zero, Array.Empty<Key>(), new Vector2(1, 0) },
        { new[] { GamepadButton.DPadUp, GamepadButton.DPadLeft }, Vector2.Zero, Array.Empty<Key>(), new Vector2(-0.70710677f, 0.70710677f) },
        { Array.Empty<GamepadButton>(), new Vector2(0.3f, 0.4f), Array.Empty<Key>(), new Vector2(0.6f, 0.8f) },     // any angle, unit length
        { Array.Empty<GamepadButton>(), new Vector2(0.3f, 0.4f), new[] { Key.Left }, new Vector2(-1, 0) },          // a held key wins
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void A_gamepad_steers_like_the_keys_by_d_pad_or_stick(GamepadButton[] buttons, Vector2 stick, Key[] keys, Vector2 expected)
    {
        foreach (var b in buttons) Engine.Input.Input.Synthetic.HoldGamepadButton(b);
        foreach (var k in keys) Engine.Input.Input.Synthetic.HoldKey(k);
        Engine.Input.Input.Synthetic.SetGamepadStick(stick);
        host.Step(6);
        Assert.InRange(reports.Count, 4, 6);
        Assert.All(reports, r => Assert.True(Vector2.Distance(expected, r) < 1e-5f, $"reported {r}"));
    }

    [Fact]
    public void A_finger_overrides_the_keys()
    {
        Engine.Input.Input.Synthetic.HoldKey(Key.Left);
        Pointer(Vector2.Zero);
        Pointer(new Vector2(40, 0));
        // The key reported (-1, 0) until the drag began, and those reports must not be judged with
        // the finger's.
        reports.Clear();
        host.Step(6);
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(new Vector2(1, 0), r));
    }
}
