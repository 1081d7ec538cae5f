using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) one rigid body. Dynamic bodies write their
/// pose to the transform after each step; kinematic and static ones follow the transform when it
/// changed, and a kinematic body moved with <see cref="MovePosition"/> writes back where it landed.
/// </summary>
public sealed class RigidBody : Component
{
    // Settings until Awake; from then on the body holds them.
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private CollisionDetectionMode _collisionDetectionMode;
    private bool _moveRequested;
    private Vector3 _lastScale;
    internal PhysicsBody? body;
    private PhysicsSystem? _system;
    internal List<Collider> colliders = new();

    /// <summary>The body in the physics world; there from Awake on.</summary>
    public PhysicsBody Body => body is { IsValid: true } ? body : throw new InvalidOperationException($"The rigid body on '{name}' is not in the physics world (its object was never active).");

    private PhysicsBody? Live => body is { IsValid: true } ? body : null;

    public bool isKinematic
    {
        get => Live?.IsKinematic ?? _isKinematic;
        set
        {
            if (Live is { } body) body.IsKinematic = value;
            else _isKinematic = value;
        }
    }

    public bool useGravity
    {
        get => Live?.UseGravity ?? _useGravity;
        set
        {
            if (Live is { } body) body.UseGravity = value;
            else _useGravity = value;
        }
    }

    public float mass
    {
        get => Live?.Mass ?? _mass;
        set
        {
            if (Live is { } body) body.Mass = value;
            else if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            else _mass = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float linearDamping
    {
        get => Live?.LinearDamping ?? _linearDamping;
        set
        {
            if (Live is { } body) body.LinearDamping = value;
            else _linearDamping = PhysicsBody.CheckDamping(value);
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDamping
    {
        get => Live?.AngularDamping ?? _angularDamping;
        set
        {
            if (Live is { } body) body.AngularDamping = value;
            else _angularDamping = PhysicsBody.CheckDamping(value);
        }
    }

    /// <summary>Continuous applies to the body only while it is dynamic.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => Live is { } body ? ModeOf(body.ContinuousCollision) : _collisionDetectionMode;
        set
        {
            if (Live is { } body) body.ContinuousCollision = value == CollisionDetectionMode.Continuous;
            else _collisionDetectionMode = value;
        }
    }

    public Vector3 position => Live?.Position ?? transform.position;

    public Quaternion rotation => Live?.Rotation ?? transform.rotation;

    /// <summary>
    /// Where the body will stand after the next physics step: the target of a pending move, else where its object
    /// was put since the last step (the step starts by taking it there), else where it is.
    /// </summary>
    public Vector3 nextPosition => Live is not { } body ? transform.position
        : body.HasMoveTarget || !transform.physicsChanged ? body.NextPosition : transform.position;

    public Vector3 velocity
    {
        get => Live?.Velocity ?? Vector3.Zero;
        set => Body.Velocity = value;
    }

    public Vector3 angularVelocity
    {
        get => Live?.AngularVelocity ?? Vector3.Zero;
        set => Body.AngularVelocity = value;
    }

    public bool IsSleeping() => Live?.IsSleeping ?? true;

    public void WakeUp() => Live?.WakeUp();

    /// <summary>Moves the body to <paramref name="target"/> in the next physics step.</summary>
    public void MovePosition(Vector3 target)
    {
        Body.MovePosition(target);
        _moveRequested = true;
    }

    public void MoveRotation(Quaternion target)
    {
        Body.MoveRotation(target);
        _moveRequested = true;
    }

    /// <summary>A force acts during the next physics step only.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Body.AddForce(force, mode);

    public void AddTorque(Vector3 torque) => Body.AddTorque(torque);

    protected override void Awake()
    {
        _system = Physics.System;
        body = _system.World.CreateBody(_isKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Owner = this;
        body.SetPose(transform.position, transform.rotation);
        body.UseGravity = _useGravity;
        body.Mass = _mass;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.ContinuousCollision = _collisionDetectionMode == CollisionDetectionMode.Continuous;
        _lastScale = transform.lossyScale;
        transform.physicsChanged = false;
        _system.Add(this);

        // Colliders made before the body stood alone; they join it now.
        var found = new List<Collider>();
        sceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (Collider c in found)
        {
            if (c.GetComponentInParent<RigidBody>() == this) c.Rebind();
        }
    }

    protected override void OnDestroy()
    {
        _system?.Remove(this);
        if (Live is { } live) Keep(live);
        PhysicsBody? old = body;
        body = null;
        // After the engine was reset the world is gone and there is nothing to move.
        if (_system == null || _system.World.IsDisposed) return;
        // Its colliders stay in the world as static ones.
        var orphans = colliders.ToArray();
        colliders.Clear();
        foreach (Collider c in orphans)
        {
            if (c.IsAlive) c.Rebind();
        }
        old?.Destroy();
    }

    protected override void OnCloned(Component source)
    {
        // The copied fields are the source's settings from before its Awake; take its current ones.
        if (((RigidBody)source).Live is { } sourceBody) Keep(sourceBody);
        body = null;
        _system = null;
        colliders = new List<Collider>();
        _moveRequested = false;
    }

    /// <summary>Takes the settings back from a body that goes away (or that a clone copies).</summary>
    private void Keep(PhysicsBody from)
    {
        _isKinematic = from.IsKinematic;
        _useGravity = from.UseGravity;
        _mass = from.Mass;
        _linearDamping = from.LinearDamping;
        _angularDamping = from.AngularDamping;
        _collisionDetectionMode = ModeOf(from.ContinuousCollision);
    }

    private static CollisionDetectionMode ModeOf(bool continuous) =>
        continuous ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;

    internal void PullFromTransform()
    {
        if (Live is not { } body) return;
        Transform t = transform;
        if (t.physicsChanged)
        {
            t.physicsChanged = false;
            body.SetPose(t.position, t.rotation);
            Vector3 scale = t.lossyScale;
            if (scale != _lastScale)
            {
                _lastScale = scale;
                for (int i = 0; i < colliders.Count; i++) colliders[i].Refresh();
            }
        }
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncLayer();
    }

    internal void PushToTransform()
    {
        if (Live is not { } body) return;
        bool moved = body.Type == BodyType.Dynamic ? !body.IsSleeping : _moveRequested;
        _moveRequested = false;
        if (!moved) return;
        Transform t = transform;
        t.position = body.Position;
        t.rotation = body.Rotation;
        t.physicsChanged = false;
    }
}
