using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Draws the holed ground itself, so the opening the player sees is the real one. Chunks of the
/// <see cref="HoledGroundMesh"/> are drawn in blocks of <see cref="BlockChunks"/> × <see cref="BlockChunks"/>, one mesh
/// and one draw a block (draws cost under software GL); once per frame, in the late phase, a block is rebuilt
/// (allocation-free) when one of its chunks differs from what it drew, however many rebuilds of the ground the
/// frame's physics steps made. 2D (x, y) lies on world (x, <see cref="height"/>, y); texture coordinates are world
/// x and z times <see cref="textureScale"/>, so a pattern runs on across chunks.
/// </summary>
public sealed class HoledGroundView : Component, ILateUpdate
{
    public const int BlockChunks = 4;

    HoledGroundMesh? _source;
    MeshRenderer[] _blocks = Array.Empty<MeshRenderer>();
    int[][] _blockChunks = Array.Empty<int[]>();
    int[] _blockOf = Array.Empty<int>();
    bool[] _stale = Array.Empty<bool>();
    ulong[] _drawn = Array.Empty<ulong>();
    Material? _material;

    // Room per chunk for the pieces a cut leaves, so redrawing a block as the opening moves allocates nothing.
    const int ReservedPieces = 48;

    public float height { get; private set; }
    public float textureScale { get; set; } = 0.5f;
    public Color vertexColor { get; set; } = Color.white;

    public int blockCount => _blocks.Length;
    public Mesh GetBlockMesh(int block) => _blocks[block].mesh!;

    /// <summary>Makes the block meshes for a freshly built ground.</summary>
    public void Bind(HoledGroundMesh source, float groundHeight, Material material)
    {
        if (!source.IsBuilt) throw new InvalidOperationException("build the holed ground before showing it");
        for (var i = 0; i < _blocks.Length; i++) SceneObject.Destroy(_blocks[i].sceneObject);
        _source = source;
        _material = material;
        height = groundHeight;

        var byBlock = new SortedDictionary<(int row, int column), List<int>>();
        for (var c = 0; c < source.ChunkCount; c++)
        {
            var (column, row) = source.GetChunkCell(c);
            var key = (row / BlockChunks, column / BlockChunks);
            if (!byBlock.TryGetValue(key, out var list)) byBlock[key] = list = new List<int>();
            list.Add(c);
        }
        _blocks = new MeshRenderer[byBlock.Count];
        _blockChunks = new int[byBlock.Count][];
        _blockOf = new int[source.ChunkCount];
        _stale = new bool[byBlock.Count];
        _drawn = new ulong[source.ChunkCount];
        var b = 0;
        foreach (var chunks in byBlock.Values)
        {
            _blockChunks[b] = chunks.ToArray();
            var o = new SceneObject($"GroundBlock_{b}", transform) { layer = sceneObject.layer };
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = new Mesh($"GroundBlock_{b}") { dynamic = true };
            var triangles = 0;
            foreach (var c in chunks)
            {
                _blockOf[c] = b;
                triangles += source.GetBaseTriangles(c).Length + ReservedPieces;
            }
            r.mesh.Reserve(3 * triangles, 3 * triangles);
            r.sharedMaterial = material;
            r.castShadows = false;
            _blocks[b] = r;
            BuildBlock(b);
            b++;
        }
    }

    public void LateUpdate() => Refresh();

    /// <summary>Redraws the blocks with a chunk whose triangles changed since it was last drawn.</summary>
    public void Refresh()
    {
        if (_source == null) return;
        for (var c = 0; c < _drawn.Length; c++)
            if (Signature(c) != _drawn[c]) _stale[_blockOf[c]] = true;
        for (var b = 0; b < _blocks.Length; b++)
            if (_stale[b]) BuildBlock(b);
    }

    // A hash of which base triangles are whole and of every piece's corners: cheap next to a mesh rebuild, and
    // it sees every change, also those of a rebuild this view never heard of.
    ulong Signature(int chunk)
    {
        var src = _source!;
        var h = 14695981039346656037UL;
        var n = src.GetBaseTriangles(chunk).Length;
        for (var t = 0; t < n; t++) h = (h ^ (src.IsBaseIntact(chunk, t) ? 1UL : 2UL)) * 1099511628211UL;
        var pieces = src.GetPieces(chunk);
        for (var t = 0; t < pieces.Length; t++)
        {
            ref readonly var p = ref pieces[t];
            h = Mix(Mix(Mix(h, p.A), p.B), p.C);
        }
        return h;
    }

