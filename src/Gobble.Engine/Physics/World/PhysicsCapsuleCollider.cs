using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class PhysicsCapsuleCollider : ConvexCollider
{
    private readonly CapsuleShape capsule;
    private float radius;
    private float height;
    private int direction;

    internal PhysicsCapsuleCollider(PhysicsBody body, float radius, float height, int direction, Vector3 center)
        : this(body, new CapsuleShape(Positive(radius, nameof(radius)), CoreLength(radius, height)), center, AxisRotation(direction))
    {
        this.radius = radius;
        this.height = height;
        this.direction = direction;
    }

    private PhysicsCapsuleCollider(PhysicsBody body, CapsuleShape capsule, Vector3 center, Quaternion axis)
        : base(body, capsule, center, axis)
    {
        this.capsule = capsule;
    }

    public float Radius
    {
        get => radius;
        set => Set(Positive(value, nameof(value)), height, direction);
    }

    public float Height
    {
        get => height;
        set => Set(radius, value, direction);
    }

    public int Direction
    {
        get => direction;
        set => Set(radius, height, value);
    }

    private void Set(float r, float h, int dir)
    {
        float core = CoreLength(r, h);
        Quaternion axis = AxisRotation(dir);
        BeginChange();
        radius = r;
        height = h;
        direction = dir;
        capsule.Radius = r;
        capsule.Length = core;
        SetRotationField(axis);
        EndChange();
    }

    private static float CoreLength(float r, float h)
    {
        if (h < 0f || float.IsNaN(h)) throw new ArgumentOutOfRangeException(nameof(h), h, "Height cannot be negative.");
        // A height below the diameter is a sphere, as the caps cannot overlap.
        return MathF.Max(0f, h - 2f * r);
    }

    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        1 => Quaternion.Identity,
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Direction is 0 (x), 1 (y) or 2 (z)."),
    };
}
