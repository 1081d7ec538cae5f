using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

public sealed class PhysicsBoxCollider : ConvexCollider
{
    private readonly BoxShape box;

    internal PhysicsBoxCollider(PhysicsBody body, Vector3 size, Vector3 center, Quaternion rotation)
        : this(body, new BoxShape(CheckSize(size).ToJ()), center, rotation)
    {
    }

    private PhysicsBoxCollider(PhysicsBody body, BoxShape box, Vector3 center, Quaternion rotation)
        : base(body, box, center, rotation)
    {
        this.box = box;
    }

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size
    {
        get => box.Size.ToNumerics();
        set
        {
            CheckSize(value);
            BeginChange();
            box.Size = value.ToJ();
            EndChange();
        }
    }

    private static Vector3 CheckSize(Vector3 size)
    {
        Positive(size.X, nameof(size));
        Positive(size.Y, nameof(size));
        Positive(size.Z, nameof(size));
        return size;
    }
}
