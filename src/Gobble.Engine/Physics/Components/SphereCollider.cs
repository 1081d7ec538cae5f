using System.Numerics;

namespace Gobble.Engine.Physics;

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
