using System.Globalization;
using System.Numerics;
using System.Text;
using Gobble.Engine.Input;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// A text box: pressing it takes the keyboard; typed text (any Unicode) goes in at the caret, Backspace and
/// Delete remove the character before / after it (whole characters: a surrogate pair or a letter with its marks
/// goes at once), the arrows, Home and End move it, Ctrl+V pastes the clipboard, Enter ends the edit (a new
/// line in a multi-line field), Esc ends it too. <see cref="characterLimit"/> counts characters as the player
/// sees them. The text shows in <see cref="textComponent"/>; <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, ISelectHandler, IDeselectHandler, IUpdate
{
    const float RepeatDelay = 0.45f, RepeatInterval = 0.05f;

    string _text = "";
    int _caret;
    int _limit;
    bool _focused;
    float _blinkStart;
    Key _repeatKey;
    float _repeatAt;
    Image? _caretImage;

    public Label? textComponent { get; set; }
    public Graphic? placeholder { get; set; }

    public bool interactable { get; set; } = true;
    public bool multiLine { get; set; }
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    /// <summary>Caret width in canvas units.</summary>
    public float caretWidth { get; set; } = 3f;

    /// <summary>Raised with the text whenever an edit changes it.</summary>
    public UIEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Raised with the text when the field gives up the keyboard.</summary>
    public UIEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Raised with the text when Enter ends a single-line edit.</summary>
    public UIEvent<string> onSubmit { get; private set; } = new();

    /// <summary>Which characters (code points) the field takes, typed, pasted or set; every one when not set.</summary>
    public Func<int, bool>? acceptsCharacter { get; set; }

    /// <summary>Most characters (as seen, not UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            if (_limit > 0 && LengthOf(_text) > _limit) SetText(Truncate(_text, _limit), true);
        }
    }

    public string text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => _focused;

    /// <summary>Caret position as a UTF-16 index into <see cref="text"/>, always between whole characters.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(_text, Math.Clamp(value, 0, _text.Length));
            _blinkStart = Time.unscaledTime;
        }
    }

    void SetText(string? value, bool notify)
    {
        value = Accepted(Clean(value ?? "", multiLine));
        if (_limit > 0 && LengthOf(value) > _limit) value = Truncate(value, _limit);
        var changed = value != _text;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        if (!_focused) _caret = _text.Length;
        _caret = Snap(_text, _caret);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(_text);
    }

    protected override void Awake()
    {
        textComponent ??= GetComponentInChildren<Label>(true);
        if (textComponent != null) textComponent.richText = false;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_focused) EventSystem.current?.SetSelectedGameObject(null);
        _focused = false;
        UpdateCaret();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(transform)) return;
        EventSystem.current?.SetSelectedGameObject(sceneObject);
        if (textComponent != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(textComponent.rectTransform, e.position, out var local))
            caretPosition = Utf16IndexOfChar(_text, textComponent.NearestCharIndex(local));
    }

    /// <summary>Takes the keyboard, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (EventSystem.current == null) OnSelect();
        else EventSystem.current.SetSelectedGameObject(sceneObject);
    }

    public void DeactivateInputField()
    {
        if (EventSystem.current?.currentSelectedGameObject == sceneObject) EventSystem.current.SetSelectedGameObject(null);
        else OnDeselect();
    }

    public void OnSelect()
    {
        if (_focused) return;
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
        _repeatKey = default;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        Refresh();
        onEndEdit.Invoke(_text);
    }

    public void Update()
    {
        if (!_focused) return;
        if (!interactable || !CanvasGroup.AllowsInteraction(transform))
        {
            DeactivateInputField();
            return;
        }
        var typed = Input.Input.inputString;
        if (typed.Length > 0) Insert(typed);

        var ctrl = Input.Input.GetKey(Key.LeftControl) || Input.Input.GetKey(Key.RightControl);
        if (ctrl && Input.Input.GetKeyDown(Key.V)) Insert(Input.Input.clipboard);
        if (Repeats(Key.Backspace)) DeleteBefore();
        if (Repeats(Key.Delete)) DeleteAfter();
        if (Repeats(Key.Left)) caretPosition = PreviousBoundary(_text, _caret);
        if (Repeats(Key.Right)) caretPosition = NextBoundary(_text, _caret);
        if (Input.Input.GetKeyDown(Key.Home)) caretPosition = 0;
        if (Input.Input.GetKeyDown(Key.End)) caretPosition = _text.Length;
        var alt = Input.Input.GetKey(Key.LeftAlt) || Input.Input.GetKey(Key.RightAlt);   // Alt+Enter is the full-screen key
        if (Input.Input.GetKeyDown(Key.Enter) && !alt)
        {
            if (multiLine) Insert("\n");
            else
            {
                onSubmit.Invoke(_text);
                DeactivateInputField();
                return;
            }
        }
        if (Input.Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        UpdateCaret();
    }

    /// <summary>True on the press and then, while held, at the key-repeat rate.</summary>
    bool Repeats(Key k)
    {
        var now = Time.unscaledTime;
        if (Input.Input.GetKeyDown(k))
        {
            _repeatKey = k;
            _repeatAt = now + RepeatDelay;
            return true;
        }
        if (_repeatKey != k || !Input.Input.GetKey(k)) return false;
        if (now < _repeatAt) return false;
        _repeatAt = now + RepeatInterval;
        return true;
    }

    void Insert(string s)
    {
        s = Accepted(Clean(s, multiLine));
        if (s.Length == 0) return;
        if (_limit > 0)
        {
            var room = _limit - LengthOf(_text);
            if (room <= 0) return;
            if (LengthOf(s) > room) s = Truncate(s, room);
        }
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        Edited();
    }

    void DeleteBefore()
    {
        if (_caret == 0) return;
        var from = PreviousBoundary(_text, _caret);
        _text = _text.Remove(from, _caret - from);
        _caret = from;
        Edited();
    }

    void DeleteAfter()
    {
        if (_caret >= _text.Length) return;
        var to = NextBoundary(_text, _caret);
        _text = _text.Remove(_caret, to - _caret);
        Edited();
    }

    void Edited()
    {
        _blinkStart = Time.unscaledTime;
        Refresh();
        onValueChanged.Invoke(_text);
    }

    void Refresh()
    {
        if (textComponent != null && textComponent.IsAlive) textComponent.text = _text;
        if (placeholder != null && placeholder.IsAlive) placeholder.enabled = _text.Length == 0;
        UpdateCaret();
    }

    void UpdateCaret()
    {
        var label = textComponent;
        if (label == null || !label.IsAlive) return;
        var visible = _focused && isActiveAndEnabled && ((Time.unscaledTime - _blinkStart) % 1.06f) < 0.53f;
        if (_caretImage == null || !_caretImage.IsAlive)
        {
            if (!_focused) return;
            var obj = new SceneObject("Caret", label.transform);
            var rt = obj.AddComponent<RectTransform>();
            rt.pivot = new Vector2(0.5f, 0f);
            _caretImage = obj.AddComponent<Image>();
            _caretImage.raycastTarget = false;
        }
        // Blinking by colour: switching the component on and off would churn the loop's lists.
        _caretImage.color = visible ? caretColor : caretColor.WithAlpha(0f);
        if (!visible) return;
        var crt = _caretImage.rectTransform;
        // Anchored at the label's pivot, so anchored positions are the label's own coordinates.
        var pivot = label.rectTransform.pivot;
        if (crt.anchorMin != pivot) { crt.anchorMin = pivot; crt.anchorMax = pivot; }
        var fs = label.layoutFontSize;
        var font = label.regularFace;
        float top = font?.emTop ?? 0.8f, bottom = font?.emBottom ?? -0.2f;
        var pen = label.CaretPosition(CharIndexOf(_text, _caret));
        crt.sizeDelta = new Vector2(caretWidth, (top - bottom) * fs * 1.1f);
        crt.anchoredPosition = new Vector2(pen.X, pen.Y + bottom * fs * 1.15f);
    }

    // --- text helpers (characters as the player sees them: text elements) ---

    /// <summary>Drops control characters (and line breaks from a single-line field).</summary>
    static string Clean(string s, bool keepNewlines)
    {
        static bool Keep(char c, bool nl) => (c >= 0x20 && c != 0x7F) || (nl && c == '\n');
        var bad = false;
        foreach (var c in s)
            if (!Keep(c, keepNewlines)) { bad = true; break; }
        if (!bad) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            if (Keep(c, keepNewlines)) sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Drops the characters <see cref="acceptsCharacter"/> refuses.</summary>
    string Accepted(string s)
    {
        if (acceptsCharacter is not { } accepts || s.Length == 0) return s;
        StringBuilder? sb = null;
        for (var i = 0; i < s.Length; i++)
        {
            var pair = char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]);
            var cp = pair ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
            var keep = accepts(cp) && !(char.IsSurrogate(s[i]) && !pair);
            if (!keep && sb == null) sb = new StringBuilder(s, 0, i, s.Length);
            if (keep) sb?.Append(s, i, pair ? 2 : 1);
            if (pair) i++;
        }
        return sb?.ToString() ?? s;
    }

    static int LengthOf(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    static string Truncate(string s, int elements)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        var n = 0;
        while (e.MoveNext())
        {
            if (n == elements) return s[..e.ElementIndex];
            n++;
        }
        return s;
    }

    static int PreviousBoundary(string s, int at)
    {
        var prev = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext() && e.ElementIndex < at) prev = e.ElementIndex;
        return prev;
    }

    static int NextBoundary(string s, int at)
    {
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
            if (e.ElementIndex > at) return e.ElementIndex;
        return s.Length;
    }

    /// <summary>The boundary at or before an index.</summary>
    static int Snap(string s, int at)
    {
        if (at >= s.Length) return s.Length;
        var last = 0;
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            if (e.ElementIndex > at) break;
            last = e.ElementIndex;
        }
        return last;
    }

    /// <summary>UTF-16 index → index in shown characters (code points: the label lays out one per code point).</summary>
    static int CharIndexOf(string s, int utf16)
    {
        var n = 0;
        for (var i = 0; i < utf16 && i < s.Length; i++)
            if (!(char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1]))) n++;
        return n;
    }

    static int Utf16IndexOfChar(string s, int charIndex)
    {
        var n = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1])) continue;
            if (n == charIndex) return i;
            n++;
        }
        return s.Length;
    }

    protected override void OnCloned(Component source)
    {
        onValueChanged = new UIEvent<string>();
        onEndEdit = new UIEvent<string>();
        onSubmit = new UIEvent<string>();
        _focused = false;
    }
}
