using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>
/// Base of the collider components. A collider joins the rigid body on its object or an ancestor,
/// or stands alone as a static collider that follows its transform. Its layer is its object's
/// layer; <see cref="includeLayers"/> adds layers it touches whatever the layer matrix says.
/// Notifications go to the components on its object, and on the rigid body's object if that is another.
/// </summary>
public abstract class Collider : Component, IPhysicsEvents
{
    private bool _isTrigger;
    private uint _includeLayers;
    private PhysicsCollider? _handle;
    private PhysicsBody? _ownBody;
    private RigidBody? _rigid;
    private PhysicsSystem? _system;

    // Scratch lists per thread: engine contexts on other threads send callbacks of their own.
    [ThreadStatic] private static Stack<List<ITriggerHandler>>? _triggerLists;
    [ThreadStatic] private static Stack<List<ICollisionHandler>>? _collisionLists;
    private static Stack<List<ITriggerHandler>> TriggerLists => _triggerLists ??= new();
    private static Stack<List<ICollisionHandler>> CollisionLists => _collisionLists ??= new();

    /// <summary>The collider in the physics world; there from Awake on.</summary>
    public PhysicsCollider Handle => _handle is { IsValid: true } ? _handle : throw new InvalidOperationException($"The collider on '{name}' is not in the physics world (its object was never active).");

    /// <summary>
    /// The collider in the physics world, which holds the settings from Awake on; before that (and after
    /// it is gone) the component's own fields hold them.
    /// </summary>
    private protected PhysicsCollider? Live => _handle is { IsValid: true } ? _handle : null;

    public RigidBody? attachedRigidbody => _rigid;

    public bool isTrigger
    {
        get => Live?.IsTrigger ?? _isTrigger;
        set
        {
            if (Live is { } c) c.IsTrigger = value;
            else _isTrigger = value;
        }
    }

    /// <summary>Extra contact layers as a bit mask (bit n = layer n).</summary>
    public uint includeLayers
    {
        get => Live?.ExtraContactLayers ?? _includeLayers;
        set
        {
            if (Live is { } c) c.ExtraContactLayers = value;
            else _includeLayers = value;
        }
    }

    /// <summary>World bounds of the collider.</summary>
    public Aabb bounds => Handle.WorldBounds;

    protected override void Awake() => Bind();

    protected override void OnEnable()
    {
        if (_handle is { IsValid: true }) _handle.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (_handle is { IsValid: true }) _handle.Enabled = false;
    }

    protected override void OnDestroy() => Unbind();

    protected override void OnCloned(Component source)
    {
        // The copied fields are the source's settings from before its Awake; take its current ones.
        if (((Collider)source).Live is { } sourceCollider) Keep(sourceCollider);
        _handle = null;
        _ownBody = null;
        _rigid = null;
        _system = null;
    }

    /// <summary>Makes the world collider for this component on <paramref name="body"/>, placed and sized from the transform.</summary>
    private protected abstract PhysicsCollider Create(PhysicsBody body, in Placement placement);

    /// <summary>Re-applies the place and scale from the transform to the existing world collider.</summary>
    private protected abstract void Apply(PhysicsCollider collider, in Placement placement);

    /// <summary>Takes the settings back from a world collider that goes away (or that a clone copies).</summary>
    private protected virtual void Keep(PhysicsCollider collider)
    {
        _isTrigger = collider.IsTrigger;
        _includeLayers = collider.ExtraContactLayers;
    }

