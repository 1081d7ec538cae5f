using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>A range of a mesh's indices drawn with one material.</summary>
public readonly record struct SubMesh(int indexStart, int indexCount);

/// <summary>
/// Triangles with positions, normals, texture coordinates and vertex colours, kept on the CPU; the window backend
/// uploads them when <see cref="version"/> changes. Indices are 16-bit, so one mesh holds at most 65 535 vertices.
/// Buffers only grow, so a mesh rebuilt every step (the holed ground) allocates nothing once it has its size.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = ushort.MaxValue;

    Vector3[] _positions = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Rgba32[] _colors = Array.Empty<Rgba32>();
    ushort[] _indices = Array.Empty<ushort>();
    readonly List<SubMesh> _subMeshes = new();

    static int _nextId;

    public Mesh(string name = "Mesh")
    {
        this.name = name;
        id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique per mesh; draws of the same mesh are batched by it.</summary>
    public int id { get; }

    public string name { get; set; }
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }
    public int triangleCount => indexCount / 3;

    /// <summary>Bumped on every change; the backend re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    /// <summary>A hint that the mesh changes often, so the backend keeps room to update it in place.</summary>
    public bool dynamic { get; set; }

    public Bounds bounds { get; private set; } = Bounds.Empty;

    /// <summary>
    /// A coarser build of the same shape, drawn in its place when the object is small on screen (under
    /// <see cref="lowDetailBelowPixels"/> tall): software GL pays per triangle, and far objects carry most of them.
    /// </summary>
    public Mesh? lowDetail { get; set; }

    /// <summary>The on-screen size, in pixels of the bounding sphere's diameter, below which <see cref="lowDetail"/> draws.</summary>
    public float lowDetailBelowPixels { get; set; } = 70f;

    public ReadOnlySpan<Vector3> positions => _positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector3> normals => _normals.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> uvs => _uvs.AsSpan(0, vertexCount);
    public ReadOnlySpan<Rgba32> colors => _colors.AsSpan(0, vertexCount);
    public ReadOnlySpan<ushort> indices => _indices.AsSpan(0, indexCount);

    /// <summary>Index ranges per material slot; a mesh with none set is one sub-mesh over all its indices.</summary>
    public int subMeshCount => Math.Max(1, _subMeshes.Count);

    public SubMesh GetSubMesh(int i) => _subMeshes.Count == 0 ? new SubMesh(0, indexCount) : _subMeshes[i];

    /// <summary>Storage the backend hands to the GPU: the arrays behind the spans, at least as long as the counts.</summary>
    internal Vector3[] positionArray => _positions;
    internal Vector3[] normalArray => _normals;
    internal Vector2[] uvArray => _uvs;
    internal Rgba32[] colorArray => _colors;
    internal ushort[] indexArray => _indices;

    /// <summary>The backend's upload of this mesh (a GPU handle), owned by the backend.</summary>
    internal object? gpu;

    /// <summary>Empties the mesh, keeping its buffers for the next build.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        _subMeshes.Clear();
        bounds = Bounds.Empty;
        version++;
    }

    /// <summary>Grows the buffers to hold at least this many vertices and indices, so builds up to that size allocate nothing.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length) GrowVertices(Math.Min(vertices, MaxVertices));
        if (indices > _indices.Length) Array.Resize(ref _indices, indices);
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Rgba32 color)
    {
        if (vertexCount >= MaxVertices) throw new InvalidOperationException($"mesh '{name}' is over {MaxVertices} vertices");
        if (vertexCount == _positions.Length) GrowVertices(Math.Max(64, vertexCount * 2));
        var i = vertexCount++;
        _positions[i] = position;
        _normals[i] = normal;
        _uvs[i] = uv;
        _colors[i] = color;
        var b = bounds;
        b.Encapsulate(position);
        bounds = b;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) names a vertex past {vertexCount}");
        if (indexCount + 3 > _indices.Length) Array.Resize(ref _indices, Math.Max(192, _indices.Length * 2));
        _indices[indexCount++] = (ushort)a;
        _indices[indexCount++] = (ushort)b;
        _indices[indexCount++] = (ushort)c;
    }

    /// <summary>Declares a range of the indices as the next sub-mesh (material slot).</summary>
    public void AddSubMesh(int indexStart, int count)
    {
        if (indexStart < 0 || count < 0 || indexStart + count > indexCount)
            throw new ArgumentOutOfRangeException(nameof(indexStart), $"sub-mesh {indexStart}+{count} is outside the {indexCount} indices");
        _subMeshes.Add(new SubMesh(indexStart, count));
    }

    /// <summary>Marks the mesh changed after a build so the backend uploads it.</summary>
    public void MarkChanged() => version++;

    void GrowVertices(int capacity)
    {
        Array.Resize(ref _positions, capacity);
        Array.Resize(ref _normals, capacity);
        Array.Resize(ref _uvs, capacity);
        Array.Resize(ref _colors, capacity);
    }
}
