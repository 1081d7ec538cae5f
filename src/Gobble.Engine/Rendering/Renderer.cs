using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Draws something with a list of materials, one per sub-mesh. Materials past the sub-mesh count draw the last
/// sub-mesh again (that is how an outline material is added to a character). <see cref="sharedMaterials"/> are
/// the assets; <see cref="materials"/> makes per-renderer copies on first use, so changing them leaves the assets
/// and every other renderer alone.
/// </summary>
public abstract class Renderer : Component
{
    Material[] _materials = Array.Empty<Material>();
    bool _ownCopies;
    internal int registryIndex = -1;

    /// <summary>Whether a soft blob shadow grounds this renderer's object.</summary>
    public bool castShadows { get; set; } = true;

    public Material[] sharedMaterials
    {
        get => _materials;
        set
        {
            _materials = value == null ? Array.Empty<Material>() : (Material[])value.Clone();
            _ownCopies = false;
        }
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => sharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    /// <summary>This renderer's own copies of its materials (made once, on first access).</summary>
    public Material[] materials
    {
        get
        {
            if (!_ownCopies)
            {
                for (var i = 0; i < _materials.Length; i++) _materials[i] = new Material(_materials[i]) { name = _materials[i].name + " (Instance)" };
                _ownCopies = true;
            }
            return _materials;
        }
        set => sharedMaterials = value;
    }

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => sharedMaterial = value;
    }

    /// <summary>Bounds in the object's own space.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>Bounds in world space.</summary>
    public Bounds bounds => localBounds.Transformed(transform.localToWorldMatrix);

    internal abstract int subMeshCount { get; }

    protected override void OnEnable() => Renderers.Add(this);
    protected override void OnDisable() => Renderers.Remove(this);

    protected override void OnCloned(Component source)
    {
        // A clone starts with the same (shared) materials in its own list, and makes its own copies when asked.
        _materials = (Material[])_materials.Clone();
        _ownCopies = false;
        registryIndex = -1;
    }
}

/// <summary>Draws a <see cref="Mesh"/> at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }

    public override Bounds localBounds => mesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);

    internal override int subMeshCount => mesh?.subMeshCount ?? 0;
}

/// <summary>
/// A character's renderer: rigid parts that follow bones. Sub-mesh i of <see cref="mesh"/> is part i, authored in
/// the space of <see cref="bones"/>[i] and drawn at that bone, so an animator moving the bones moves the parts.
/// Every material draws every part (material 0 the body, a second one an outline), and equal characters batch.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? mesh { get; set; }
    public Transform[] bones { get; set; } = Array.Empty<Transform>();

    /// <summary>In the space of the renderer's own object: around every part at its bone.</summary>
    public override Bounds localBounds
    {
        get
        {
            if (mesh == null) return new Bounds(Vector3.Zero, Vector3.Zero);
            var b = Bounds.Empty;
            var toLocal = transform.worldToLocalMatrix;
            for (var i = 0; i < bones.Length; i++)
                if (bones[i] != null) b.Encapsulate(mesh.bounds.Transformed(bones[i].localToWorldMatrix * toLocal));
            return b.isEmpty ? mesh.bounds : b;
        }
    }

    internal override int subMeshCount => mesh?.subMeshCount ?? 0;
}

/// <summary>Every enabled renderer, in no particular order; what the 3D pass draws from.</summary>
public static class Renderers
{
    public static IReadOnlyList<Renderer> all => EngineContext.Current.rendering.renderers;

    internal static void Add(Renderer r)
    {
        if (r.registryIndex >= 0) return;
        var all = EngineContext.Current.rendering.renderers;
        r.registryIndex = all.Count;
        all.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        var all = EngineContext.Current.rendering.renderers;
        var i = r.registryIndex;
        if (i < 0 || i >= all.Count || all[i] != r) return;
        var last = all[^1];
        all[i] = last;
        last.registryIndex = i;
        all.RemoveAt(all.Count - 1);
        r.registryIndex = -1;
    }
}
