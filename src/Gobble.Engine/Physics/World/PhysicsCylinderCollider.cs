using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>A cylinder along its local y axis; the radius takes the larger of the x and z factors of the scale.</summary>
public sealed class PhysicsCylinderCollider : ConvexCollider, IRoundShape
{
    private readonly CylinderShape cylinder;
    private float radius;
    private float height;

    internal PhysicsCylinderCollider(PhysicsBody body, float radius, float height, Vector3 center, Quaternion rotation, Vector3 scale)
        : this(body, new CylinderShape(Positive(ScaledHeight(height, scale), nameof(height)), Positive(ScaledRadius(radius, scale), nameof(radius))), center, rotation, scale)
    {
        this.radius = radius;
        this.height = height;
    }

    private PhysicsCylinderCollider(PhysicsBody body, CylinderShape cylinder, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body, cylinder, center, rotation, scale)
    {
        this.cylinder = cylinder;
    }

    public float Radius
    {
        get => radius;
        set
        {
            Positive(ScaledRadius(value, Scale), nameof(value));
            BeginChange();
            radius = value;
            cylinder.Radius = ScaledRadius(value, Scale);
            EndChange();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            Positive(ScaledHeight(value, Scale), nameof(value));
            BeginChange();
            height = value;
            cylinder.Height = ScaledHeight(value, Scale);
            EndChange();
        }
    }

    private static float ScaledRadius(float r, Vector3 s) => r * MathF.Max(s.X, s.Z);

    private static float ScaledHeight(float h, Vector3 s) => h * s.Y;

    private protected override void CheckSizes(Vector3 newScale)
    {
        Positive(ScaledRadius(radius, newScale), nameof(newScale));
        Positive(ScaledHeight(height, newScale), nameof(newScale));
    }

    private protected override void ApplySizes()
    {
        cylinder.Radius = ScaledRadius(radius, Scale);
        cylinder.Height = ScaledHeight(height, Scale);
    }
}
