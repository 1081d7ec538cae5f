using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>
/// What a collision enter reports to each side: the collider on the other side (its <see cref="PhysicsCollider.Layer"/>
/// says what it is), the contact point, the normal pointing from the other collider toward this one, and this side's
/// velocity minus the other side's at the time of the contact.
/// </summary>
public readonly record struct ContactInfo(PhysicsCollider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
