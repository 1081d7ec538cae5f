namespace Gobble.Engine.Physics;

/// <summary>A primitive with a radius and a height along an axis (capsule, cylinder).</summary>
public abstract class RoundCollider : PrimitiveCollider
{
    private protected float _radius = 0.5f;
    private protected float _height = 2f;

    public float radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float height
    {
        get => _height;
        set { _height = value; Changed(); }
    }
}
