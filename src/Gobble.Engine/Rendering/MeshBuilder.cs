using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Vertices pass through <see cref="transform"/> (normals
/// through its inverse transpose) and take <see cref="color"/>. Triangles are wound by their vertex normals, so
/// shapes come out facing outward whatever order a generator walks them in, also under mirroring transforms.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Vector2> _uvs = new();
    readonly List<Rgba32> _colors = new();
    readonly List<int> _indices = new();
    readonly List<int> _subMeshEnds = new();
    Matrix4x4 _transform = Matrix4x4.Identity;
    Matrix4x4 _normalMatrix = Matrix4x4.Identity;

    public Rgba32 color { get; set; } = Rgba32.white;

    public Matrix4x4 transform
    {
        get => _transform;
        set
        {
            _transform = value;
            if (!Matrix4x4.Invert(value, out var inv)) throw new ArgumentException("the transform has no inverse (a zero scale?)");
            _normalMatrix = Matrix4x4.Transpose(inv);
        }
    }

    public int vertexCount => _positions.Count;
    public int indexCount => _indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalMatrix);
        var len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertex normals point to; a triangle of no area is dropped.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var g = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (g.LengthSquared() < 1e-16f) return;
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(g, n) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Triangulates a grid of vertices laid out row by row, <paramref name="columns"/> + 1 to a row.</summary>
    public void AddGrid(int first, int columns, int rows)
    {
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var i00 = first + r * stride + c;
            AddQuad(i00, i00 + 1, i00 + stride + 1, i00 + stride);
        }
    }

    /// <summary>Recolours the vertices from <paramref name="first"/> on by their (transformed) position.</summary>
    public void ColorVertices(int first, Func<Vector3, Rgba32> colorAt)
    {
        for (var i = first; i < _colors.Count; i++) _colors[i] = colorAt(_positions[i]);
    }

    /// <summary>Closes the triangles added since the last call as one sub-mesh (one material slot).</summary>
    public void EndSubMesh() => _subMeshEnds.Add(_indices.Count);

    public Bounds CalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var p in _positions) b.Encapsulate(p);
        return b;
    }

    public void Clear()
    {
        _positions.Clear(); _normals.Clear(); _uvs.Clear(); _colors.Clear(); _indices.Clear(); _subMeshEnds.Clear();
        transform = Matrix4x4.Identity;
        color = Rgba32.white;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        WriteTo(mesh);
        return mesh;
    }

    public void WriteTo(Mesh mesh)
    {
        if (_positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"mesh '{mesh.name}' has {_positions.Count} vertices, more than {Mesh.MaxVertices}");
        mesh.Clear();
        for (var i = 0; i < _positions.Count; i++) mesh.AddVertex(_positions[i], _normals[i], _uvs[i], _colors[i]);
        for (var i = 0; i < _indices.Count; i += 3) mesh.AddTriangle(_indices[i], _indices[i + 1], _indices[i + 2]);
        var start = 0;
        foreach (var end in _subMeshEnds)
        {
            mesh.AddSubMesh(start, end - start);
            start = end;
        }
        if (_subMeshEnds.Count > 0 && start < _indices.Count) mesh.AddSubMesh(start, _indices.Count - start);
        mesh.MarkChanged();
    }
}
