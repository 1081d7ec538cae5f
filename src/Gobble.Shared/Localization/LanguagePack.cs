using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>
/// Shows the text of one key on the label beside it, in the current language, and again whenever the language
/// changes. A text built around a value ("LEVEL {0}") takes it through <see cref="SetArgument"/>.
/// </summary>
public sealed class LanguagePack : Component
{
    public string key = "welcome_message";
    public Label? textComponent;

    string? _argument;

    /// <summary>The value in the text's "{0}", if any.</summary>
    public string? argument => _argument;
    LanguageChanged? _apply;
    LanguageManager? _subscribed;

    /// <summary>Runs after each new text is shown (a layout that depends on the text's width).</summary>
    public Action? applied;

    protected override void Awake()
    {
        textComponent = sceneObject.GetComponent<Label>();
        if (LanguageManager.Instance is { } manager)
        {
            manager.OnLanguageChanged += _apply ??= Apply;
            _subscribed = manager;
        }
    }

    protected override void Start() => Apply();

    /// <summary>The value that goes into the text's "{0}"; the label updates at once.</summary>
    public void SetArgument(string? argument)
    {
        _argument = argument;
        Apply();
    }

    /// <summary>Shows another key (a screen whose words change with its state); the label updates at once.</summary>
    public void SetKey(string newKey, string? argument = null)
    {
        key = newKey;
        _argument = argument;
        Apply();
    }

    public void Apply()
    {
        var manager = LanguageManager.Instance;
        if (manager == null || string.IsNullOrEmpty(key) || textComponent == null) return;
        var text = manager.GetLocalizedText(key);
        if (string.IsNullOrEmpty(text)) return;
        if (_argument != null) text = LanguageManager.FormatText(text, _argument);
        textComponent.text = text;
        applied?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null && _apply != null) _subscribed.OnLanguageChanged -= _apply;
        _subscribed = null;
    }

    protected override void OnCloned(Component source)
    {
        _apply = null;
        _subscribed = null;
        applied = null;     // it would lay out the template's objects, not the copy's
    }
}
