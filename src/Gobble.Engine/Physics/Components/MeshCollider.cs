/*
 * Bakes the mesh's vertices into the body's frame and hands them to the world collider, both on
 * creation and whenever the mesh or placement changes.
 */
using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>A mesh collider on a static or kinematic body; assigning <see cref="mesh"/> replaces the triangles, the collider stays.</summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private Vector3[] _buffer = Array.Empty<Vector3>();

    public CollisionMesh? mesh
    {
        get => _mesh;
        set { _mesh = value; Changed(); }
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p)
    {
        PhysicsMeshCollider collider = body.AddMesh();
        Apply(collider, p);
        return collider;
    }

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var meshCollider = (PhysicsMeshCollider)collider;
        if (_mesh == null)
        {
            meshCollider.Clear();
            return;
        }
        Vector3[] source = _mesh.vertices;
        // The buffer only grows: after 100 vertices, a mesh of 40 reuses it, and the span below
        // hides the 60 stale entries.
        if (_buffer.Length < source.Length) _buffer = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            // Scale comes first, along the mesh's own axes, then rotation, then the offset.
            _buffer[i] = Vector3.Transform(source[i] * p.Scale, p.Rotation) + p.Center;
        }
        meshCollider.SetMesh(_buffer.AsSpan(0, source.Length), _mesh.triangles);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A copied reference would have both components writing into one array.
        _buffer = Array.Empty<Vector3>();
    }
}
