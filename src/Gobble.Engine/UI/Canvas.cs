using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Its space is at least 720 units wide and 1280 tall (the
/// reference size fitted inside the window), origin at the centre, y up; one unit is <see cref="scaleFactor"/> pixels.
/// Canvases draw by ascending <see cref="sortingOrder"/> (equal orders in the order they were enabled). A canvas
/// nested inside another draws with its parent unless it sets <see cref="overrideSorting"/>.
/// <para>A root canvas at the top of the scene places its own transform so that world positions of UI objects
/// are screen pixels (origin lower left, y up).</para>
/// </summary>
public sealed class Canvas : Component
{
    public const float referenceWidth = 720f, referenceHeight = 1280f;

    internal readonly List<UIItem> items = new();

    /// <summary>
    /// Pixels per canvas unit: the 720 × 1280 reference fitted inside the window. A window taller than 9:16 keeps
    /// 720 units across; a wider one (a landscape window, full screen on a desktop monitor) keeps 1280 units of
    /// height and grows wider instead, so screens laid out for the portrait height never overflow it.
    /// </summary>
    public static float scaleFactor => MathF.Min(Screen.width / referenceWidth, Screen.height / referenceHeight);

    /// <summary>Size of a root canvas in canvas units.</summary>
    public static Vector2 referenceSize => new(Screen.width / scaleFactor, Screen.height / scaleFactor);

    public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: draw in its own turn by <see cref="sortingOrder"/> instead of with its parent.</summary>
    public bool overrideSorting { get; set; }

    RectTransform? _rt;
    public RectTransform rectTransform => _rt != null && _rt.IsAlive ? _rt : _rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p != null; p = p.parent)
                if (p.sceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas above (or this one).</summary>
    public Canvas rootCanvas => UITransforms.RootCanvasOf(transform) ?? this;

    /// <summary>Draws as its own batch: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool isBatch => isRootCanvas || overrideSorting;

    protected override void Awake()
    {
        _ = rectTransform;
        PlaceRoot();
    }

    protected override void OnEnable()
    {
        EngineContext.Current.ui.enabledCanvases.Add(this);
        UISystem.EnsureInstalled();
    }

    protected override void OnDisable()
    {
        EngineContext.Current.ui.enabledCanvases.Remove(this);
        items.Clear();
    }

    /// <summary>A root canvas fills the screen: size from the window, pivot at the centre.</summary>
    internal void PlaceRoot()
    {
        var rt = rectTransform;
        if (!isRootCanvas)
        {
            rt.drivenByCanvas = false;
            return;
        }
        rt.DriveAsRoot(referenceSize);
        var t = transform;
        if (t.parent != null) return;
        var s = scaleFactor;
        var pos = new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0);
        if (t.localPosition != pos) t.localPosition = pos;
        if (t.localScale != new Vector3(s, s, 1)) t.localScale = new Vector3(s, s, 1);
        if (t.localRotation != Quaternion.Identity) t.localRotation = Quaternion.Identity;
    }
}
