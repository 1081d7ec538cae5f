using System.Numerics;

namespace Gobble.Engine.Physics;

public enum BodyType
{
    Static,
    Kinematic,
    Dynamic,
}

public enum ForceMode
{
    /// <summary>A force in newtons, integrated over the next step.</summary>
    Force,
    /// <summary>An acceleration, integrated over the next step whatever the mass.</summary>
    Acceleration,
    /// <summary>A momentum change applied at once.</summary>
    Impulse,
    /// <summary>A velocity change applied at once whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Intersects(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Aabb Encapsulate(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
}

/// <summary>What a collision enter reports to each side.</summary>
public readonly struct ContactInfo
{
    public ContactInfo(PhysicsCollider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Other = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider on the other side (its <see cref="PhysicsCollider.Layer"/> says what it is).</summary>
    public PhysicsCollider Other { get; }
    public Vector3 Point { get; }
    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>This side's velocity minus the other side's at the time of the contact.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>Receives a collider's contact notifications; called after the step, never during it.</summary>
public interface IPhysicsEvents
{
    void OnTriggerEnter(PhysicsCollider self, PhysicsCollider other);
    void OnTriggerExit(PhysicsCollider self, PhysicsCollider other);
    void OnCollisionEnter(PhysicsCollider self, in ContactInfo contact);
}

public readonly struct RaycastHit
{
    public RaycastHit(PhysicsCollider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public PhysicsCollider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
}
