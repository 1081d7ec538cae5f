using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.UI;

/// <summary>One graphic to draw, with its place on screen and its opacity from the canvas groups above.</summary>
internal struct UIItem
{
    public Graphic graphic;
    /// <summary>Element space → screen pixels (y up, origin lower left).</summary>
    public Matrix3x2 toScreen;
    public float alpha;
    /// <summary>Found by ray casts: a ray-cast target with no group above blocking the pointer.</summary>
    public bool raycastable;
}

/// <summary>
/// Lays out every enabled canvas top down and lists its graphics in drawing order: canvases by sorting order,
/// inside a canvas parents before children and siblings in order. Ray casts walk the same list backwards.
/// </summary>
internal static class UIGraph
{
    /// <summary>The batches of the last <see cref="Build"/>, in drawing order.</summary>
    internal static List<Canvas> batches => EngineContext.Current.ui.batches;

    internal static void Build()
    {
        var ui = EngineContext.Current.ui;
        var batches = ui.batches;
        var roots = ui.roots;
        batches.Clear();
        roots.Clear();
        var enabled = ui.enabledCanvases;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            c.items.Clear();
            if (c.isRootCanvas) roots.Add(c);
        }
        var toScreen = UITransforms.CanvasToScreen();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            root.PlaceRoot();
            AddBatch(root);
            Visit(root.transform, null, toScreen, 1f, true, root, true);
        }
        SortBatches(batches);
    }

    static void AddBatch(Canvas c) => EngineContext.Current.ui.batches.Add(c);

    // Stable insertion sort: equal orders keep the order in which the canvases were enabled / found.
    static void SortBatches(List<Canvas> batches)
    {
        for (var i = 1; i < batches.Count; i++)
        {
            var c = batches[i];
            var j = i - 1;
            while (j >= 0 && Before(c, batches[j])) { batches[j + 1] = batches[j]; j--; }
            batches[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.sortingOrder < b.sortingOrder;

    /// <param name="parentToScreen">The parent's space → screen (for the root canvas: canvas space → screen).</param>
    static void Visit(Transform t, RectTransform? parentRt, Matrix3x2 parentToScreen, float alpha, bool blocks, Canvas batch, bool isRoot)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return;

        RectTransform? rt = null;
        CanvasGroup? group = null;
        var comps = so.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsAlive) continue;
            if (c is RectTransform r) rt ??= r;
            else if (c is CanvasGroup g && g.isActiveAndEnabled) group ??= g;
            else if (!isRoot && c is Canvas nested && nested.isActiveAndEnabled && nested.overrideSorting && batch != nested)
            {
                AddBatch(nested);
                batch = nested;
            }
        }

        Matrix3x2 toScreen;
        if (isRoot) toScreen = parentToScreen;         // the root canvas's own transform is the screen mapping
        else
        {
            rt?.Sync(parentRt);
            toScreen = UITransforms.Local(t) * parentToScreen;
        }

        if (group != null)
        {
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.isActiveAndEnabled) continue;
            batch.items.Add(new UIItem { graphic = gr, toScreen = toScreen, alpha = alpha, raycastable = blocks && gr.raycastTarget });
        }

        for (var i = 0; i < t.childCount; i++) Visit(t.GetChild(i), rt, toScreen, alpha, blocks, batch, false);
    }
}
