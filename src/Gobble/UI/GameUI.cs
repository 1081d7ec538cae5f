using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;
using R3;

namespace Gobble;

/// <summary>
/// The in-game UI: joystick, HUD and the three screens that end or interrupt a play. On the desktop, the back key or
/// losing the window's focus during a play opens the pause screen, and Esc on the pause screen continues.
/// </summary>
public sealed class GameUI : Component
{
    public Joystick joystick = null!;
    public UIGameHUD hud = null!;
    public UIGameOver over = null!;
    public UIGameClear clear = null!;
    public UIGamePause pause = null!;

    public UIGameHUD HUD => hud;

    Action<bool>? _onFocus;

    public void Initialize(GoalInfo[] goals, ReactiveProperty<double> timeSec)
    {
        hud.sceneObject.SetActive(false);
        joystick.sceneObject.SetActive(false);
        over.sceneObject.SetActive(false);
        clear.sceneObject.SetActive(false);
        pause.sceneObject.SetActive(false);
        hud.Initialize(goals, timeSec);
    }

    public void GameStart()
    {
        hud.sceneObject.SetActive(true);
        joystick.sceneObject.SetActive(true);
    }

    public void ShowOver()
    {
        joystick.ControllOff();
        over.Show();
    }

    public void ShowClear(uint useSec)
    {
        joystick.ControllOff();
        clear.Show(useSec);
    }

    public void ShowPause()
    {
        joystick.ControllOff();
        pause.Show();
    }

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// The button that goes on from the screen shown now, for a player driven by code: next on the clear screen,
    /// retry (or with <paramref name="quit"/> quit) on the game-over screen, continue (or quit) on the pause
    /// screen; nothing while no screen is up. Press it through <see cref="UiPointer"/>.
    /// </summary>
    public Button? ScreenButton(bool quit = false)
    {
        if (pause.isShown) return quit ? pause.quitBtn : pause.continueBtn;
        if (over.sceneObject.activeSelf) return quit ? over.quitBtn : over.retryBtn;
        if (clear.sceneObject.activeSelf) return clear.nextBtn;
        return null;
    }

    /// <summary>A play is running and nothing covers it: the moment a pause makes sense.</summary>
    bool CanPause => !pause.isShown && hud.sceneObject.activeSelf && Root.Instance?.game is { isPlaying: true };

    /// <summary>
    /// The back key once no popup and no settings panel took it (see <see cref="BackKey"/>): during a play it pauses,
    /// on the pause screen it continues.
    /// </summary>
    public void OnBackKey()
    {
        if (pause.isShown) pause.OnClickContinueBtn();
        else if (CanPause) ShowPause();
    }

    protected override void OnEnable() => Screen.FocusChanged += _onFocus ??= OnFocusChanged;

    protected override void OnDisable()
    {
        if (_onFocus != null) Screen.FocusChanged -= _onFocus;
    }

    void OnFocusChanged(bool focused)
    {
        if (!focused && CanPause) ShowPause();
    }
}
