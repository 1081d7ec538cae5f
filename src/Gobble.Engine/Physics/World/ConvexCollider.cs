using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

/// <summary>
/// A primitive collider placed at <see cref="Center"/>/<see cref="Rotation"/> in its body's frame. Its sizes
/// are its own; the shape in the world takes them times <see cref="Scale"/> (its object's world scale).
/// </summary>
public abstract class ConvexCollider : PhysicsCollider
{
    private Vector3 _center;
    private Quaternion _rotation;
    private Vector3 _scale;
    private readonly PhysicsBody _body;

    private protected ConvexCollider(PhysicsBody body, RigidBodyShape primitive, Vector3 center, Quaternion rotation, Vector3 scale)
        : base(body.World, body)
    {
        this._body = body;
        this._center = center;
        this._rotation = rotation;
        this._scale = scale;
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
        get => _center;
        set
        {
            if (_center == value) return;
            BeginChange();
            _center = value;
            EndChange();
        }
    }

    public Quaternion Rotation
    {
        get => Quaternion.Normalize(_rotation);
        set
        {
            BeginChange();
            _rotation = value;
            EndChange();
        }
    }

    /// <summary>Factor on every size of the collider (its object's world scale); the sizes themselves stay as given.</summary>
    public Vector3 Scale
    {
        get => _scale;
        set
        {
            CheckSizes(value);
            BeginChange();
            _scale = value;
            ApplySizes();
            EndChange();
        }
    }

    /// <summary>How the shape turns in the body's frame: <see cref="Rotation"/>, and for a capsule its axis.</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Normalize(_rotation);

    /// <summary>The rotation as it was given, normalised only where it is used, so a product with it is made once.</summary>
    private protected Quaternion GivenRotation => _rotation;

    /// <summary>Throws if a size of the collider at <paramref name="newScale"/> is not positive.</summary>
    private protected abstract void CheckSizes(Vector3 newScale);

    /// <summary>Gives the shape the sizes at the current scale (between the begin and end of a change).</summary>
    private protected abstract void ApplySizes();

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
        _body.AttachConvex(this);
        IsAttached = true;
        _body.UpdateMassInertia();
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
