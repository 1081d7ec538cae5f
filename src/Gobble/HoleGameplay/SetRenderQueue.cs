using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>
/// Fixes the drawing order of the materials of the renderer on this object, once, before its first frame (after
/// the builder that added it has set <see cref="m_queues"/>). Only this renderer's own material copies change, so
/// the shared assets and other objects keep their queues.
/// </summary>
public sealed class SetRenderQueue : Component
{
    /// <summary>Queue per material slot, in slot order; slots past its end keep theirs, extra entries are ignored.</summary>
    public int[] m_queues = { 3200 };

    protected override void Start()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        var materials = renderer.materials;
        for (var i = 0; i < materials.Length && i < m_queues.Length; i++) materials[i].renderQueue = m_queues[i];
    }

    protected override void OnCloned(Component source) => m_queues = (int[])m_queues.Clone();
}
