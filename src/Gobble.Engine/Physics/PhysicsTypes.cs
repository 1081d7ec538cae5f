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

/// <summary>
/// What a collision enter reports to each side: the collider on the other side (its <see cref="PhysicsCollider.Layer"/>
/// says what it is), the contact point, the normal pointing from the other collider toward this one, and this side's
/// velocity minus the other side's at the time of the contact.
/// </summary>
public readonly record struct ContactInfo(PhysicsCollider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

/// <summary>Receives a collider's contact notifications; called after the step, never during it.</summary>
public interface IPhysicsEvents
{
    void OnTriggerEnter(PhysicsCollider self, PhysicsCollider other);
    void OnTriggerExit(PhysicsCollider self, PhysicsCollider other);
    void OnCollisionEnter(PhysicsCollider self, in ContactInfo contact);
}

/// <summary>The nearest hit of a ray: the collider, the point, its surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance);
