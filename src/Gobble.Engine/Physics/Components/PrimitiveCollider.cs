using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>A primitive collider placed at <see cref="center"/> in its object's local space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private protected Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    private protected override Vector3 LocalCenter => _center;
}
