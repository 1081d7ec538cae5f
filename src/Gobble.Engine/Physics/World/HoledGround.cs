using System.Numerics;
using Gobble.Engine.Geometry2D;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

/// <summary>
/// The holed ground as one collider: the ground outline minus a moving opening, flat at
/// <see cref="Height"/>, 2D (x, y) lying on world (x, height, y). It is split into a grid of static
/// chunk bodies made once in <see cref="Build"/>. Its shapes never leave Jitter2's broadphase, nor
/// move in it: a base triangle the opening cuts is parked (the pair filter skips it), and the pieces
/// left of it are written in place into the chunk's piece shapes, whose bounding box is the whole
/// chunk's. So a rebuild costs the same whatever stands on the stage, makes no broadphase work, and
/// allocates nothing: each chunk is built with room for the pieces a cut leaves, and the same outline
/// built again keeps every body and shape. Being one collider, a
/// per-pair switch naming it covers the whole ground and survives every rebuild.
/// <para>The world cuts every holed ground once at the start of each step (<see cref="PhysicsWorld.Step"/>);
/// between steps <see cref="SetHole"/> only marks the opening, so the last one set before a step is the one cut.</para>
/// </summary>
public sealed class HoledGround : PhysicsCollider
{
    private readonly HoledGroundMesh _mesh = new();
    private JBody[] _chunkBodies = Array.Empty<JBody>();
    private FlatTriangle[][] _baseShapes = Array.Empty<FlatTriangle[]>();
    private List<FlatTriangle>[] _pieceShapes = Array.Empty<List<FlatTriangle>>();
    private int[] _piecesInUse = Array.Empty<int>();
    private JBoundingBox[] _chunkBounds = Array.Empty<JBoundingBox>();
    private float _height;

    // Piece shapes made with each chunk, so the opening's first pass over a chunk finds them ready; a chunk
    // that needs more grows a few at a time beyond the count it needs.
    private const int PreparedSlots = 40;
    private const int SpareSlots = 8;

    public HoledGround(PhysicsWorld world, float height = 0f)
        : base(world, null)
    {
        this._height = height;
        world.AddHoledGround(this);
    }

    /// <summary>The 2D geometry (for drawing the ground or checking a point).</summary>
    public HoledGroundMesh Mesh => _mesh;

    /// <summary>How many rebuilds changed the ground so far.</summary>
    public long RebuildCount { get; private set; }

