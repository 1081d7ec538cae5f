using System.Text;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Key = Gobble.Engine.Input.Key;

namespace Gobble.Engine.Backends.Raylib;

/// <summary>Feeds the engine's input from the window: pointer, keys, typed text, clipboard and focus.</summary>
public sealed class RaylibInput : IInputSystem
{
    static readonly KeyboardKey[] Map = BuildMap();
    readonly bool[] _held = new bool[Map.Length];
    readonly StringBuilder _typed = new();
    readonly RaylibWindow _window;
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

    public void Poll()
    {
        _window.Poll();
        if (_window.closeRequested) PlayerLoop.Current.RequestQuit();
        Screen.NotifyFocus(RL.IsWindowFocused());
        var minimised = RL.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Screen.NotifyPause(minimised);
        }

        for (var i = 1; i < Map.Length; i++) _held[i] = RL.IsKeyDown(Map[i]);
        _typed.Clear();
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c >= 32) _typed.Append(char.ConvertFromUtf32(c));
        // Keys repeat while held, the way text fields expect.
        if (RL.IsKeyPressedRepeat(KeyboardKey.Backspace)) _held[(int)Key.Backspace] = true;

        var mouse = RL.GetMousePosition();
        var typed = _typed.Length == 0 ? "" : _typed.ToString();
        Input.Input.BeginFrame(mouse, RL.IsMouseButtonDown(MouseButton.Left), _held, typed);
    }
}
