using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>
/// One collider: one or more Jitter2 shapes that share a layer, contact layers, trigger flag and
/// per-pair switches. The collider's identity (not its shapes) is what switches refer to, so
/// replacing the shapes keeps every switch in force.
/// </summary>
public abstract class PhysicsCollider
{
    private int _layer;
    private uint _extraContactLayers;
    private bool _isTrigger;
    private bool _enabled = true;

    internal readonly List<RigidBodyShape> attachedShapes = new();

    protected PhysicsCollider(PhysicsWorld world, PhysicsBody? body)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Body = body;
        Id = world.NextColliderId();
        world.RegisterCollider(this);
    }

    public PhysicsWorld World { get; }

    /// <summary>The body the collider's shapes sit on; null for colliders spread over several bodies.</summary>
    public PhysicsBody? Body { get; }

    public int Id { get; }

    /// <summary>False once the collider is destroyed.</summary>
    public bool IsValid { get; private set; } = true;

    /// <summary>Free slot for the owner (the collider component).</summary>
    public object? Owner { get; set; }

    public IPhysicsEvents? Events { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            World.OnContactRulesChanged(this);
        }
    }

    /// <summary>Layer bits this collider touches whatever the layer matrix says.</summary>
    public uint ExtraContactLayers
    {
        get => _extraContactLayers;
        set
        {
            if (_extraContactLayers == value) return;
            _extraContactLayers = value;
            World.OnContactRulesChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World.OnTriggerFlagChanged(this);
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnContactRulesChanged(this);
            if (value) WakeBodies();
        }
    }

    /// <summary>World-space bounds of all the collider's shapes (empty box at the origin when it has none).</summary>
    public Aabb WorldBounds
    {
        get
        {
            if (attachedShapes.Count == 0) return default;
            JBoundingBox box = attachedShapes[0].WorldBoundingBox;
            for (int i = 1; i < attachedShapes.Count; i++)
            {
                JBoundingBox other = attachedShapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, other, out box);
            }
            return new Aabb(box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    public void Destroy()
    {
        if (!IsValid) return;
        if (World.IsDisposed)
        {
            IsValid = false;
            return;
        }
        DetachAll();
        IsValid = false;
        World.UnregisterCollider(this);
        OnDestroyed();
    }

    internal void Invalidate() => IsValid = false;

    protected virtual void OnDestroyed()
    {
        Body?.RemoveCollider(this);
    }

    internal abstract void DetachAll();

    internal virtual void WakeBodies()
    {
        foreach (RigidBodyShape shape in attachedShapes)
        {
            if (shape.RigidBody is { MotionType: not Jitter2.Dynamics.MotionType.Static } rb) rb.SetActivationState(true);
        }
    }

    protected void ThrowIfDestroyed()
    {
        if (!IsValid) throw new ObjectDisposedException(GetType().Name, "The collider has been destroyed.");
    }

    public override string ToString() => $"{GetType().Name}#{Id} (layer {_layer})";
}
