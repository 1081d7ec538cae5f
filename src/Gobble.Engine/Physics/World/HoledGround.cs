using System.Numerics;
using Gobble.Engine.Geometry2D;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

/// <summary>
/// The holed ground as one collider: the ground outline minus a moving opening, flat at
/// <see cref="Height"/>, 2D (x, y) lying on world (x, height, y). It is split into a grid of static
/// chunk bodies made once in <see cref="Build"/>; <see cref="Rebuild"/> swaps only the triangles of
/// the chunks the opening touches or left, so its cost does not depend on how many bodies stand on
/// the stage, and it allocates nothing once its pools have grown. Being one collider, a per-pair
/// switch naming it covers the whole ground and survives every rebuild.
/// </summary>
public sealed class HoledGround : PhysicsCollider
{
    private readonly HoledGroundMesh mesh = new();
    private JBody[] chunkBodies = Array.Empty<JBody>();
    private FlatTriangle[][] baseShapes = Array.Empty<FlatTriangle[]>();
    private bool[][] baseAttached = Array.Empty<bool[]>();
    private List<FlatTriangle>[] pieceShapes = Array.Empty<List<FlatTriangle>>();
    private readonly Stack<FlatTriangle> pool = new();
    private float height;

    public HoledGround(PhysicsWorld world, float height = 0f)
        : base(world, null)
    {
        this.height = height;
    }

    /// <summary>The 2D geometry (for drawing the ground or checking a point).</summary>
    public HoledGroundMesh Mesh => mesh;

    /// <summary>World height of the ground plane; set it before <see cref="Build"/>.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (mesh.IsBuilt) throw new InvalidOperationException("Set the height before building the ground.");
            height = value;
        }
    }

    public void Build(IReadOnlyList<IReadOnlyList<Vector2>> outline, float chunkSize)
    {
        ThrowIfDestroyed();
        mesh.Build(outline, chunkSize);
        CreateChunks();
    }

    public void Build(PolygonShape2D outline, float chunkSize)
    {
        ThrowIfDestroyed();
        mesh.Build(outline, chunkSize);
        CreateChunks();
    }

    /// <summary>Sets the opening (the 16-sided hole polygon); takes effect at the next <see cref="Rebuild"/>.</summary>
    public void SetHole(Vector2 center, float radius) => mesh.SetHole(center, radius);

    /// <summary>Sets a convex opening of any shape; takes effect at the next <see cref="Rebuild"/>.</summary>
    public void SetHolePolygon(ReadOnlySpan<Vector2> polygon) => mesh.SetHolePolygon(polygon);

    public void ClearHole() => mesh.ClearHole();

    /// <summary>Cuts the ground to the current opening. Returns whether anything changed.</summary>
    public bool Rebuild()
    {
        ThrowIfDestroyed();
        if (!mesh.Rebuild()) return false;
        foreach (int chunk in mesh.ChangedChunks) SyncChunk(chunk);
        return true;
    }

    private void CreateChunks()
    {
        DestroyChunks();
        int count = mesh.ChunkCount;
        chunkBodies = new JBody[count];
        baseShapes = new FlatTriangle[count][];
        baseAttached = new bool[count][];
        pieceShapes = new List<FlatTriangle>[count];
        for (int i = 0; i < count; i++)
        {
            JBody body = World.CreateStaticJitterBody();
            chunkBodies[i] = body;
            ReadOnlySpan<Triangle2D> triangles = mesh.GetBaseTriangles(i);
            var shapes = new FlatTriangle[triangles.Length];
            var attached = new bool[triangles.Length];
            for (int t = 0; t < triangles.Length; t++)
            {
                shapes[t] = new FlatTriangle(this);
                Place(shapes[t], triangles[t]);
                World.AttachShape(body, shapes[t], this);
                attached[t] = true;
            }
            baseShapes[i] = shapes;
            baseAttached[i] = attached;
            pieceShapes[i] = new List<FlatTriangle>();
        }
        Rebuild();
    }

    private void SyncChunk(int chunk)
    {
        JBody body = chunkBodies[chunk];
        List<FlatTriangle> pieces = pieceShapes[chunk];
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            World.DetachShape(pieces[i], this);
            pool.Push(pieces[i]);
        }
        pieces.Clear();

        FlatTriangle[] shapes = baseShapes[chunk];
        bool[] attached = baseAttached[chunk];
        for (int t = 0; t < shapes.Length; t++)
        {
            bool intact = mesh.IsBaseIntact(chunk, t);
            if (intact == attached[t]) continue;
            if (intact) World.AttachShape(body, shapes[t], this);
            else World.DetachShape(shapes[t], this);
            attached[t] = intact;
        }

        foreach (Triangle2D piece in mesh.GetPieces(chunk))
        {
            FlatTriangle shape = pool.Count > 0 ? pool.Pop() : new FlatTriangle(this);
            Place(shape, piece);
            World.AttachShape(body, shape, this);
            pieces.Add(shape);
        }
    }

    private void Place(FlatTriangle shape, in Triangle2D t)
    {
        shape.Set(new JVector(t.A.X, height, t.A.Y), new JVector(t.B.X, height, t.B.Y), new JVector(t.C.X, height, t.C.Y));
    }

    private void DestroyChunks()
    {
        for (int i = 0; i < chunkBodies.Length; i++)
        {
            foreach (FlatTriangle piece in pieceShapes[i]) World.DetachShape(piece, this);
            for (int t = 0; t < baseShapes[i].Length; t++)
            {
                if (baseAttached[i][t]) World.DetachShape(baseShapes[i][t], this);
            }
            World.RemoveJitterBody(chunkBodies[i]);
        }
        chunkBodies = Array.Empty<JBody>();
        baseShapes = Array.Empty<FlatTriangle[]>();
        baseAttached = Array.Empty<bool[]>();
        pieceShapes = Array.Empty<List<FlatTriangle>>();
        pool.Clear();
    }

    internal override void DetachAll() => DestroyChunks();
}
