using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// A pressable element. Clicks (release over the button that took the press) raise <see cref="onClick"/>
/// after the game's <see cref="clickSoundHook"/>. While held under the pointer the target graphic is tinted with
/// <see cref="pressedColor"/> and the button may shrink to <see cref="pressedScale"/>; when not interactable
/// (itself or through a canvas group) it shows <see cref="disabledColor"/> and ignores the pointer.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, ILateUpdate
{
    bool _interactable = true;
    bool _held, _inside;
    bool _scaled;
    Vector3 _restScale;

    /// <summary>Called for every click of every button before its listeners: the game plays its click sound here.</summary>
    public static Action<Button>? clickSoundHook
    {
        get => EngineContext.Current.ui.clickSoundHook;
        set => EngineContext.Current.ui.clickSoundHook = value;
    }

    public UIEvent onClick { get; private set; } = new();

    /// <summary>True for a button whose listeners play a sound of their own: the click sound hook leaves it quiet.</summary>
    public bool ownClickSound { get; set; }

    /// <summary>The graphic that shows the state; the image on the button's own object when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale of the button's transform while pressed (1 for none).</summary>
    public float pressedScale { get; set; } = 1f;

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _held = false;
            ApplyState();
        }
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    public bool isPressed => _held && _inside;

    protected override void Awake()
    {
        targetGraphic ??= sceneObject.GetComponent<Graphic>();
        ApplyState();
    }

    protected override void OnDisable()
    {
        _held = _inside = false;
        ApplyState();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _held = true;
        _inside = true;
        ApplyState();
    }

    public void OnPointerUp(PointerEventData e)
    {
        _held = false;
        ApplyState();
    }

    public void OnPointerEnter(PointerEventData e) { _inside = true; ApplyState(); }
    public void OnPointerExit(PointerEventData e) { _inside = false; ApplyState(); }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Does what a click does (sound hook, then listeners), as code.</summary>
    public void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var hook = clickSoundHook;
        try { hook?.Invoke(this); }
        catch (Exception ex) { Loop.GameCode.Report(ex, hook, "click sound"); }
        onClick.Invoke();
    }

    // A canvas group can switch interaction off at any time; follow it.
    public void LateUpdate() => ApplyState();

    void ApplyState()
    {
        if (sceneObject == null) return;
        var look = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
        if (targetGraphic != null && targetGraphic.IsAlive) targetGraphic.tint = look;

        var wantScaled = isPressed && pressedScale != 1f;
        if (wantScaled && !_scaled)
        {
            _restScale = transform.localScale;
            transform.localScale = _restScale * pressedScale;
            _scaled = true;
        }
        else if (!wantScaled && _scaled)
        {
            transform.localScale = _restScale;
            _scaled = false;
        }
    }

    protected override void OnCloned(Component source)
    {
        onClick = new UIEvent();
        _held = _inside = _scaled = false;
    }
}
