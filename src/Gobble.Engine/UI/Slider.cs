using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 unless set), shown by stretching
/// <see cref="fillRect"/> across its parent from one end and placing <see cref="handleRect"/> at the value.
/// When <see cref="interactable"/>, pressing or dragging on the slider sets the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    float _value, _min, _max = 1f;

    public RectTransform? fillRect { get; set; }
    public RectTransform? handleRect { get; set; }
    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;
    public bool wholeNumbers { get; set; }
    public bool interactable { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public readonly UIEvent<float> onValueChanged = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }

    /// <summary>The value, kept within the range (and rounded when <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-12f ? 0f : (_value - _min) / (_max - _min);
        set => this.value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        var t = normalizedValue;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect != null && fillRect.IsAlive)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical) { if (reverse) min.Y = 1f - t; else max.Y = t; }
            else { if (reverse) min.X = 1f - t; else max.X = t; }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            var at = reverse ? 1f - t : t;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical) { min.Y = max.Y = at; } else { min.X = max.X = at; }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    public void OnDrag(PointerEventData e) => SetFromPointer(e);

    void SetFromPointer(PointerEventData e)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(transform)) return;
        var area = fillRect?.parentRect ?? handleRect?.parentRect ?? sceneObject.GetComponent<RectTransform>();
        if (area == null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.position, out var local)) return;
        var r = area.rect;
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var t = vertical ? (r.height <= 0 ? 0 : (local.Y - r.yMin) / r.height) : (r.width <= 0 ? 0 : (local.X - r.xMin) / r.width);
        normalizedValue = reverse ? 1f - t : t;
    }
}
