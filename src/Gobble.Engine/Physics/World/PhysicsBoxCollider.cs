using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

public sealed class PhysicsBoxCollider : ConvexCollider
{
    private readonly BoxShape box;
    private Vector3 size;

    internal PhysicsBoxCollider(PhysicsBody body, Vector3 size, Vector3 center, Quaternion rotation, Vector3 scale)
        : this(body, new BoxShape(CheckSize(size * scale).ToJ()), center, rotation, scale)
    {
        this.size = size;
    }

    private PhysicsBoxCollider(PhysicsBody body, BoxShape box, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body, box, center, rotation, scale)
    {
        this.box = box;
    }

    /// <summary>Full edge lengths before <see cref="ConvexCollider.Scale"/>.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            CheckSize(value * Scale);
            BeginChange();
            size = value;
            ApplySizes();
            EndChange();
        }
    }

    private protected override void CheckSizes(Vector3 newScale) => CheckSize(size * newScale);

    private protected override void ApplySizes() => box.Size = (size * Scale).ToJ();

    private static Vector3 CheckSize(Vector3 size)
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        return size;
    }
}
