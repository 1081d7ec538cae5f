/*
 * Sphere component whose radius is read from and written to the live physics sphere, or to a field
 * while there is none. Create hands the field to a new sphere, and Keep saves the sphere's radius
 * back.
 */
namespace Gobble.Engine.Physics;

public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    private PhysicsSphereCollider? LiveSphere => Live as PhysicsSphereCollider;

    public float radius
    {
        get => LiveSphere?.Radius ?? _radius;
        set
        {
            if (LiveSphere is { } sphere) sphere.Radius = value;
            else _radius = value;
        }
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) => body.AddSphere(_radius, p.Center, p.Scale);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var sphere = (PhysicsSphereCollider)collider;
        // The radius stays untouched here; only scale and centre follow the placement.
        sphere.Scale = p.Scale;
        sphere.Center = p.Center;
    }

    private protected override void Keep(PhysicsCollider collider)
    {
        base.Keep(collider);
        if (collider is PhysicsSphereCollider sphere) _radius = sphere.Radius;
    }
}
