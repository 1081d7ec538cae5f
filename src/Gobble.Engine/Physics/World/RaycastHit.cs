using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>The nearest hit of a ray: the collider, the point, its surface normal and the distance along the ray.</summary>
public readonly record struct RaycastHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance);
