using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>A primitive collider placed at <see cref="center"/> in its object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private protected Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    private protected override Vector3 LocalCenter => _center;
}

/// <summary>A primitive with a radius and a height along an axis (capsule, cylinder).</summary>
public abstract class RoundCollider : PrimitiveCollider
{
    private protected float _radius = 0.5f;
    private protected float _height = 2f;

    public float radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; Changed(); }
    }
}

public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddBox(_size * p.Scale, p.Center, p.Rotation);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var box = (PhysicsBoxCollider)collider;
        box.Size = _size * p.Scale;
        box.Center = p.Center;
        box.Rotation = p.Rotation;
    }
}

public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    private static float Scaled(float r, Vector3 s) => r * MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) => body.AddSphere(Scaled(_radius, p.Scale), p.Center);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var sphere = (PhysicsSphereCollider)collider;
        sphere.Radius = Scaled(_radius, p.Scale);
        sphere.Center = p.Center;
    }
}

/// <summary>A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    private int _direction = 1;

    public int direction
    {
        get => _direction;
        set
        {
            PhysicsCapsuleCollider.AxisRotation(value); // refuses a bad axis before anything changes
            _direction = value;
            Changed();
        }
    }

    private (float radius, float height, Quaternion rotation) Sized(in Placement p)
    {
        Vector3 s = p.Scale;
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        return (_radius * across, _height * along, p.Rotation * PhysicsCapsuleCollider.AxisRotation(_direction));
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p)
    {
        var (r, h, rot) = Sized(p);
        PhysicsCapsuleCollider capsule = body.AddCapsule(r, h, 1, p.Center);
        capsule.Rotation = rot;
        return capsule;
    }

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var capsule = (PhysicsCapsuleCollider)collider;
        var (r, h, rot) = Sized(p);
        capsule.Radius = r;
        capsule.Height = h;
        capsule.Center = p.Center;
        capsule.Rotation = rot;
    }
}

/// <summary>A cylinder along its local y axis.</summary>
public sealed class CylinderCollider : RoundCollider
{
    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddCylinder(_radius * MathF.Max(p.Scale.X, p.Scale.Z), _height * p.Scale.Y, p.Center, p.Rotation);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var cylinder = (PhysicsCylinderCollider)collider;
        cylinder.Radius = _radius * MathF.Max(p.Scale.X, p.Scale.Z);
        cylinder.Height = _height * p.Scale.Y;
        cylinder.Center = p.Center;
        cylinder.Rotation = p.Rotation;
    }
}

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

/// <summary>A mesh collider on a static or kinematic body; assigning <see cref="mesh"/> replaces the triangles, the collider stays.</summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private Vector3[] buffer = Array.Empty<Vector3>();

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
        if (buffer.Length < source.Length) buffer = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            buffer[i] = Vector3.Transform(source[i] * p.Scale, p.Rotation) + p.Center;
        }
        meshCollider.SetMesh(buffer.AsSpan(0, source.Length), _mesh.triangles);
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        buffer = Array.Empty<Vector3>();
    }
}

/// <summary>
/// The holed ground as a component: the ground outline minus a moving opening, in chunks, flat at
/// the height of its object. 2D (x, y) is world (x, z). See <see cref="HoledGround"/>.
/// </summary>
public sealed class HoledGroundCollider : Collider
{
    private HoledGround? ground;

    public HoledGround Ground => ground ?? throw new InvalidOperationException("The holed ground is not in the physics world (its object was never active).");

    /// <summary>The current ground geometry (for drawing it).</summary>
    public HoledGroundMesh Mesh => Ground.Mesh;

    public void Build(IReadOnlyList<IReadOnlyList<Vector2>> outline, float chunkSize) => Ground.Build(outline, chunkSize);

    public void Build(PolygonShape2D outline, float chunkSize) => Ground.Build(outline, chunkSize);

    public void SetHole(Vector2 center, float radius) => Ground.SetHole(center, radius);

    public void SetHolePolygon(ReadOnlySpan<Vector2> polygon) => Ground.SetHolePolygon(polygon);

    /// <summary>Cuts the ground to the current opening; returns whether anything changed.</summary>
    public bool Rebuild() => Ground.Rebuild();

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p)
    {
        // The chunks are static bodies of their own; the body the base class made for us carries nothing.
        ground = new HoledGround(body.World, transform.position.Y);
        return ground;
    }

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        ground = null;
    }
}
