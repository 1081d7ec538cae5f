/*
 * Carries one contact to the collision handlers as an immutable value built once per notification
 * and shared by all of them.
 */
using System.Numerics;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>A collision as the receiving side sees it.</summary>
public readonly struct Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; }
    public SceneObject sceneObject => collider.sceneObject;
    /// <summary>
    /// Looked up on each read, not stored at contact; null when the other collider stands alone as
    /// a static one.
    /// </summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
