/*
 * Keeps a radius and a height that live in the physics shape while there is one, and in the fields
 * otherwise. Keep copies the shape's values back, so sizes set on a live shape outlast it.
 */
namespace Gobble.Engine.Physics;

/// <summary>A primitive with a radius and a height along an axis (capsule, cylinder).</summary>
public abstract class RoundCollider : PrimitiveCollider
{
    private protected float _radius = 0.5f;
    private protected float _height = 2f;

    private IRoundShape? LiveShape => Live as IRoundShape;

    public float radius
    {
        get => LiveShape?.Radius ?? _radius;
        set
        {
            if (LiveShape is { } shape) shape.Radius = value;
            else _radius = value;
        }
    }

    public float height
    {
        get => LiveShape?.Height ?? _height;
        set
        {
            if (LiveShape is { } shape) shape.Height = value;
            else _height = value;
        }
    }

    private protected override void Keep(PhysicsCollider collider)
    {
        base.Keep(collider);
        // A collider without a round shape leaves the stored sizes as they were.
        if (collider is not IRoundShape shape) return;
        _radius = shape.Radius;
        _height = shape.Height;
    }
}
