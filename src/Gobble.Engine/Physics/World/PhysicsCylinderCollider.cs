/*
 * Keeps a Jitter2 cylinder equal to an unscaled radius and height times the collider's scale: the
 * fields hold the plain values, and the setters and ApplySizes write the scaled ones to the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>A cylinder along its local y axis; the radius takes the larger of the x and z factors of the scale.</summary>
public sealed class PhysicsCylinderCollider : ConvexCollider, IRoundShape
{
    private readonly CylinderShape _cylinder;
    private float _radius;
    private float _height;

    /// <summary>
    /// The shape must exist before the base constructor runs, so the sizes are checked and scaled
    /// in the chained call; CylinderShape takes the height first, then the radius.
    /// </summary>
    internal PhysicsCylinderCollider(PhysicsBody body, float radius, float height, Vector3 center, Quaternion rotation, Vector3 scale)
        : this(body, new CylinderShape(Positive(ScaledHeight(height, scale), nameof(height)), Positive(ScaledRadius(radius, scale), nameof(radius))), center, rotation, scale)
    {
        this._radius = radius;
        this._height = height;
    }

    private PhysicsCylinderCollider(PhysicsBody body, CylinderShape cylinder, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body, cylinder, center, rotation, scale)
    {
        this._cylinder = cylinder;
    }

    public float Radius
    {
        get => _radius;
        set
        {
            // The scaled value is checked before BeginChange, so a throw leaves the old radius in
            // force.
            Positive(ScaledRadius(value, Scale), nameof(value));
            BeginChange();
            _radius = value;
            _cylinder.Radius = ScaledRadius(value, Scale);
            EndChange();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            Positive(ScaledHeight(value, Scale), nameof(value));
            BeginChange();
            _height = value;
            _cylinder.Height = ScaledHeight(value, Scale);
            EndChange();
        }
    }

    /// <summary>
    /// One factor serves both x and z, which keeps the cylinder round: radius 0.5 at scale (2, 3,
    /// 1) gives 0.5 * 2 = 1.
    /// </summary>
    private static float ScaledRadius(float r, Vector3 s) => r * MathF.Max(s.X, s.Z);

    private static float ScaledHeight(float h, Vector3 s) => h * s.Y;

    /// <summary>
    /// Tests the stored sizes at a candidate scale and changes nothing.
    /// </summary>
    private protected override void CheckSizes(Vector3 newScale)
    {
        Positive(ScaledRadius(_radius, newScale), nameof(newScale));
        Positive(ScaledHeight(_height, newScale), nameof(newScale));
    }

    private protected override void ApplySizes()
    {
        _cylinder.Radius = ScaledRadius(_radius, Scale);
        _cylinder.Height = ScaledHeight(_height, Scale);
    }
}
