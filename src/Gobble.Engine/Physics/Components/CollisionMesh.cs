using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>Triangles for a <see cref="MeshCollider"/>: vertices and three indices per triangle.</summary>
public sealed class CollisionMesh
{
    public CollisionMesh(Vector3[] vertices, int[] triangles)
    {
        this.vertices = vertices ?? throw new ArgumentNullException(nameof(vertices));
        this.triangles = triangles ?? throw new ArgumentNullException(nameof(triangles));
    }

    public Vector3[] vertices { get; }
    public int[] triangles { get; }
}
