using System.Diagnostics;
using System.Text;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Key = Gobble.Engine.Input.Key;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>
/// Feeds the engine's input from the window: pointer, keys, typed text, clipboard and focus. It also paces the
/// frames (the window's own frame wait is off): while it waits for the next frame it reads the window's events
/// about once a millisecond and queues every press and release it sees, so a tap shorter than a frame is not lost.
/// </summary>
public sealed class RaylibInput : IInputSystem
{
    static readonly KeyboardKey[] Map = BuildMap();
    static readonly Raylib_cs.GamepadButton[] PadMap = BuildPadMap();
    const int Pad = 0;      // the first gamepad steers; others are ignored
    readonly bool[] _sampled = new bool[Map.Length];
    readonly bool[] _padSampled = new bool[PadMap.Length];
    bool _pointerSampled;
    readonly InputEventQueue _queue = Input.Input.NewEventQueue();
    readonly StringBuilder _typed = new();
    readonly RaylibWindow _window;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _nextFrame;
    bool _minimised;

    public RaylibInput(RaylibWindow window)
    {
        _window = window;
        Input.Input.ConnectClipboard(() => RL.GetClipboardText_() ?? "", RL.SetClipboardText);
    }

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[Enum.GetValues<Key>().Length];
        m[(int)Key.Up] = KeyboardKey.Up; m[(int)Key.Down] = KeyboardKey.Down;
        m[(int)Key.Left] = KeyboardKey.Left; m[(int)Key.Right] = KeyboardKey.Right;
        m[(int)Key.W] = KeyboardKey.W; m[(int)Key.A] = KeyboardKey.A; m[(int)Key.S] = KeyboardKey.S; m[(int)Key.D] = KeyboardKey.D;
        m[(int)Key.Escape] = KeyboardKey.Escape; m[(int)Key.Enter] = KeyboardKey.Enter; m[(int)Key.Space] = KeyboardKey.Space;
        m[(int)Key.Backspace] = KeyboardKey.Backspace; m[(int)Key.Delete] = KeyboardKey.Delete; m[(int)Key.Tab] = KeyboardKey.Tab;
        m[(int)Key.Home] = KeyboardKey.Home; m[(int)Key.End] = KeyboardKey.End;
        m[(int)Key.LeftShift] = KeyboardKey.LeftShift; m[(int)Key.RightShift] = KeyboardKey.RightShift;
        m[(int)Key.LeftControl] = KeyboardKey.LeftControl; m[(int)Key.RightControl] = KeyboardKey.RightControl;
        m[(int)Key.LeftAlt] = KeyboardKey.LeftAlt; m[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        m[(int)Key.F11] = KeyboardKey.F11; m[(int)Key.V] = KeyboardKey.V; m[(int)Key.C] = KeyboardKey.C; m[(int)Key.X] = KeyboardKey.X;
        return m;
    }

    static Raylib_cs.GamepadButton[] BuildPadMap()
    {
        var m = new Raylib_cs.GamepadButton[Enum.GetValues<Input.GamepadButton>().Length];
        m[(int)Input.GamepadButton.South] = Raylib_cs.GamepadButton.RightFaceDown;
        m[(int)Input.GamepadButton.East] = Raylib_cs.GamepadButton.RightFaceRight;
        m[(int)Input.GamepadButton.West] = Raylib_cs.GamepadButton.RightFaceLeft;
        m[(int)Input.GamepadButton.North] = Raylib_cs.GamepadButton.RightFaceUp;
        m[(int)Input.GamepadButton.Start] = Raylib_cs.GamepadButton.MiddleRight;
        m[(int)Input.GamepadButton.Select] = Raylib_cs.GamepadButton.MiddleLeft;
        m[(int)Input.GamepadButton.DPadUp] = Raylib_cs.GamepadButton.LeftFaceUp;
        m[(int)Input.GamepadButton.DPadDown] = Raylib_cs.GamepadButton.LeftFaceDown;
        m[(int)Input.GamepadButton.DPadLeft] = Raylib_cs.GamepadButton.LeftFaceLeft;
        m[(int)Input.GamepadButton.DPadRight] = Raylib_cs.GamepadButton.LeftFaceRight;
        return m;
    }

    public void Poll()
    {
        Sample();                                   // the events the last frame's end read
        WaitForNextFrame();
        if (_window.closeRequested) PlayerLoop.Current.RequestQuit();
        Screen.NotifyFocus(RL.IsWindowFocused());
        var minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Screen.NotifyPause(minimised);
        }

        var typed = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        Input.Input.BeginFrame(_queue, RL.GetMousePosition(), typed, PadStick());
        _window.Poll();
    }

    /// <summary>Until the frame is due: read the window's events about once a millisecond, sampling after each read.</summary>
    void WaitForNextFrame()
    {
        var rate = Screen.targetFrameRate;
        var period = rate > 0 ? 1.0 / rate : 0;
        var now = _clock.Elapsed.TotalSeconds;
        // After a stall, start the pace afresh instead of rushing to catch up.
        if (_nextFrame < now - period) _nextFrame = now;
        while (period > 0 && (now = _clock.Elapsed.TotalSeconds) < _nextFrame)
        {
            if (_nextFrame - now > 0.0012) Thread.Sleep(1);
            else Thread.SpinWait(50);
            RL.PollInputEvents();
            Sample();
        }
        _nextFrame += period;
    }

    /// <summary>
    /// Queues what changed since the last read. The window empties its queues at every read: a key pressed and
    /// released inside one read still shows in its pressed-key queue; typed text is kept here until the frame.
    /// </summary>
    void Sample()
    {
        var mouse = RL.GetMousePosition();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var i = Array.IndexOf(Map, (KeyboardKey)k, 1);
            if (i <= 0 || _sampled[i]) continue;
            _queue.Set(i, true);
            _sampled[i] = true;
        }
        for (var i = 1; i < Map.Length; i++)
        {
            var down = RL.IsKeyDown(Map[i]);
            if (down == _sampled[i]) continue;
            _queue.Set(i, down);
            _sampled[i] = down;
        }
        // The mouse has no queue: a press and release inside one read (about a millisecond) cannot be seen.
        var pointer = RL.IsMouseButtonDown(MouseButton.Left);
        if (pointer != _pointerSampled)
        {
            _queue.Set(Input.Input.PointerButton, pointer, mouse);
            _pointerSampled = pointer;
        }
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        SamplePad();
    }

    void SamplePad()
    {
        var available = RL.IsGamepadAvailable(Pad);
        for (var b = 0; b < PadMap.Length; b++)
        {
            var down = available && RL.IsGamepadButtonDown(Pad, PadMap[b]);
            if (down == _padSampled[b]) continue;
            _queue.Set(Input.Input.PadIndex((Input.GamepadButton)b), down);
            _padSampled[b] = down;
        }
    }

    /// <summary>The left stick with y up, as the engine's input has it.</summary>
    static System.Numerics.Vector2 PadStick() => !RL.IsGamepadAvailable(Pad)
        ? default
        : new(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
}
