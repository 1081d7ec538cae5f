using System.Numerics;

namespace Gobble.Engine.Physics;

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
