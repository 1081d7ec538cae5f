using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>
/// A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps. Scaled, the
/// height takes the factor along the axis and the radius the larger of the two across it.
/// </summary>
public sealed class PhysicsCapsuleCollider : ConvexCollider, IRoundShape
{
    private readonly CapsuleShape _capsule;
    private float _radius;
    private float _height;
    private int _direction;

    internal PhysicsCapsuleCollider(PhysicsBody body, float radius, float height, int direction, Vector3 center, Quaternion rotation, Vector3 scale)
        : this(body, Shape(radius, height, direction, scale), center, rotation, scale)
    {
        this._radius = radius;
        this._height = height;
        this._direction = direction;
    }

    private PhysicsCapsuleCollider(PhysicsBody body, CapsuleShape capsule, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body, capsule, center, rotation, scale)
    {
        this._capsule = capsule;
    }

    public float Radius
    {
        get => _radius;
        set => Set(value, _height, _direction, Scale);
    }

    public float Height
    {
        get => _height;
        set => Set(_radius, value, _direction, Scale);
    }

    public int Direction
    {
        get => _direction;
        set => Set(_radius, _height, value, Scale);
    }

    internal override Quaternion ShapeRotation => Quaternion.Normalize(GivenRotation * AxisRotation(_direction));

    private void Set(float r, float h, int dir, Vector3 scale)
    {
        var (scaledRadius, core) = Sized(r, h, dir, scale);
        BeginChange();
        _radius = r;
        _height = h;
        _direction = dir;
        _capsule.Radius = scaledRadius;
        _capsule.Length = core;
        EndChange();
    }

    private protected override void CheckSizes(Vector3 newScale) => Sized(_radius, _height, _direction, newScale);

    private protected override void ApplySizes()
    {
        var (scaledRadius, core) = Sized(_radius, _height, _direction, Scale);
        _capsule.Radius = scaledRadius;
        _capsule.Length = core;
    }

    private static CapsuleShape Shape(float r, float h, int dir, Vector3 scale)
    {
        var (scaledRadius, core) = Sized(r, h, dir, scale);
        return new CapsuleShape(scaledRadius, core);
    }

    /// <summary>The shape's radius and the length between its caps at <paramref name="s"/>; throws on a bad size or axis.</summary>
    private static (float radius, float core) Sized(float r, float h, int dir, Vector3 s)
    {
        AxisRotation(dir);
        float along = dir == 0 ? s.X : dir == 1 ? s.Y : s.Z;
        float across = dir == 0 ? MathF.Max(s.Y, s.Z) : dir == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float scaledRadius = Positive(r * across, nameof(r));
        float scaledHeight = h * along;
        if (scaledHeight < 0f || float.IsNaN(scaledHeight)) throw new ArgumentOutOfRangeException(nameof(h), h, "Height cannot be negative.");
        // A height below the diameter is a sphere, as the caps cannot overlap.
        return (scaledRadius, MathF.Max(0f, scaledHeight - 2f * scaledRadius));
    }

    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        1 => Quaternion.Identity,
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Direction is 0 (x), 1 (y) or 2 (z)."),
    };
}
