namespace Gobble;

/// <summary>
/// The play's neighbours: the hole, the ground collider, the game UI and the joystick. They come with the hole's
/// gameplay; until then a play runs on its countdown and goals alone.
/// </summary>
public sealed partial class Game
{
    /// <summary>Raised when a play ends cleared, with the seconds used.</summary>
    public event Action<uint>? Cleared;

    /// <summary>Raised when a play ends with the time run out.</summary>
    public event Action? Over;

    void HideHoleForLoad() { }
    void SetUpPlay() { }
    void StartPlay() { }
    void StopPlay() { }
    void ClearJoystick() { }
    void AddFollower(int id) { }
    void ShowClear(uint secondsUsed) => Cleared?.Invoke(secondsUsed);
    void ShowOver() => Over?.Invoke();
}
