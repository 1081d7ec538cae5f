using System.Numerics;
using Gobble.Engine.Platform;

namespace Gobble.Engine.UI;

/// <summary>Conversions between screen pixels (origin lower left, y up) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The engine's pointer position (origin top left, y down) as a UI screen point (origin lower left, y up).</summary>
    public static Vector2 PointerToScreen(Vector2 pointer) => new(pointer.X, Screen.height - pointer.Y);

    /// <summary>A UI screen point back to the engine's pointer convention (origin top left, y down).</summary>
    public static Vector2 ScreenToPointer(Vector2 screenPoint) => new(screenPoint.X, Screen.height - screenPoint.Y);

    /// <summary>
    /// The screen point in the rectangle's own space (origin at its pivot, canvas units, y up). False when the
    /// rectangle is squashed flat so that no point maps back.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix3x2.Invert(UITransforms.ToScreen(rect), out var inverse))
        {
            localPoint = default;
            return false;
        }
        localPoint = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);

    /// <summary>A point of the rectangle's own space on the screen.</summary>
    public static Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 localPoint) =>
        Vector2.Transform(localPoint, UITransforms.ToScreen(rect));

    /// <summary>A point of the rectangle's own space in another rectangle's own space.</summary>
    public static Vector2 LocalPointToLocalPoint(RectTransform from, Vector2 localPoint, RectTransform to)
    {
        var screen = LocalPointToScreenPoint(from, localPoint);
        return ScreenPointToLocalPointInRectangle(to, screen, out var p) ? p : Vector2.Zero;
    }
}