    static ulong Mix(ulong h, Vector2 v)
    {
        h = (h ^ BitConverter.SingleToUInt32Bits(v.X)) * 1099511628211UL;
        return (h ^ BitConverter.SingleToUInt32Bits(v.Y)) * 1099511628211UL;
    }

    void BuildBlock(int block)
    {
        var src = _source!;
        var mesh = _blocks[block].mesh!;
        mesh.Clear();
        var color = Rgba32.From(vertexColor);
        foreach (var chunk in _blockChunks[block])
        {
            var tris = src.GetBaseTriangles(chunk);
            for (var t = 0; t < tris.Length; t++)
                if (src.IsBaseIntact(chunk, t)) AddTriangle(mesh, tris[t], color);
            var pieces = src.GetPieces(chunk);
            for (var t = 0; t < pieces.Length; t++) AddTriangle(mesh, pieces[t], color);
            _drawn[chunk] = Signature(chunk);
        }
        mesh.MarkChanged();
        _stale[block] = false;
    }

    void AddTriangle(Mesh mesh, in Triangle2D t, Rgba32 color)
    {
        var area = t.SignedArea;
        if (MathF.Abs(area) < 1e-9f) return;
        var a = Vertex(mesh, t.A, color);
        var b = Vertex(mesh, t.B, color);
        var c = Vertex(mesh, t.C, color);
        // Counter-clockwise in (x, y) faces down once y becomes world z: swap to face up.
        if (area > 0) mesh.AddTriangle(a, c, b);
        else mesh.AddTriangle(a, b, c);
    }

    int Vertex(Mesh mesh, Vector2 p, Rgba32 color) =>
        mesh.AddVertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, p * textureScale, color);

    protected override void OnCloned(Component source)
    {
        _blocks = Array.Empty<MeshRenderer>();
        _blockChunks = Array.Empty<int[]>();
        _blockOf = Array.Empty<int>();
        _stale = Array.Empty<bool>();
        _drawn = Array.Empty<ulong>();
        _source = null;
    }
}

/// <summary>Meshes around the ground: the platform's side, so the stage reads as a slab floating over the background.</summary>
public static class GroundMeshes
{
    /// <summary>
    /// The outline's walls from <paramref name="top"/> down by <paramref name="thickness"/>, facing out; the colour
    /// darkens toward the bottom edge. (The play camera never sees the underside.)
    /// </summary>
    public static Mesh Skirt(IReadOnlyList<IReadOnlyList<Vector2>> outline, float top, float thickness, Color color)
    {
        var b = new MeshBuilder();
        var upper = Rgba32.From(color);
        var lower = Rgba32.From(new Color(color.r * 0.7f, color.g * 0.7f, color.b * 0.7f, color.a));
        foreach (var path in outline)
        {
            var n = path.Count;
            if (n < 3) continue;
            var area = 0f;
            for (var i = 0; i < n; i++) area += path[i].X * path[(i + 1) % n].Y - path[(i + 1) % n].X * path[i].Y;
            for (var i = 0; i < n; i++)
            {
                var p0 = path[i];
                var p1 = path[(i + 1) % n];
                var e = p1 - p0;
                if (e.LengthSquared() < 1e-12f) continue;
                // Outward in (x, y) for a counter-clockwise path is (e.y, −e.x).
                var out2 = Vector2.Normalize(area > 0 ? new Vector2(e.Y, -e.X) : new Vector2(-e.Y, e.X));
                var normal = new Vector3(out2.X, 0, out2.Y);
                b.color = upper;
                var a = b.AddVertex(new Vector3(p0.X, top, p0.Y), normal);
                var c = b.AddVertex(new Vector3(p1.X, top, p1.Y), normal);
                b.color = lower;
                var d = b.AddVertex(new Vector3(p1.X, top - thickness, p1.Y), normal);
                var f = b.AddVertex(new Vector3(p0.X, top - thickness, p0.Y), normal);
                b.AddQuad(a, c, d, f);
            }
        }
        return b.ToMesh("GroundSkirt");
    }
}
