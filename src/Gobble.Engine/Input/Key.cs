namespace Gobble.Engine.Input;

/// <summary>Keys the game reads; the window backend maps them to its own codes.</summary>
public enum Key
{
    None,
    Up, Down, Left, Right,
    W, A, S, D,
    Escape, Enter, Space, Backspace, Delete, Tab, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F11, V, C, X,
}
