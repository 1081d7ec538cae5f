using System.Numerics;
using System.Text;

namespace Gobble.Engine.Input;

/// <summary>Pointer, keys and typed text of the current frame, fed by the window or by synthetic input.</summary>
public static partial class Input
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;
    static bool[] _held = new bool[KeyCount];
    static bool[] _wasHeld = new bool[KeyCount];
    static bool _pointerHeld, _pointerWasHeld;
    static readonly StringBuilder Typed = new();

    /// <summary>Pointer position in screen pixels, origin at the top left, y down.</summary>
    public static Vector2 pointerPosition { get; private set; }

    public static bool GetPointer() => _pointerHeld;
    public static bool GetPointerDown() => _pointerHeld && !_pointerWasHeld;
    public static bool GetPointerUp() => !_pointerHeld && _pointerWasHeld;

    public static bool GetKey(Key k) => _held[(int)k];
    public static bool GetKeyDown(Key k) => _held[(int)k] && !_wasHeld[(int)k];
    public static bool GetKeyUp(Key k) => !_held[(int)k] && _wasHeld[(int)k];

    /// <summary>Text typed this frame.</summary>
    public static string inputString { get; private set; } = "";

    /// <summary>The system clipboard as the window sees it (tests may set it).</summary>
    public static string clipboard
    {
        get => ClipboardSource?.Invoke() ?? _clipboard;
        set
        {
            _clipboard = value;
            ClipboardSink?.Invoke(value);
        }
    }

    static string _clipboard = "";
    internal static Func<string>? ClipboardSource;
    internal static Action<string>? ClipboardSink;

    /// <summary>Input made by code (tests, the autoplay player); merged with the window's input each frame.</summary>
    public static readonly SyntheticInput Synthetic = new();

    /// <summary>Starts a frame: the source reports the current state.</summary>
    public static void BeginFrame(Vector2 pointer, bool pointerHeld, ReadOnlySpan<bool> keysHeld, string typed)
    {
        (_wasHeld, _held) = (_held, _wasHeld);
        _pointerWasHeld = _pointerHeld;
        for (var i = 0; i < KeyCount; i++) _held[i] = (i < keysHeld.Length && keysHeld[i]) || Synthetic.IsHeld((Key)i);

        if (Synthetic.pointerActive)
        {
            pointerPosition = Synthetic.pointer;
            _pointerHeld = Synthetic.pointerDown;
        }
        else
        {
            pointerPosition = pointer;
            _pointerHeld = pointerHeld;
        }

        Typed.Clear();
        Typed.Append(typed);
        Synthetic.DrainTyped(Typed);
        inputString = Typed.Length == 0 ? "" : Typed.ToString();
        Synthetic.EndFrame();
        UpdateTouches();
    }

    /// <summary>A frame with no window: only synthetic input.</summary>
    public static void BeginFrame() => BeginFrame(pointerPosition, false, ReadOnlySpan<bool>.Empty, "");

    internal static void Reset()
    {
        _held = new bool[KeyCount];
        _wasHeld = new bool[KeyCount];
        _pointerHeld = _pointerWasHeld = false;
        pointerPosition = default;
        inputString = "";
        _clipboard = "";
        ClipboardSource = null;
        ClipboardSink = null;
        Synthetic.Reset();
        ResetTouches();
    }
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

    internal void Reset()
    {
        _held.Clear();
        _tapped.Clear();
        _typed.Clear();
        pointerActive = pointerDown = false;
        pointer = default;
    }
}

/// <summary>Feeds <see cref="Input"/> when no window exists, so synthetic input still flows.</summary>
public sealed class HeadlessInputSource : Loop.IInputSystem
{
    public void Poll() => Input.BeginFrame();
}
