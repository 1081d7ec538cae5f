using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>
/// Where to press a button with the pointer, and whether a press there would reach it: what a player (or the
/// autoplay player, through the synthetic pointer) needs to click the screens' buttons for real.
/// </summary>
public static class UiPointer
{
    [ThreadStatic] static List<RaycastResult>? _hits;   // scratch, per thread (engine contexts on other threads)
    static List<RaycastResult> Hits => _hits ??= new();

    /// <summary>The centre of the element's rectangle in the engine's pointer convention (pixels, origin top left, y down).</summary>
    public static Vector2 PointerPositionOf(Component element)
    {
        var rt = element.sceneObject.GetComponent<RectTransform>()
                 ?? throw new ArgumentException($"{element.name} has no UI rectangle", nameof(element));
        return RectTransformUtility.ScreenToPointer(rt.screenRect.center);
    }

    /// <summary>True when the button is shown and interactable and the top-most element at its centre belongs to it.</summary>
    public static bool IsClickable(Button button)
    {
        if (!button.IsAlive || !button.isActiveAndEnabled || !button.IsInteractable()) return false;
        var rt = button.sceneObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        EventSystem.RaycastAll(rt.screenRect.center, Hits);
        if (Hits.Count == 0) return false;
        for (var t = Hits[0].sceneObject.transform; t != null; t = t.parent)
            if (t == button.transform) return true;
        return false;
    }
}