    /// <summary>World height of the ground plane; set it before <see cref="Build"/>.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (_mesh.IsBuilt) throw new InvalidOperationException("Set the height before building the ground.");
            _height = value;
        }
    }

    public void Build(IReadOnlyList<IReadOnlyList<Vector2>> outline, float chunkSize)
    {
        Build(PolygonShape2D.FromOutline(outline), chunkSize);
    }

    /// <summary>
    /// Builds the ground over <paramref name="outline"/>. The same outline again (a stage played again) keeps
    /// the chunk bodies and shapes it has, so a reload makes no new physics shapes.
    /// </summary>
    public void Build(PolygonShape2D outline, float chunkSize)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(outline);
        bool same = _mesh.IsBuilt && chunkSize == _builtChunkSize && _height == _builtHeight && _builtOutline.SameAs(outline);
        _mesh.Build(outline, chunkSize);
        if (same && SameChunks()) ResetChunks();
        else CreateChunks();
        _builtOutline.CopyFrom(outline);
        _builtChunkSize = chunkSize;
        _builtHeight = _height;
    }

    private readonly OutlineCopy _builtOutline = new();
    private float _builtChunkSize, _builtHeight;

    /// <summary>The points of the outline last built, to tell a rebuild of the same stage.</summary>
    private sealed class OutlineCopy
    {
        private readonly List<Vector2[]> _paths = new();
        private int _outlinePaths;

        public bool SameAs(PolygonShape2D shape)
        {
            if (shape.PathCount != _paths.Count || shape.OutlinePathCount != _outlinePaths) return false;
            for (int i = 0; i < _paths.Count; i++)
            {
                if (!shape.GetPath(i).SequenceEqual(_paths[i])) return false;
            }
            return true;
        }

        public void CopyFrom(PolygonShape2D shape)
        {
            _paths.Clear();
            for (int i = 0; i < shape.PathCount; i++) _paths.Add(shape.GetPath(i).ToArray());
            _outlinePaths = shape.OutlinePathCount;
        }
    }

    private bool SameChunks()
    {
        if (_mesh.ChunkCount != _chunkBodies.Length) return false;
        for (int i = 0; i < _chunkBodies.Length; i++)
        {
            if (_mesh.GetBaseTriangles(i).Length != _baseShapes[i].Length) return false;
        }
        return true;
    }

    /// <summary>Back to the whole ground, every shape kept.</summary>
    private void ResetChunks()
    {
        for (int i = 0; i < _chunkBodies.Length; i++)
        {
            foreach (FlatTriangle shape in _baseShapes[i])
            {
                if (shape.Parked) shape.Parked = false;
            }
            for (int p = 0; p < _piecesInUse[i]; p++) Park(_pieceShapes[i][p]);
            _piecesInUse[i] = 0;
        }
        Rebuild();
    }

    /// <summary>Sets the opening (the 16-sided hole polygon); cut at the next step or <see cref="Rebuild"/>.</summary>
    public void SetHole(Vector2 center, float radius) => _mesh.SetHole(center, radius);

    /// <summary>Sets a convex opening of any shape; cut at the next step or <see cref="Rebuild"/>.</summary>
    public void SetHolePolygon(ReadOnlySpan<Vector2> polygon) => _mesh.SetHolePolygon(polygon);

    public void ClearHole() => _mesh.ClearHole();

    /// <summary>Cuts the ground to the current opening now. Returns whether anything changed.</summary>
    public bool Rebuild()
    {
        ThrowIfDestroyed();
        if (!_mesh.Rebuild()) return false;
        foreach (int chunk in _mesh.ChangedChunks) SyncChunk(chunk);
        RebuildCount++;
        return true;
    }

    private void CreateChunks()
    {
        DestroyChunks();
        int count = _mesh.ChunkCount;
        _chunkBodies = new JBody[count];
        _baseShapes = new FlatTriangle[count][];
        _pieceShapes = new List<FlatTriangle>[count];
        _piecesInUse = new int[count];
        _chunkBounds = new JBoundingBox[count];
        for (int i = 0; i < count; i++)
        {
            JBody body = World.CreateStaticJitterBody();
            _chunkBodies[i] = body;
            ReadOnlySpan<Triangle2D> triangles = _mesh.GetBaseTriangles(i);
            var shapes = new FlatTriangle[triangles.Length];
            JBoundingBox bounds = JBoundingBox.SmallBox;
            for (int t = 0; t < triangles.Length; t++)
            {
                Lay(out JVector a, out JVector b, out JVector c, triangles[t]);
                JBoundingBox.AddPointInPlace(ref bounds, a);
                JBoundingBox.AddPointInPlace(ref bounds, b);
                JBoundingBox.AddPointInPlace(ref bounds, c);
                shapes[t] = new FlatTriangle(this);
                Place(shapes[t], triangles[t]);
                World.AttachShape(body, shapes[t], this);
            }
            _chunkBounds[i] = bounds;
            _baseShapes[i] = shapes;
            _pieceShapes[i] = new List<FlatTriangle>(PreparedSlots + SpareSlots);
            AddSlots(i, PreparedSlots);
        }
        Rebuild();
    }

    private void SyncChunk(int chunk)
    {
        FlatTriangle[] shapes = _baseShapes[chunk];
        for (int t = 0; t < shapes.Length; t++)
        {
            bool intact = _mesh.IsBaseIntact(chunk, t);
            if (intact == !shapes[t].Parked) continue;
            if (intact) shapes[t].Parked = false;
            else Park(shapes[t]);
        }

        List<FlatTriangle> slots = _pieceShapes[chunk];
        ReadOnlySpan<Triangle2D> pieces = _mesh.GetPieces(chunk);
        // A piece lies within its chunk's base triangles, so a box around them holds every piece to come.
        // Slots come a few at a time beyond the count needed: a chunk soon stops growing.
        if (pieces.Length > slots.Count) AddSlots(chunk, pieces.Length + SpareSlots - slots.Count);
        for (int i = 0; i < pieces.Length; i++)
        {
            FlatTriangle slot = slots[i];
            Lay(out JVector a, out JVector b, out JVector c, pieces[i]);
            if (slot.Parked || !slot.Has(a, b, c))
            {
                // Contacts with the old corners would hold bodies where the ground no longer is.
                World.DropContactsOf(slot);
                slot.Set(a, b, c);
                slot.Parked = false;
            }
        }
        for (int i = pieces.Length; i < _piecesInUse[chunk]; i++) Park(slots[i]);
        _piecesInUse[chunk] = pieces.Length;
    }

    private void AddSlots(int chunk, int count)
    {
        List<FlatTriangle> slots = _pieceShapes[chunk];
        Triangle2D any = _mesh.GetBaseTriangles(chunk)[0];
        for (int i = 0; i < count; i++)
        {
            var shape = new FlatTriangle(this) { Parked = true };
            shape.FixBounds(_chunkBounds[chunk]);
            Place(shape, any);
            World.AttachShape(_chunkBodies[chunk], shape, this);
            slots.Add(shape);
        }
    }

    private void Park(FlatTriangle shape)
    {
        World.DropContactsOf(shape);
        shape.Parked = true;
    }

    private void Place(FlatTriangle shape, in Triangle2D t)
    {
        Lay(out JVector a, out JVector b, out JVector c, t);
        shape.Set(a, b, c);
    }

    private void Lay(out JVector a, out JVector b, out JVector c, in Triangle2D t)
    {
        a = new JVector(t.A.X, _height, t.A.Y);
        b = new JVector(t.B.X, _height, t.B.Y);
        c = new JVector(t.C.X, _height, t.C.Y);
    }

    private void DestroyChunks()
    {
        for (int i = 0; i < _chunkBodies.Length; i++)
        {
            foreach (FlatTriangle piece in _pieceShapes[i]) World.DetachShape(piece, this);
            foreach (FlatTriangle shape in _baseShapes[i]) World.DetachShape(shape, this);
            World.RemoveJitterBody(_chunkBodies[i]);
        }
        _chunkBodies = Array.Empty<JBody>();
        _baseShapes = Array.Empty<FlatTriangle[]>();
        _pieceShapes = Array.Empty<List<FlatTriangle>>();
        _piecesInUse = Array.Empty<int>();
        _chunkBounds = Array.Empty<JBoundingBox>();
    }

    internal override void DetachAll()
    {
        DestroyChunks();
        World.RemoveHoledGround(this);
    }
}
