namespace Gobble.Engine.Input;

/// <summary>Buttons of the first gamepad, by place rather than label (South is A on one pad, Cross on another).</summary>
public enum GamepadButton
{
    South, East, West, North,
    Start, Select,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
