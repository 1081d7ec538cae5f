/*
 * Keeps a capsule's axis in the world collider while that is live and in the component's field
 * otherwise, handing sizes and scale over separately.
 */
namespace Gobble.Engine.Physics;

/// <summary>A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    private int _direction = 1;

    private PhysicsCapsuleCollider? LiveCapsule => Live as PhysicsCapsuleCollider;

    public int direction
    {
        get => LiveCapsule?.Direction ?? _direction;
        set
        {
            PhysicsCapsuleCollider.AxisRotation(value); // refuses a bad axis before anything changes
            // Only one copy is written: while the capsule is live the field goes stale until Keep
            // refreshes it.
            if (LiveCapsule is { } capsule) capsule.Direction = value;
            else _direction = value;
        }
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddCapsule(_radius, _height, _direction, p.Center, p.Rotation, p.Scale);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var capsule = (PhysicsCapsuleCollider)collider;
        // Radius, height and direction are not sent again, because the live capsule already holds
        // them and only the placement follows the transform.
        capsule.Scale = p.Scale;
        capsule.Center = p.Center;
        capsule.Rotation = p.Rotation;
    }

    private protected override void Keep(PhysicsCollider collider)
    {
        base.Keep(collider);
        if (collider is PhysicsCapsuleCollider capsule) _direction = capsule.Direction;
    }
}
