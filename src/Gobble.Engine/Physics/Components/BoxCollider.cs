/*
 * Keeps a box's unscaled size in the world collider while that is live and in the component's own
 * field otherwise, so the size property reads and writes whichever copy is current.
 */
using System.Numerics;

namespace Gobble.Engine.Physics;

public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    private PhysicsBoxCollider? LiveBox => Live as PhysicsBoxCollider;

    public Vector3 size
    {
        get => LiveBox?.Size ?? _size;
        set
        {
            if (LiveBox is { } box) box.Size = value;
            else _size = value;
        }
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddBox(_size, p.Center, p.Rotation, p.Scale);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var box = (PhysicsBoxCollider)collider;
        box.Scale = p.Scale;
        box.Center = p.Center;
        box.Rotation = p.Rotation;
    }

    /// <summary>
    /// Runs before the world box is destroyed or cloned from; without it, a size set while live
    /// would be lost.
    /// </summary>
    private protected override void Keep(PhysicsCollider collider)
    {
        base.Keep(collider);
        if (collider is PhysicsBoxCollider box) _size = box.Size;
    }
}
