/*
 * Wraps Jitter2's box, sphere, capsule and cylinder as colliders placed in a body's frame. The
 * base constructor registers the collider with its body, attaches the shape and has the body
 * recompute its mass. Later edits check their input, call BeginChange to take the shape out of the
 * world, write the new values and call EndChange to put it back. An edit that skipped this pair
 * would leave the world and the body's mass with the old shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>A primitive collider placed at <see cref="Center"/>/<see cref="Rotation"/> in its body's frame.</summary>
public abstract class ConvexCollider : PhysicsCollider
{
    private Vector3 center;
    private Quaternion rotation;
    private readonly PhysicsBody body;

    /// <summary>
    /// Runs before the derived constructors set their own fields, so whatever the body calls back
    /// during attachment can rely on Part, centre and rotation but not on fields such as box or
    /// capsule.
    /// </summary>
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
            // Setting the same centre again returns early, which spares the detach and keeps
            // existing contacts.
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

    /// <summary>
    /// Only writes the field, for callers already between BeginChange and EndChange; the Rotation
    /// setter would run a second detach and attach.
    /// </summary>
    private protected void SetRotationField(Quaternion value) => rotation = Quaternion.Normalize(value);

    /// <summary>Volume of the primitive, the weight of this collider in the body's centre of mass.</summary>
    internal float Volume
    {
        get
        {
            // Jitter2 computes a primitive's mass at unit density, so mass equals volume: a 2 by 1
            // by 3 box gives 6. The untransformed shape is asked, as the placement does not alter
            // volume.
            Part.OriginalShape.CalculateMassInertia(out _, out _, out float m);
            return m;
        }
    }

    /// <summary>Takes the shape out of the world while its size changes; contacts with it are dropped.</summary>
    private protected void BeginChange()
    {
        ThrowIfDestroyed();
        // A shape that is already out of the world is not detached twice.
        if (!IsAttached) return;
        World.DetachShape(Part, this);
        IsAttached = false;
    }

    /// <summary>
    /// Attaches with the new values first, then recomputes the mass from them, and wakes bodies so
    /// that sleeping ones react to the changed shape.
    /// </summary>
    private protected void EndChange()
    {
        body.AttachConvex(this);
        IsAttached = true;
        body.UpdateMassInertia();
        WakeBodies();
    }

    /// <summary>
    /// Unlike BeginChange, this neither throws on a destroyed collider nor expects an EndChange; a
    /// second call does nothing.
    /// </summary>
    internal override void DetachAll()
    {
        if (!IsAttached) return;
        World.DetachShape(Part, this);
        IsAttached = false;
    }

    private protected static float Positive(float value, string name)
    {
        // The negated comparison also rejects NaN, which value <= 0 would let through.
        if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, "Must be a positive size.");
        return value;
    }
}

public sealed class PhysicsBoxCollider : ConvexCollider
{
    private readonly BoxShape box;

    /// <summary>
    /// Builds the shape before the base constructor runs, so a bad size throws before the body is
    /// touched, and the private constructor can both pass the shape on and keep it.
    /// </summary>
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
            // Checked before BeginChange, so a rejected size leaves the collider attached and
            // unchanged.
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

public sealed class PhysicsSphereCollider : ConvexCollider
{
    private readonly SphereShape sphere;

    internal PhysicsSphereCollider(PhysicsBody body, float radius, Vector3 center)
        : this(body, new SphereShape(Positive(radius, nameof(radius))), center)
    {
    }

    private PhysicsSphereCollider(PhysicsBody body, SphereShape sphere, Vector3 center)
        : base(body, sphere, center, Quaternion.Identity)
    {
        this.sphere = sphere;
    }

    public float Radius
    {
        get => sphere.Radius;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            sphere.Radius = value;
            EndChange();
        }
    }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z); <see cref="Height"/> includes both caps.</summary>
public sealed class PhysicsCapsuleCollider : ConvexCollider
{
    private readonly CapsuleShape capsule;
    /// <summary>
    /// Radius, height and direction are kept here because the shape stores only the core length.
    /// With radius 0.5 and height 0.8 the core is 0, from which 0.8 could not be read back.
    /// </summary>
    private float radius;
    private float height;
    private int direction;

    internal PhysicsCapsuleCollider(PhysicsBody body, float radius, float height, int direction, Vector3 center)
        : this(body, new CapsuleShape(Positive(radius, nameof(radius)), CoreLength(radius, height)), center, AxisRotation(direction))
    {
        this.radius = radius;
        this.height = height;
        this.direction = direction;
    }

    private PhysicsCapsuleCollider(PhysicsBody body, CapsuleShape capsule, Vector3 center, Quaternion axis)
        : base(body, capsule, center, axis)
    {
        this.capsule = capsule;
    }

    public float Radius
    {
        get => radius;
        set => Set(Positive(value, nameof(value)), height, direction);
    }

    public float Height
    {
        get => height;
        set => Set(radius, value, direction);
    }

    public int Direction
    {
        get => direction;
        set => Set(radius, height, value);
    }

    /// <summary>
    /// Everything that can reject its input runs before the detach. The core depends on both sizes,
    /// so a new radius changes it too: at height 2, going from radius 0.5 to 0.75 shortens the core
    /// from 1 to 0.5.
    /// </summary>
    private void Set(float r, float h, int dir)
    {
        float core = CoreLength(r, h);
        Quaternion axis = AxisRotation(dir);
        BeginChange();
        radius = r;
        height = h;
        direction = dir;
        capsule.Radius = r;
        capsule.Length = core;
        SetRotationField(axis);
        EndChange();
    }

    private static float CoreLength(float r, float h)
    {
        if (h < 0f || float.IsNaN(h)) throw new ArgumentOutOfRangeException(nameof(h), h, "Height cannot be negative.");
        // A height below the diameter is a sphere, as the caps cannot overlap.
        return MathF.Max(0f, h - 2f * r);
    }

    /// <summary>
    /// Jitter2's capsule lies along y. Turning by -90 degrees about z takes +y to +x, and 90
    /// degrees about x takes +y to +z.
    /// </summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        1 => Quaternion.Identity,
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "Direction is 0 (x), 1 (y) or 2 (z)."),
    };
}

/// <summary>A cylinder along its local y axis.</summary>
public sealed class PhysicsCylinderCollider : ConvexCollider
{
    private readonly CylinderShape cylinder;

    /// <summary>
    /// The shape takes height before radius, the reverse of this constructor. Height is the full
    /// length, as a cylinder has no caps to subtract.
    /// </summary>
    internal PhysicsCylinderCollider(PhysicsBody body, float radius, float height, Vector3 center, Quaternion rotation)
        : this(body, new CylinderShape(Positive(height, nameof(height)), Positive(radius, nameof(radius))), center, rotation)
    {
    }

    private PhysicsCylinderCollider(PhysicsBody body, CylinderShape cylinder, Vector3 center, Quaternion rotation)
        : base(body, cylinder, center, rotation)
    {
        this.cylinder = cylinder;
    }

    public float Radius
    {
        get => cylinder.Radius;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            cylinder.Radius = value;
            EndChange();
        }
    }

    public float Height
    {
        get => cylinder.Height;
        set
        {
            Positive(value, nameof(value));
            BeginChange();
            cylinder.Height = value;
            EndChange();
        }
    }
}
