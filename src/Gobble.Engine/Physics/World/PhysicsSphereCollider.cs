using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

public sealed class PhysicsSphereCollider : ConvexCollider
{
    private readonly SphereShape sphere;

    internal PhysicsSphereCollider(PhysicsBody body, float radius, Vector3 center)
        : this(body, new SphereShape(Positive(radius, nameof(radius))), center)
    {
    }

    private PhysicsSphereCollider(PhysicsBody body, SphereShape sphere, Vector3 center)
        : base(body, sphere, center, Quaternion.Identity)
    {
        this.sphere = sphere;
    }

    public float Radius
    {
        get => sphere.Radius;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            sphere.Radius = value;
            EndChange();
        }
    }
}
