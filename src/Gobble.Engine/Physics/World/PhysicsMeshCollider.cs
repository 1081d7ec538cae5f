using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>
/// A triangle-mesh collider on a static or kinematic body. <see cref="SetMesh"/> replaces the
/// triangles while the collider (and every per-pair switch naming it) stays the same.
/// </summary>
public sealed class PhysicsMeshCollider : PhysicsCollider
{
    private readonly PhysicsBody _body;
    private readonly List<FlatTriangle> _active = new();
    private readonly Stack<FlatTriangle> _pool = new();

    internal PhysicsMeshCollider(PhysicsBody body)
        : base(body.World, body)
    {
        this._body = body;
        body.AddCollider(this);
    }

    public int TriangleCount => _active.Count;

    /// <summary>
    /// Replaces the mesh: <paramref name="indices"/> holds three vertex indices per triangle, vertices are
    /// in the body's frame. Triangles of no area are left out. Contacts with the old triangles are dropped.
    /// </summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        ThrowIfDestroyed();
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], $"Index {i} points past the {vertices.Length} vertices.");
            }
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                throw new ArgumentException($"Vertex {i} is not a finite point.", nameof(vertices));
            }
        }

        Clear();
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]], b = vertices[indices[i + 1]], c = vertices[indices[i + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue;
            FlatTriangle t = _pool.Count > 0 ? _pool.Pop() : new FlatTriangle(this);
            t.Set(a.ToJ(), b.ToJ(), c.ToJ());
            World.AttachShape(_body.J, t, this);
            _active.Add(t);
        }
        WakeBodies();
    }

    /// <summary>Removes every triangle; the collider stays.</summary>
    public void Clear()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            World.DetachShape(_active[i], this);
            _pool.Push(_active[i]);
        }
        _active.Clear();
    }

    internal override void DetachAll() => Clear();
}
