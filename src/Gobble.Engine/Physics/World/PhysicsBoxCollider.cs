/*
 * Keeps a Jitter2 box equal to an unscaled size times the collider's scale: _size holds the plain
 * value, CheckSizes tests a new scale against it, and ApplySizes writes the product to the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

public sealed class PhysicsBoxCollider : ConvexCollider
{
    private readonly BoxShape _box;
    private Vector3 _size;

    internal PhysicsBoxCollider(PhysicsBody body, Vector3 size, Vector3 center, Quaternion rotation, Vector3 scale)
        : this(body, new BoxShape(CheckSize(size * scale).ToJ()), center, rotation, scale)
    {
        this._size = size;
    }

    private PhysicsBoxCollider(PhysicsBody body, BoxShape box, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body, box, center, rotation, scale)
    {
        this._box = box;
    }

    /// <summary>Full edge lengths before <see cref="ConvexCollider.Scale"/>.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            // Checked before BeginChange, so a bad size throws with the field and the shape
            // untouched.
            CheckSize(value * Scale);
            BeginChange();
            _size = value;
            ApplySizes();
            EndChange();
        }
    }

    private protected override void CheckSizes(Vector3 newScale) => CheckSize(_size * newScale);

    private protected override void ApplySizes() => _box.Size = (_size * Scale).ToJ();

    /// <summary>
    /// Returns its argument so the constructor can check the size inside the expression that builds
    /// the shape.
    /// </summary>
    private static Vector3 CheckSize(Vector3 size)
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        return size;
    }
}
