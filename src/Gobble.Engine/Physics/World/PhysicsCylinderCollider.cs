using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>A cylinder along its local y axis.</summary>
public sealed class PhysicsCylinderCollider : ConvexCollider
{
    private readonly CylinderShape cylinder;

    internal PhysicsCylinderCollider(PhysicsBody body, float radius, float height, Vector3 center, Quaternion rotation)
        : this(body, new CylinderShape(Positive(height, nameof(height)), Positive(radius, nameof(radius))), center, rotation)
    {
    }

    private PhysicsCylinderCollider(PhysicsBody body, CylinderShape cylinder, Vector3 center, Quaternion rotation)
        : base(body, cylinder, center, rotation)
    {
        this.cylinder = cylinder;
    }

    public float Radius
    {
        get => cylinder.Radius;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            cylinder.Radius = value;
            EndChange();
        }
    }

    public float Height
    {
        get => cylinder.Height;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            cylinder.Height = value;
            EndChange();
        }
    }
}
