using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

/// <summary>
/// A rigid body in a <see cref="PhysicsWorld"/>. Its <see cref="Position"/> is the pose origin (where
/// the scene object sits); the Jitter2 body underneath sits on the centre of mass, since Jitter2
/// rotates bodies about their position.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> _colliders = new();
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> ShapeScratch = new();
    private Vector3 _centerOfMass;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private int _meshColliderCount;
    private bool _continuousCollision;

    private bool _hasMoveTarget;
    private Vector3 _moveTarget;
    private bool _hasRotateTarget;
    private Quaternion _rotateTarget;
    private bool _moveQueued;

    internal PhysicsBody(PhysicsWorld world, BodyType type)
    {
        World = world;
        J = world.J.CreateRigidBody();
        JitterWarmup.Prepare(J);
        J.Tag = this;
        J.MotionType = ToMotion(type);
        J.SetMassInertia(_mass);
        world.HookBody(J);
        ApplyDamping(world.StepLength);
    }

    internal JBody J { get; }

    public PhysicsWorld World { get; }

    public bool IsValid { get; private set; } = true;

    /// <summary>Free slot for the owner (the rigid-body component).</summary>
    public object? Owner { get; set; }

    public IReadOnlyList<PhysicsCollider> Colliders => _colliders;

    public BodyType Type
    {
        get => J.MotionType switch
        {
            MotionType.Static => BodyType.Static,
            MotionType.Kinematic => BodyType.Kinematic,
            _ => BodyType.Dynamic,
        };
        set
        {
            ThrowIfDestroyed();
            if (value == Type) return;
            if (value == BodyType.Dynamic && _meshColliderCount > 0)
            {
                throw new InvalidOperationException("A body with a mesh collider cannot be dynamic; make it kinematic or static.");
            }
            World.ReinsertShapes(this, ToMotion(value));
            if (value == BodyType.Dynamic)
            {
                // Leftover kinematic motion would fling the body.
                J.Velocity = JVector.Zero;
                J.AngularVelocity = JVector.Zero;
                J.SetMassInertia(_mass);
            }
            if (value != BodyType.Static) J.SetActivationState(true);
            J.EnableCcd = _continuousCollision && value == BodyType.Dynamic;
        }
    }

    public bool IsKinematic
    {
        get => J.MotionType == MotionType.Kinematic;
        set
        {
            if (Type == BodyType.Static) throw new InvalidOperationException("A static body has no kinematic flag.");
            Type = value ? BodyType.Kinematic : BodyType.Dynamic;
        }
    }

    public bool UseGravity
    {
        get => J.AffectedByGravity;
        set => J.AffectedByGravity = value;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            _mass = value;
            UpdateMassInertia();
        }
    }

    /// <summary>Share of linear velocity lost per second (velocity × e^(−d·t)), whatever the step length.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = CheckDamping(value);
            ApplyDamping(World.StepLength);
        }
    }

    /// <summary>Like <see cref="LinearDamping"/>, for angular velocity.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = CheckDamping(value);
            ApplyDamping(World.StepLength);
        }
    }

    /// <summary>Swept contacts, so fast bodies do not pass through the thin ground; in force only while the body is dynamic.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            J.EnableCcd = value && J.MotionType == MotionType.Dynamic;
        }
    }

    public float Friction
    {
        get => J.Friction;
        set => J.Friction = value;
    }

    public float Restitution
    {
        get => J.Restitution;
        set => J.Restitution = value;
    }

    /// <summary>Centre of mass in the body's own frame, from the volumes of its colliders.</summary>
    public Vector3 CenterOfMass => _centerOfMass;

    public Vector3 Position
    {
        get => J.Position.ToNumerics() - Vector3.Transform(_centerOfMass, J.Orientation.ToNumerics());
        set
        {
            ThrowIfDestroyed();
            J.Position = (value + Vector3.Transform(_centerOfMass, J.Orientation.ToNumerics())).ToJ();
        }
    }

    public Quaternion Rotation
    {
        get => J.Orientation.ToNumerics();
        set
        {
            ThrowIfDestroyed();
            Vector3 pose = Position;
            Quaternion q = Quaternion.Normalize(value);
            J.Orientation = q.ToJ();
            J.Position = (pose + Vector3.Transform(_centerOfMass, q)).ToJ();
        }
    }

    /// <summary>Sets position and rotation at once (one broad-phase update instead of two).</summary>
    public void SetPose(Vector3 position, Quaternion rotation)
    {
        ThrowIfDestroyed();
        Quaternion q = Quaternion.Normalize(rotation);
        J.Orientation = q.ToJ();
        J.Position = (position + Vector3.Transform(_centerOfMass, q)).ToJ();
    }

    /// <summary>Velocity of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => J.Velocity.ToNumerics();
        set
        {
            if (J.MotionType == MotionType.Static) throw new InvalidOperationException("A static body has no velocity.");
            J.Velocity = value.ToJ();
        }
    }

    public Vector3 AngularVelocity
    {
        get => J.AngularVelocity.ToNumerics();
        set
        {
            if (J.MotionType == MotionType.Static) throw new InvalidOperationException("A static body has no velocity.");
            J.AngularVelocity = value.ToJ();
        }
    }

    public bool IsSleeping => !J.IsActive;

    public void WakeUp() => J.SetActivationState(true);

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step. A kinematic body gets the
    /// velocity that lands it there in that one step, so it pushes what it meets on the way; any
    /// other body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        ThrowIfDestroyed();
        if (J.MotionType != MotionType.Kinematic)
        {
            Position = target;
            return;
        }
        _moveTarget = target;
        _hasMoveTarget = true;
        QueueMove();
    }

    /// <summary>Where the body will stand after the next step: the pending move target, else where it is.</summary>
    public Vector3 NextPosition => _hasMoveTarget ? _moveTarget : Position;

    public bool HasMoveTarget => _hasMoveTarget;

    /// <summary>Rotation counterpart of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion target)
    {
        ThrowIfDestroyed();
        if (J.MotionType != MotionType.Kinematic)
        {
            Rotation = target;
            return;
        }
        _rotateTarget = Quaternion.Normalize(target);
        _hasRotateTarget = true;
        QueueMove();
    }

    /// <summary>Forces last for the next step only, as Jitter2 clears them after each step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        ThrowIfDestroyed();
        if (J.MotionType != MotionType.Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                J.AddForce(force.ToJ(), true);
                break;
            case ForceMode.Acceleration:
                J.AddForce((force * _mass).ToJ(), true);
                break;
            case ForceMode.Impulse:
                J.Velocity += (force / _mass).ToJ();
                J.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                J.Velocity += force.ToJ();
                J.SetActivationState(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    public void AddTorque(Vector3 torque)
    {
        ThrowIfDestroyed();
        if (J.MotionType != MotionType.Dynamic) return;
        J.Torque += torque.ToJ();
        J.SetActivationState(true);
    }

    // ---- colliders

    // A scale multiplies the sizes given (an object's world scale); the collider keeps both.

    public PhysicsBoxCollider AddBox(Vector3 size, Vector3 center = default, Quaternion? rotation = null, Vector3? scale = null)
        => new(this, size, center, rotation ?? Quaternion.Identity, scale ?? Vector3.One);

    public PhysicsSphereCollider AddSphere(float radius, Vector3 center = default, Vector3? scale = null)
        => new(this, radius, center, scale ?? Vector3.One);

    public PhysicsCapsuleCollider AddCapsule(float radius, float height, int direction = 1, Vector3 center = default, Quaternion? rotation = null, Vector3? scale = null)
        => new(this, radius, height, direction, center, rotation ?? Quaternion.Identity, scale ?? Vector3.One);

    public PhysicsCylinderCollider AddCylinder(float radius, float height, Vector3 center = default, Quaternion? rotation = null, Vector3? scale = null)
        => new(this, radius, height, center, rotation ?? Quaternion.Identity, scale ?? Vector3.One);

    public PhysicsMeshCollider AddMesh() => new(this);

    /// <summary>Removes the body, its colliders and all their contacts.</summary>
    public void Destroy()
    {
        if (!IsValid) return;
        if (World.IsDisposed)
        {
            IsValid = false;
            return;
        }
        for (int i = _colliders.Count - 1; i >= 0; i--) _colliders[i].Destroy();
        World.DestroyBody(this);
        IsValid = false;
    }

    // ---- internals used by colliders and the world

    internal void AddCollider(PhysicsCollider collider)
    {
        ThrowIfDestroyed();
        if (collider is PhysicsMeshCollider)
        {
            if (J.MotionType == MotionType.Dynamic)
            {
                throw new InvalidOperationException("A mesh collider needs a static or kinematic body.");
            }
            _meshColliderCount++;
        }
        _colliders.Add(collider);
    }

    internal void RemoveCollider(PhysicsCollider collider)
    {
        if (!_colliders.Remove(collider)) return;
        if (collider is PhysicsMeshCollider) _meshColliderCount--;
        if (IsValid) UpdateMassInertia();
    }

    /// <summary>Attaches a convex part at its place relative to the current centre of mass.</summary>
    internal void AttachConvex(ConvexCollider collider)
    {
        collider.Part.Translation = (collider.Center - _centerOfMass).ToJ();
        collider.Part.Transformation = JitterMath.ToMatrix(collider.ShapeRotation);
        World.AttachShape(J, collider.Part, collider);
    }

    /// <summary>Recentres the body on the centre of mass of its convex colliders, then resets mass and inertia.</summary>
    internal void UpdateMassInertia()
    {
        Vector3 com = Vector3.Zero;
        if (_meshColliderCount == 0)
        {
            float total = 0f;
            Vector3 weighted = Vector3.Zero;
            foreach (PhysicsCollider c in _colliders)
            {
                if (c is not ConvexCollider convex || !convex.IsValid) continue;
                float volume = convex.Volume;
                total += volume;
                weighted += volume * convex.Center;
            }
            if (total > 0f) com = weighted / total;
        }

        if (Vector3.DistanceSquared(com, _centerOfMass) > 1e-12f)
        {
            Vector3 pose = Position;
            _centerOfMass = com;
            foreach (PhysicsCollider c in _colliders)
            {
                if (c is not ConvexCollider convex || !convex.IsAttached) continue;
                World.DetachShape(convex.Part, convex);
                AttachConvex(convex);
            }
            Position = pose;
        }

        if (_meshColliderCount == 0) J.SetMassInertia(_mass);
    }

    internal void ApplyDamping(float dt)
    {
        J.Damping = (JitterMath.DampingFactor(_linearDamping, dt), JitterMath.DampingFactor(_angularDamping, dt));
    }

    private void QueueMove()
    {
        if (_moveQueued) return;
        _moveQueued = true;
        World.QueueMove(this);
    }

    internal void BeginMove(float dt)
    {
        if (!IsValid || J.MotionType != MotionType.Kinematic)
        {
            _hasMoveTarget = _hasRotateTarget = false;
            return;
        }
        float inv = 1f / dt;
        Quaternion q = J.Orientation.ToNumerics();
        Quaternion targetRot = _hasRotateTarget ? _rotateTarget : q;
        if (_hasRotateTarget)
        {
            Quaternion delta = Quaternion.Normalize(targetRot * Quaternion.Conjugate(q));
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            Vector3 omega = Vector3.Zero;
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                omega = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle * inv);
            }
            J.AngularVelocity = omega.ToJ();
        }
        if (_hasMoveTarget)
        {
            // The centre of mass must land where the target pose puts it.
            Vector3 targetCom = _moveTarget + Vector3.Transform(_centerOfMass, targetRot);
            J.Velocity = ((targetCom - J.Position.ToNumerics()) * inv).ToJ();
        }
        else if (_hasRotateTarget && _centerOfMass != Vector3.Zero)
        {
            Vector3 pose = Position;
            Vector3 targetCom = pose + Vector3.Transform(_centerOfMass, targetRot);
            J.Velocity = ((targetCom - J.Position.ToNumerics()) * inv).ToJ();
        }
    }

    internal void EndMove()
    {
        _moveQueued = false;
        if (!IsValid) return;
        if (J.MotionType == MotionType.Kinematic)
        {
            // A move lasts one step; without a new request the body stays where it landed.
            if (_hasMoveTarget || _hasRotateTarget) J.Velocity = JVector.Zero;
            if (_hasRotateTarget) J.AngularVelocity = JVector.Zero;
        }
        _hasMoveTarget = _hasRotateTarget = false;
    }

    internal static float CheckDamping(float value)
    {
        if (value < 0f || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be finite and not negative.");
        return value;
    }

    internal void Invalidate() => IsValid = false;

    internal void ThrowIfDestroyed()
    {
        if (!IsValid) throw new ObjectDisposedException(nameof(PhysicsBody), "The body has been destroyed.");
    }

    private static MotionType ToMotion(BodyType type) => type switch
    {
        BodyType.Static => MotionType.Static,
        BodyType.Kinematic => MotionType.Kinematic,
        BodyType.Dynamic => MotionType.Dynamic,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
