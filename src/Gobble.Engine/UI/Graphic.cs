using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>Something a canvas draws: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    RectTransform? _rt;

    public Color color { get; set; } = Color.white;

    /// <summary>A multiplier on <see cref="color"/> owned by the widget that shows a state (a button's pressed look).</summary>
    public Color tint { get; set; } = Color.white;

    /// <summary>When true the element is found by UI ray casts (and so receives pointer events).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => _rt != null && _rt.IsAlive ? _rt : _rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    protected override void Awake() => _ = rectTransform;
}
