/*
 * Draws the panel from state held elsewhere: the settings store, the language manager and Root's
 * user name. Click handlers change that state, and Refresh reads it all back, so no copy of it is
 * kept here to fall out of step. Awake connects the buttons and subscribes to name and language
 * changes, OnEnable redraws, and OnDestroy unsubscribes. ApplySound and the two stored switches
 * are static, so they can be used without a panel.
 */
using Gobble.Engine;
using Gobble.Engine.Scenes;
using Gobble.Engine.Settings;
using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The settings panel: music and effects switches, the language (English, 한국어, 日本語) and the player's name. The
/// switches are kept in the settings store, so they hold across launches; the language holds for the run.
/// </summary>
public sealed class UISettingPopup : Component
{
    public const string SAVE_KEY_MusicOn = "MusicOn", SAVE_KEY_EffectsOn = "EffectsOn";

    /// <summary>The language codes of <see cref="languageBtns"/>, in order.</summary>
    public static readonly string[] LanguageCodes = { "en", "ko", "jp" };

    public UIManager uiManager = null!;
    public Button closeBtn = null!;
    public Switch musicSwitch = null!;
    public Switch effectsSwitch = null!;
    public Button[] languageBtns = Array.Empty<Button>();
    public Label nameText = null!;
    public LanguagePack namePack = null!;
    public Button nameBtn = null!;

    /// <summary>
    /// The pieces of one on/off switch, which Draw moves and colours together.
    /// </summary>
    public sealed class Switch
    {
        public Button button = null!;
        public Image body = null!;
        public RectTransform knob = null!;
        public LanguagePack state = null!;
        /// <summary>
        /// Distance from the middle to either end: the knob sits at +knobTravel when on and
        /// -knobTravel when off.
        /// </summary>
        public float knobTravel;
    }

    Action? _onClose, _onMusic, _onEffects, _onName;
    Action<string>? _onUserName;
    LanguageChanged? _onLanguage;
    Action[] _onLanguageBtn = Array.Empty<Action>();

    /// <summary>
    /// A key that was not stored yet reads as 1, so music and effects start switched on.
    /// </summary>
    public static bool musicOn => Settings.GetInt(SAVE_KEY_MusicOn, 1) != 0;
    public static bool effectsOn => Settings.GetInt(SAVE_KEY_EffectsOn, 1) != 0;

    protected override void Awake()
    {
        closeBtn.onClick.AddListener(_onClose ??= OnClickCloseBtn);
        musicSwitch.button.onClick.AddListener(_onMusic ??= OnClickMusic);
        effectsSwitch.button.onClick.AddListener(_onEffects ??= OnClickEffects);
        nameBtn.onClick.AddListener(_onName ??= OnClickNameBtn);
        _onLanguageBtn = new Action[languageBtns.Length];
        // Button and code are paired by index. Fewer buttons than codes is fine, but a fourth
        // button would read past the three codes and throw.
        for (var i = 0; i < languageBtns.Length; i++)
        {
            // Copied per pass because the lambda runs later: capturing i itself would give every
            // button the value i has after the loop.
            var code = LanguageCodes[i];
            languageBtns[i].onClick.AddListener(_onLanguageBtn[i] = () => OnClickLanguage(code));
        }
        // The delegates are kept in fields because OnDestroy has to pass the same ones to remove
        // them.
        if (Root.Instance is { } root) root.userNameChangeCallback += _onUserName ??= _ => Refresh();
        if (LanguageManager.Instance is { } lm) lm.OnLanguageChanged += _onLanguage ??= Refresh;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>The stored switches, applied to the sound (at start-up and after a change).</summary>
    public static void ApplySound()
    {
        SoundManager.Instance?.SetBGMVolume(musicOn);
        SoundManager.Instance?.SetSFXVolume(effectsOn);
    }

    void OnClickMusic() => Toggle(SAVE_KEY_MusicOn, musicOn);

    void OnClickEffects() => Toggle(SAVE_KEY_EffectsOn, effectsOn);

    void Toggle(string key, bool wasOn)
    {
        // The new value must be stored before the two calls below, as both read it back from the
        // store. With music on, wasOn is true, 0 is written, and ApplySound and Refresh then see
        // musicOn as false.
        Settings.SetInt(key, wasOn ? 0 : 1);
        Settings.Save();
        ApplySound();
        Refresh();
    }

    /// <summary>
    /// Nothing is redrawn here: that is left to the OnLanguageChanged subscription made in Awake.
    /// </summary>
    public void OnClickLanguage(string code) => LanguageManager.Instance?.SetLanguage(code);

    public void OnClickNameBtn() => PopupManager.Instance?.ShowPopup<PopupNameSetting>();

    public void OnClickCloseBtn() => uiManager.SettingPopupOnOff(false);

    public void Refresh()
    {
        Draw(musicSwitch, musicOn);
        Draw(effectsSwitch, effectsOn);
        var current = LanguageManager.Instance?.currentLanguage ?? "en";
        for (var i = 0; i < languageBtns.Length; i++)
        {
            var chosen = LanguageCodes[i] == current;
            if (languageBtns[i].targetGraphic is Image img) img.color = chosen ? UiPalette.blue : UiPalette.creamDeep;
            if (languageBtns[i].GetComponentInChildren<Label>() is { } caption) caption.color = chosen ? Color.white : UiPalette.ink;
        }
        // Without a Root the name counts as empty, which gives the no-name text in the softer ink.
        var name = Root.Instance?.UserName() ?? "";
        if (name.Length == 0) namePack.SetKey("settings_no_name");
        else
        {
            namePack.SetKey("");
            LabelFit.SetFitted(nameText, name);
        }
        nameText.color = name.Length == 0 ? UiPalette.inkSoft : UiPalette.ink;
    }

    static void Draw(Switch s, bool on)
    {
        s.body.color = on ? UiPalette.green : UiPalette.grey;
        // Knob and caption take opposite sides so that one does not cover the other. With a
        // knobTravel of 20, on puts the knob at 20 and the caption at -11; off puts them at -20
        // and 11.
        s.knob.anchoredPosition = new System.Numerics.Vector2(on ? s.knobTravel : -s.knobTravel, 0);
        s.state.SetKey(on ? "settings_on" : "settings_off");
        s.state.textComponent!.rectTransform.anchoredPosition = new System.Numerics.Vector2(on ? -s.knobTravel * 0.55f : s.knobTravel * 0.55f, 1);
    }

    protected override void OnDestroy()
    {
        if (Root.Instance is { } root && _onUserName != null) root.userNameChangeCallback -= _onUserName;
        if (LanguageManager.Instance is { } lm && _onLanguage != null) lm.OnLanguageChanged -= _onLanguage;
    }
}
