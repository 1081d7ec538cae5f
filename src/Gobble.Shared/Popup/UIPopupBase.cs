using Gobble.Engine.UI;

namespace Gobble.Shared;

/// <summary>A panel that opens over the other screens on a canvas of its own, with a close button and transitions on unscaled time.</summary>
public class UIPopupBase : UIBase
{
    public Button? closeBtn;

    public Canvas canvas { get; private set; } = null!;

    Action? _onClose;

    protected override void OnAwake()
    {
        base.OnAwake();
        canvas = sceneObject.GetComponent<Canvas>()!;
        closeBtn?.onClick.AddListener(_onClose ??= OnClickCloseBtn);
        // Popups open and close while the game is paused too.
        if (showTween != null) showTween.IsUnscaled = true;
        if (hideTween != null) hideTween.IsUnscaled = true;
    }

    public virtual void OnClickCloseBtn() => Hide(false);

    /// <summary>For popups that show localized texts; nothing connects it by itself.</summary>
    protected virtual void OnChangedLanguage() { }
}
