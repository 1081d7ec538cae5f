using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>Opacity and input switches for an object and everything under it; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    /// <summary>0 (invisible) to 1; values outside are clamped.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and fields below take no input (they still block the pointer).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of multiplying with the groups above.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>True unless an enabled group on the object or above switches interaction off.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
        {
            var g = p.sceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.isActiveAndEnabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