    /// <summary>Where the collider sits in its body's frame, and the world scale its sizes take.</summary>
    private protected readonly struct Placement(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        public Vector3 Center { get; } = center;
        public Quaternion Rotation { get; } = rotation;
        public Vector3 Scale { get; } = new(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
    }

    private protected virtual Vector3 LocalCenter => Vector3.Zero;

    private Placement Place()
    {
        Transform own = transform;
        if (_rigid == null)
        {
            // A static collider's body sits on its own transform.
            return new Placement(LocalCenter * own.lossyScale, Quaternion.Identity, own.lossyScale);
        }
        Transform bt = _rigid.transform;
        Quaternion inv = Quaternion.Inverse(bt.rotation);
        Vector3 center = Vector3.Transform(own.TransformPoint(LocalCenter) - bt.position, inv);
        return new Placement(center, Quaternion.Normalize(inv * own.rotation), own.lossyScale);
    }

    internal void Bind()
    {
        // A rigid body woken before its child colliders binds them; their own Awake then has nothing to do.
        if (_handle is { IsValid: true }) return;
        _system = Physics.System;
        _rigid = GetComponentInParent<RigidBody>();
        if (_rigid is { body: null }) _rigid = null;
        PhysicsBody target;
        if (_rigid != null)
        {
            target = _rigid.body!;
        }
        else
        {
            _ownBody = _system.World.CreateBody(BodyType.Static);
            _ownBody.Owner = this;
            _ownBody.SetPose(transform.position, transform.rotation);
            _system.Add(this);
            target = _ownBody;
        }
        _handle = Create(target, Place());
        _handle.Owner = this;
        _handle.Events = this;
        _handle.Layer = sceneObject.layer;
        _handle.ExtraContactLayers = _includeLayers;
        _handle.IsTrigger = _isTrigger;
        _handle.Enabled = isActiveAndEnabled;
        _rigid?.colliders.Add(this);
        transform.physicsChanged = false;
    }

    /// <summary>Moves the collider to another body (a rigid body appeared or went); pair switches come along.</summary>
    internal void Rebind()
    {
        var partners = new List<PhysicsCollider>();
        if (_handle != null && _system != null && !_system.World.IsDisposed) _system.World.GetIgnoredPartners(_handle, partners);
        bool enabledNow = isActiveAndEnabled;
        Unbind();
        Bind();
        if (_handle == null) return;
        _handle.Enabled = enabledNow;
        foreach (PhysicsCollider partner in partners)
        {
            if (partner.IsValid) _handle.World.IgnoreCollision(_handle, partner, true);
        }
    }

    private void Unbind()
    {
        if (_handle == null) return;
        if (_handle.IsValid) Keep(_handle);
        _rigid?.colliders.Remove(this);
        _handle.Destroy();
        _handle = null;
        if (_ownBody != null)
        {
            _system?.Remove(this);
            _ownBody.Destroy();
            _ownBody = null;
        }
        _rigid = null;
    }

    /// <summary>Call after the centre or the transform changed: re-places the world collider.</summary>
    private protected void Changed()
    {
        if (Live is { } c) Apply(c, Place());
    }

    internal void Refresh() => Changed();

    internal void SyncLayer()
    {
        if (_handle is { IsValid: true } && _handle.Layer != sceneObject.layer) _handle.Layer = sceneObject.layer;
    }

    internal void PullStaticFromTransform()
    {
        SyncLayer();
        if (_ownBody == null) return;
        Transform t = transform;
        if (!t.physicsChanged) return;
        t.physicsChanged = false;
        _ownBody.SetPose(t.position, t.rotation);
        Changed();
    }

    // ---- notifications

    void IPhysicsEvents.OnTriggerEnter(PhysicsCollider self, PhysicsCollider other)
    {
        if (other.Owner is Collider c) SendTrigger(c, enter: true);
    }

    void IPhysicsEvents.OnTriggerExit(PhysicsCollider self, PhysicsCollider other)
    {
        if (other.Owner is Collider c) SendTrigger(c, enter: false);
    }

    void IPhysicsEvents.OnCollisionEnter(PhysicsCollider self, in ContactInfo contact)
    {
        if (contact.Other.Owner is not Collider c) return;
        var collision = new Collision(c, contact.Point, contact.Normal, contact.RelativeVelocity);
        List<ICollisionHandler> list = CollisionLists.Count > 0 ? CollisionLists.Pop() : new List<ICollisionHandler>();
        sceneObject.GetComponents(list);
        if (_rigid != null && _rigid.sceneObject != sceneObject) _rigid.sceneObject.GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Component { finished: true }) continue;
            try { list[i].OnCollisionEnter(collision); }
            catch (Exception e) { GameCode.Report(e, list[i], "OnCollisionEnter"); }
        }
        list.Clear();
        CollisionLists.Push(list);
    }

    private void SendTrigger(Collider other, bool enter)
    {
        List<ITriggerHandler> list = TriggerLists.Count > 0 ? TriggerLists.Pop() : new List<ITriggerHandler>();
        sceneObject.GetComponents(list);
        if (_rigid != null && _rigid.sceneObject != sceneObject) _rigid.sceneObject.GetComponents(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Component { finished: true }) continue;
            try
            {
                if (enter) list[i].OnTriggerEnter(other);
                else list[i].OnTriggerExit(other);
            }
            catch (Exception e) { GameCode.Report(e, list[i], enter ? "OnTriggerEnter" : "OnTriggerExit"); }
        }
        list.Clear();
        TriggerLists.Push(list);
    }
}
