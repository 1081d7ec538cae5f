using System.Numerics;
using Gobble.Engine.Platform;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>
/// The UI's coordinate chain: an element's own space (origin at its pivot, canvas units, y up) → its root canvas's
/// space (origin at the canvas centre) → the screen in pixels with the origin at the lower left and y up.
/// </summary>
internal static class UITransforms
{
    /// <summary>The transform's local matrix flattened onto the UI plane.</summary>
    internal static Matrix3x2 Local(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation);
        var p = t.localPosition;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, p.X, p.Y);
    }

    /// <summary>The root canvas above (or at) a transform, or nothing.</summary>
    internal static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.parent)
        {
            var c = p.sceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>Element space → root canvas space. Identity for the canvas itself or outside any canvas.</summary>
    internal static Matrix3x2 ToCanvas(RectTransform rt)
    {
        var root = RootCanvasOf(rt.transform);
        var m = Matrix3x2.Identity;
        if (root == null) return m;
        for (var t = rt.transform; t != null && t != root.transform; t = t.parent) m *= Local(t);
        return m;
    }

    internal static Matrix3x2 ToScreen(RectTransform rt)
    {
        var root = RootCanvasOf(rt.transform);
        return root == null ? Matrix3x2.Identity : ToCanvas(rt) * CanvasToScreen();
    }

    /// <summary>Root canvas space → screen pixels (y up, origin lower left).</summary>
    internal static Matrix3x2 CanvasToScreen()
    {
        var s = Canvas.scaleFactor;
        return new Matrix3x2(s, 0, 0, s, Screen.width * 0.5f, Screen.height * 0.5f);
    }
}
