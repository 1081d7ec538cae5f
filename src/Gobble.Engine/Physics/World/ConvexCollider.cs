using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>A primitive collider placed at <see cref="Center"/>/<see cref="Rotation"/> in its body's frame.</summary>
public abstract class ConvexCollider : PhysicsCollider
{
    private Vector3 center;
    private Quaternion rotation;
    private readonly PhysicsBody body;

    private protected ConvexCollider(PhysicsBody body, RigidBodyShape primitive, Vector3 center, Quaternion rotation)
        : base(body.World, body)
    {
        this.body = body;
        this.center = center;
        this.rotation = Quaternion.Normalize(rotation);
        Part = new ConvexPart(this, primitive);
        body.AddCollider(this);
        body.AttachConvex(this);
        IsAttached = true;
        body.UpdateMassInertia();
    }

    internal ConvexPart Part { get; }

    internal bool IsAttached { get; private set; }

    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            BeginChange();
            center = value;
            EndChange();
        }
    }

    public Quaternion Rotation
    {
        get => rotation;
        set
        {
            BeginChange();
            rotation = Quaternion.Normalize(value);
            EndChange();
        }
    }

    private protected void SetRotationField(Quaternion value) => rotation = Quaternion.Normalize(value);

    /// <summary>Volume of the primitive, the weight of this collider in the body's centre of mass.</summary>
    internal float Volume
    {
        get
        {
            Part.OriginalShape.CalculateMassInertia(out _, out _, out float m);
            return m;
        }
    }

    /// <summary>Takes the shape out of the world while its size changes; contacts with it are dropped.</summary>
    private protected void BeginChange()
    {
        ThrowIfDestroyed();
        if (!IsAttached) return;
        World.DetachShape(Part, this);
        IsAttached = false;
    }

    private protected void EndChange()
    {
        body.AttachConvex(this);
        IsAttached = true;
        body.UpdateMassInertia();
        WakeBodies();
    }

    internal override void DetachAll()
    {
        if (!IsAttached) return;
        World.DetachShape(Part, this);
        IsAttached = false;
    }

    private protected static float Positive(float value, string name)
    {
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a positive size.");
        return value;
    }
}
