using System.Numerics;
using System.Text;

namespace Gobble.Engine.Input;

/// <summary>Pointer, keys and typed text of the current frame, fed by the window or by synthetic input.</summary>
public static partial class Input
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>The input of one engine context.</summary>
    internal sealed class State
    {
        public bool[] held = new bool[KeyCount];
        public bool[] wasHeld = new bool[KeyCount];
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

    /// <summary>Starts a frame: the source reports the current state.</summary>
    public static void BeginFrame(Vector2 pointer, bool pointerHeld, ReadOnlySpan<bool> keysHeld, string typed)
    {
        var s = S;
        var synthetic = s.synthetic;
        (s.wasHeld, s.held) = (s.held, s.wasHeld);
        s.pointerWasHeld = s.pointerHeld;
        for (var i = 0; i < KeyCount; i++) s.held[i] = (i < keysHeld.Length && keysHeld[i]) || synthetic.IsHeld((Key)i);

        if (synthetic.pointerActive)
        {
            s.pointerPosition = synthetic.pointer;
            s.pointerHeld = synthetic.pointerDown;
        }
        else
        {
            s.pointerPosition = pointer;
            s.pointerHeld = pointerHeld;
        }

        s.typed.Clear();
        s.typed.Append(typed);
        synthetic.DrainTyped(s.typed);
        s.inputString = s.typed.Length == 0 ? "" : s.typed.ToString();
        synthetic.EndFrame();
        UpdateTouches(s);
    }

    /// <summary>A frame with no window: only synthetic input.</summary>
    public static void BeginFrame() => BeginFrame(S.pointerPosition, false, ReadOnlySpan<bool>.Empty, "");
}

/// <summary>Pointer and keys driven by code; a pressed key stays held until released.</summary>
public sealed class SyntheticInput
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _tapped = new();
    readonly StringBuilder _typed = new();

    public bool pointerActive { get; private set; }
    public Vector2 pointer { get; private set; }
    public bool pointerDown { get; private set; }

    /// <summary>Puts the pointer at a screen position, pressed or not, from the next frame on.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        pointerActive = true;
        pointer = position;
        pointerDown = down;
    }

    /// <summary>Hands the pointer back to the window.</summary>
    public void ReleasePointer()
    {
        pointerActive = false;
        pointerDown = false;
    }

    public void HoldKey(Key k) => _held.Add(k);
    public void ReleaseKey(Key k) => _held.Remove(k);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void TapKey(Key k) => _tapped.Add(k);

    public void Type(string text) => _typed.Append(text);

    internal bool IsHeld(Key k) => _held.Contains(k) || _tapped.Contains(k);

    internal void DrainTyped(StringBuilder into)
    {
        into.Append(_typed);
        _typed.Clear();
    }

    internal void EndFrame() => _tapped.Clear();
}

/// <summary>Feeds <see cref="Input"/> when no window exists, so synthetic input still flows.</summary>
public sealed class HeadlessInputSource : Loop.IInputSystem
{
    public void Poll() => Input.BeginFrame();
}
