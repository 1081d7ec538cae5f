using Gobble.Engine.UI;
using Gobble.Shared;

namespace Gobble;

/// <summary>
/// The name popup: the player types a name and confirms it; the lobby title and the HUD show it. The field takes
/// only characters the game's font can draw, so a stored name always displays.
/// </summary>
[UIPopup("PopupNameSetting")]
public sealed class PopupNameSetting : UIPopupBase
{
    /// <summary>Most characters a name may have (the field shows this many of the widest at its size).</summary>
    public const int NameLimit = 12;

    public InputField inputField = null!;
    public Button confirmBtn = null!;

    Action? _onConfirm;
    Action<string>? _onSubmit;

    protected override void OnAwake()
    {
        base.OnAwake();
        inputField.characterLimit = NameLimit;
        inputField.acceptsCharacter = CanDraw;
        inputField.onSubmit.AddListener(_onSubmit ??= _ => OnClickConfirmBtn());
    }

    /// <summary>Whether both of the game's faces have the character (names show in regular and bold labels).</summary>
    public static bool CanDraw(int codepoint) =>
        UIFont.regular?.HasGlyph(codepoint) != false && UIFont.bold?.HasGlyph(codepoint) != false;

    public override void Show()
    {
        var shown = sceneObject.activeSelf;
        base.Show();
        _onConfirm ??= OnClickConfirmBtn;
        confirmBtn.onClick.RemoveListener(_onConfirm);   // shown again while shown: still one listener
        confirmBtn.onClick.AddListener(_onConfirm);
        if (shown) return;
        // Opens on the current name, ready to type.
        inputField.text = Root.Instance?.UserName() ?? "";
        inputField.ActivateInputField();
    }

    public override void Hide(bool force)
    {
        base.Hide(force);
        confirmBtn.onClick.RemoveAllListeners();
    }

    /// <summary>Stores the typed name and closes; an empty name (or one of spaces only) changes nothing.</summary>
    public void OnClickConfirmBtn()
    {
        var text = inputField.text;
        if (string.IsNullOrWhiteSpace(text)) return;
        Root.Instance?.SetUserName(text);
        Hide(false);
    }
}
