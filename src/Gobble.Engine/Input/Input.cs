using System.Numerics;
using System.Text;

namespace Gobble.Engine.Input;

/// <summary>Pointer, keys and typed text of the current frame, fed by the window or by synthetic input.</summary>
public static partial class Input
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Every button a queue carries: the keys, the pointer, then the gamepad's buttons.</summary>
    static int ButtonCount => KeyCount + 1 + PadButtonCount;

    /// <summary>A stick pushed less than this far counts as resting: worn sticks never rest exactly at zero.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The input of one engine context.</summary>
    internal sealed class State
    {
        public bool[] held = new bool[ButtonCount];
        public bool[] wasHeld = new bool[ButtonCount];
        public Vector2 gamepadStick;
        public bool pointerHeld, pointerWasHeld;
        public Vector2 pointerPosition;
        public readonly StringBuilder typed = new();
        public string inputString = "";
        public string clipboard = "";
        public Func<string>? clipboardSource;
        public Action<string>? clipboardSink;
        public readonly SyntheticInput synthetic = new();
        public readonly List<Touch> touches = new();
        public readonly List<(int id, Vector2 position)> down = new(), wasDown = new();
        public readonly SyntheticTouches syntheticTouches = new();
    }

    static State S => EngineContext.Current.input;

    /// <summary>Pointer position in screen pixels, origin at the top left, y down.</summary>
    public static Vector2 pointerPosition => S.pointerPosition;

    public static bool GetPointer() => S.pointerHeld;
    public static bool GetPointerDown() { var s = S; return s.pointerHeld && !s.pointerWasHeld; }
    public static bool GetPointerUp() { var s = S; return !s.pointerHeld && s.pointerWasHeld; }

    public static bool GetKey(Key k) => S.held[(int)k];
    public static bool GetKeyDown(Key k) { var s = S; return s.held[(int)k] && !s.wasHeld[(int)k]; }
    public static bool GetKeyUp(Key k) { var s = S; return !s.held[(int)k] && s.wasHeld[(int)k]; }

    public static bool GetGamepadButton(GamepadButton b) => S.held[PadIndex(b)];
    public static bool GetGamepadButtonDown(GamepadButton b) { var s = S; var i = PadIndex(b); return s.held[i] && !s.wasHeld[i]; }
    public static bool GetGamepadButtonUp(GamepadButton b) { var s = S; var i = PadIndex(b); return !s.held[i] && s.wasHeld[i]; }

    /// <summary>The first gamepad's left stick, x right and y up, zero inside the dead zone.</summary>
    public static Vector2 gamepadStick => S.gamepadStick;

    /// <summary>The button number of a gamepad button in an <see cref="InputEventQueue"/>.</summary>
    public static int PadIndex(GamepadButton b) => KeyCount + 1 + (int)b;

    /// <summary>Text typed this frame.</summary>
    public static string inputString => S.inputString;

    /// <summary>The system clipboard as the window sees it (tests may set it).</summary>
    public static string clipboard
    {
        get { var s = S; return s.clipboardSource?.Invoke() ?? s.clipboard; }
        set
        {
            var s = S;
            s.clipboard = value;
            s.clipboardSink?.Invoke(value);
        }
    }

    /// <summary>Lets the window own the clipboard.</summary>
    internal static void ConnectClipboard(Func<string>? source, Action<string>? sink)
    {
        var s = S;
        s.clipboardSource = source;
        s.clipboardSink = sink;
    }

    /// <summary>Input made by code (tests, the autoplay player); merged with the window's input each frame.</summary>
    public static SyntheticInput Synthetic => S.synthetic;

    /// <summary>The button number of the pointer in an <see cref="InputEventQueue"/> (the keys come first).</summary>
    public static int PointerButton => KeyCount;

    /// <summary>A queue for a window's presses and releases of every key and the pointer.</summary>
    public static InputEventQueue NewEventQueue() => new(ButtonCount);

    /// <summary>
    /// Starts a frame: each key and the pointer takes at most one transition from the window's queue and one from
    /// the synthetic input's (held when either holds it); the synthetic pointer, while in use, replaces the window's.
    /// </summary>
    public static void BeginFrame(InputEventQueue? window, Vector2 pointer, string typed, Vector2 padStick = default)
    {
        var s = S;
        var synthetic = s.synthetic;
        (s.wasHeld, s.held) = (s.held, s.wasHeld);
        s.pointerWasHeld = s.pointerHeld;
        var windowPointerMoved = false;
        var windowAt = Vector2.Zero;
        if (window != null) windowPointerMoved = window.Deliver(PointerButton, out windowAt);
        var syntheticPointerMoved = synthetic.queue.Deliver(PointerButton, out var syntheticAt);
        for (var i = 0; i < ButtonCount; i++) s.held[i] = (window != null && window.IsHeld(i)) || synthetic.queue.IsHeld(i);
        var stick = synthetic.padStick != Vector2.Zero ? synthetic.padStick : padStick;
        s.gamepadStick = stick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : stick;

        if (synthetic.pointerActive || synthetic.queue.IsHeld(PointerButton) || synthetic.queue.HasPending(PointerButton))
        {
            s.pointerPosition = syntheticPointerMoved ? syntheticAt : synthetic.pointer;
            s.pointerHeld = synthetic.queue.IsHeld(PointerButton);
        }
        else
        {
            s.pointerPosition = windowPointerMoved ? windowAt : pointer;
            s.pointerHeld = window != null && window.IsHeld(PointerButton);
        }

        s.typed.Clear();
        s.typed.Append(typed);
        synthetic.DrainTyped(s.typed);
        s.inputString = s.typed.Length == 0 ? "" : s.typed.ToString();
        UpdateTouches(s);
    }

    /// <summary>A frame with no window: only synthetic input.</summary>
    public static void BeginFrame() => BeginFrame(null, S.pointerPosition, "");
}

