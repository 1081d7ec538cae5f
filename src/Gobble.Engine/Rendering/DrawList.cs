using System.Numerics;
using System.Runtime.InteropServices;

namespace Gobble.Engine.Rendering;

/// <summary>One mesh range drawn with one material at one place.</summary>
public struct DrawItem
{
    /// <summary>The renderer drawn; null for a draw added by hand.</summary>
    public Renderer? renderer;
    /// <summary>Whether this draw grounds its object with a blob shadow (set on the first material of a renderer).</summary>
    public bool castShadow;
    public Mesh mesh;
    public Material material;
    public int subMesh;
    public int queue;
    /// <summary>Distance in front of the camera.</summary>
    public float depth;
    public Matrix4x4 model;
    internal int sequence;
}

/// <summary>
/// The frame's draws in order: opaque queues first, each by queue, then grouped by material and mesh (so equal
/// draws become one instanced draw) and near to far; then transparent queues by queue, far to near.
/// Allocation-free once its list has grown.
/// </summary>
public sealed class DrawList
{
    readonly List<DrawItem> _items = new();
    // A cached comparison: List.Sort with an IComparer makes a new delegate every call.
    static readonly Comparison<DrawItem> Order = new Comparer().Compare;
    readonly Vector4[] _planes = new Vector4[6];

    public int count => _items.Count;
    public DrawItem this[int i] => _items[i];

    /// <summary>Objects culled by the camera's view in the last build.</summary>
    public int culled { get; private set; }

    /// <summary>Longest chain of <see cref="Mesh.lowDetail"/> builds followed (a loop of builds cannot hang the draw).</summary>
    public const int MaxDetailSteps = 4;

    public void Build(Camera camera, IReadOnlyList<Renderer> renderers)
    {
        _items.Clear();
        culled = 0;
        var view = camera.worldToCameraMatrix;
        ExtractPlanes(view * camera.projectionMatrix);
        var mask = camera.cullingMask;
        // Pixels per unit of size at unit depth, for choosing a mesh's low-detail build.
        var pixelsPerUnit = camera.pixelHeight / (2f * MathF.Tan(camera.fieldOfView * MathF.PI / 360f));
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if ((mask & (1 << renderer.sceneObject.layer)) == 0) continue;
            if (renderer is SkinnedMeshRenderer sk) { AddSkinned(sk, view); continue; }
            if (renderer is not MeshRenderer mr || mr.mesh == null || mr.mesh.indexCount == 0) continue;
            var materials = renderer.sharedMaterials;
            if (materials.Length == 0) continue;
            var model = renderer.transform.localToWorldMatrix;
            var world = mr.mesh.bounds.Transformed(model);
            if (!Visible(world)) { culled++; continue; }
            var depth = -Vector3.Transform(world.center, view).Z;
            var mesh = mr.mesh;
            // Down the chain of coarser builds while the object is smaller on screen than each one asks.
            var pixels = world.size.Length() * pixelsPerUnit / MathF.Max(depth, 1e-3f);
            for (var step = 0; step < MaxDetailSteps && mesh.lowDetail is { } low && pixels < mesh.lowDetailBelowPixels; step++)
                mesh = low;
            var subs = mesh.subMeshCount;
            for (var m = 0; m < materials.Length; m++)
            {
                var mat = materials[m];
                if (mat == null) continue;
                _items.Add(new DrawItem
                {
                    renderer = renderer, castShadow = m == 0 && renderer.castShadows, mesh = mesh, material = mat,
                    subMesh = Math.Min(m, subs - 1), queue = mat.renderQueue, depth = depth, model = model, sequence = _items.Count,
                });
            }
        }
        CollectionsMarshal.AsSpan(_items).Sort(Order);
    }

    void AddSkinned(SkinnedMeshRenderer sk, Matrix4x4 view)
    {
        var mesh = sk.mesh;
        var materials = sk.sharedMaterials;
        if (mesh == null || mesh.indexCount == 0 || materials.Length == 0) return;
        var parts = Math.Min(mesh.subMeshCount, sk.bones.Length);
        for (var part = 0; part < parts; part++)
        {
            var bone = sk.bones[part];
            if (bone == null || !bone.sceneObject.activeInHierarchy) continue;
            var model = bone.localToWorldMatrix;
            var world = mesh.bounds.Transformed(model);
            if (!Visible(world)) { culled++; continue; }
            var depth = -Vector3.Transform(world.center, view).Z;
            for (var m = 0; m < materials.Length; m++)
            {
                var mat = materials[m];
                if (mat == null) continue;
                _items.Add(new DrawItem
                {
                    renderer = sk, castShadow = part == 0 && m == 0 && sk.castShadows, mesh = mesh, material = mat, subMesh = part,
                    queue = mat.renderQueue, depth = depth, model = model, sequence = _items.Count,
                });
            }
        }
    }

    public void Clear()
    {
        _items.Clear();
        culled = 0;
    }

    /// <summary>Adds a draw by hand (icons, the gallery); call <see cref="Sort"/> when done.</summary>
    public void Add(Mesh mesh, Material material, Matrix4x4 model, bool castShadow = true, int subMesh = 0)
    {
        _items.Add(new DrawItem
        {
            mesh = mesh, material = material, model = model, castShadow = castShadow, subMesh = subMesh,
            queue = material.renderQueue, sequence = _items.Count,
        });
    }

    public void Sort() => CollectionsMarshal.AsSpan(_items).Sort(Order);

    void ExtractPlanes(Matrix4x4 m)
    {
        // Rows of the column-vector matrix are the columns of this row-vector one.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    bool Visible(in Bounds b)
    {
        var c = b.center;
        var e = b.extents;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0) return false;
        }
        return true;
    }

    sealed class Comparer
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.queue != b.queue) return a.queue.CompareTo(b.queue);
            if (a.queue > RenderQueue.GeometryLast)
            {
                if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
                return a.sequence.CompareTo(b.sequence);
            }
            if (a.material.id != b.material.id) return a.material.id.CompareTo(b.material.id);
            if (a.mesh.id != b.mesh.id) return a.mesh.id.CompareTo(b.mesh.id);
            if (a.subMesh != b.subMesh) return a.subMesh.CompareTo(b.subMesh);
            if (a.depth != b.depth) return a.depth.CompareTo(b.depth);
            return a.sequence.CompareTo(b.sequence);
        }
    }
}
