/*
 * Stops and restarts play around a panel by setting the global time scale: Show activates the
 * object and sets the scale to 0, and both ways out, continue and quit, go through Hide, which
 * sets it back to 1. Awake keeps the panel hidden until Show, and Start wires the buttons and
 * writes the text that BuildGameVersion makes.
 */
using Gobble.Engine.Loop;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The pause screen: holds the game clock at 0 while shown, offers continue and quit, and shows the build's version.</summary>
public sealed partial class UIGamePause : Component
{
    public Button continueBtn = null!;
    public Button quitBtn = null!;

    /// <summary>Opens the settings panel over the pause screen.</summary>
    public Button? settingsBtn;
    public Shared.UIManager? uiManager;
    public Label? versionTxt;
    public string version = "";
    public string gameVersion = "";
    public ScreenAppear? appear;

    Action? _onContinue, _onQuit, _onSettings;

    public bool isShown => sceneObject.activeSelf;

    protected override void Awake() => sceneObject.SetActive(false);

    protected override void Start()
    {
        continueBtn.onClick.AddListener(_onContinue ??= OnClickContinueBtn);
        quitBtn.onClick.AddListener(_onQuit ??= OnClickQuitBtn);
        settingsBtn?.onClick.AddListener(_onSettings ??= OnClickSettingsBtn);
        version = PlatformInfo.version;
        gameVersion = BuildGameVersion(version, GetBundleVersionCode(), PlatformInfo.isDevelopmentBuild);
        // A label assigned beforehand wins; otherwise one on this same object is used, and with
        // neither the text is left out.
        versionTxt ??= sceneObject.GetComponent<Label>();
        if (versionTxt != null) versionTxt.text = gameVersion;
    }

    public void Show()
    {
        sceneObject.SetActive(true);
        Time.timeScale = 0;
        appear?.Play();
    }

    void Hide()
    {
        sceneObject.SetActive(false);
        Time.timeScale = 1;
    }

    public void OnClickContinueBtn() => Hide();

    public void OnClickSettingsBtn() => uiManager?.SettingPopupOnOff(true);

    public void OnClickQuitBtn()
    {
        // Hiding comes first so that the clock runs again before the lobby opens.
        Hide();
        Root.Instance?.ShowLobby();
    }
}