/// <summary>
/// Pointer and keys driven by code; a pressed key stays held until released. Presses and releases go through the
/// same queue as the window's, so a press and a release made before one frame are a click over two frames.
/// </summary>
public sealed class SyntheticInput
{
    readonly StringBuilder _typed = new();

    internal readonly InputEventQueue queue = Input.NewEventQueue();

    public bool pointerActive { get; private set; }
    public Vector2 pointer { get; private set; }
    public bool pointerDown { get; private set; }

    /// <summary>Puts the pointer at a screen position, pressed or not, from the next frame on.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        pointerActive = true;
        pointer = position;
        pointerDown = down;
        queue.Set(Input.PointerButton, down, position);
    }

    /// <summary>Hands the pointer back to the window (once a press and release still queued have been seen).</summary>
    public void ReleasePointer()
    {
        pointerActive = false;
        pointerDown = false;
        queue.Set(Input.PointerButton, false, pointer);
    }

    public void HoldKey(Key k) => queue.Set((int)k, true);
    public void ReleaseKey(Key k) => queue.Set((int)k, false);

    /// <summary>Presses a key for exactly one frame (down in the next frame, up in the one after).</summary>
    public void TapKey(Key k)
    {
        queue.Set((int)k, true);
        queue.Set((int)k, false);
    }

    public void HoldGamepadButton(GamepadButton b) => queue.Set(Input.PadIndex(b), true);
    public void ReleaseGamepadButton(GamepadButton b) => queue.Set(Input.PadIndex(b), false);

    /// <summary>Presses a gamepad button for exactly one frame.</summary>
    public void TapGamepadButton(GamepadButton b)
    {
        queue.Set(Input.PadIndex(b), true);
        queue.Set(Input.PadIndex(b), false);
    }

    /// <summary>Holds the left stick at a direction (x right, y up) until set back to zero.</summary>
    public void SetGamepadStick(Vector2 direction) => padStick = direction;

    internal Vector2 padStick { get; private set; }

    public void Type(string text) => _typed.Append(text);

    internal void DrainTyped(StringBuilder into)
    {
        into.Append(_typed);
        _typed.Clear();
    }
}

/// <summary>Feeds <see cref="Input"/> when no window exists, so synthetic input still flows.</summary>
public sealed class HeadlessInputSource : Loop.IInputSystem
{
    public void Poll() => Input.BeginFrame();
}
