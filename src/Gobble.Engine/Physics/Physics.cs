using System.Numerics;
using Gobble.Engine.Loop;
using Gobble.Engine.Scenes;

namespace Gobble.Engine.Physics;

/// <summary>
/// The scene's physics: one <see cref="PhysicsWorld"/> per player loop, stepped after the fixed-step
/// subscriptions. Each step pulls moved kinematic and static transforms into their bodies, steps the
/// world (which then sends the trigger and collision callbacks) and writes moved bodies back.
/// </summary>
public static class Physics
{
    private static PhysicsSystem? system;

    static Physics()
    {
        EngineState.Resetting += Reset;
    }

    /// <summary>The current world, made (and hooked into the current loop) on first use.</summary>
    public static PhysicsWorld world => System.World;

    internal static PhysicsSystem System
    {
        get
        {
            if (system == null || system.Loop != PlayerLoop.Current)
            {
                system?.Dispose();
                system = new PhysicsSystem(PlayerLoop.Current);
            }
            return system;
        }
    }

    public static Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        world.IgnoreCollision(a.Handle, b.Handle, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => world.IsIgnoringCollision(a.Handle, b.Handle);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => world.SetLayerCollision(layerA, layerB, !ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !world.GetLayerCollision(layerA, layerB);

    /// <summary>Nearest collider along the ray; <paramref name="collider"/> is its component.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out Collider? collider, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, uint layerMask = uint.MaxValue)
    {
        collider = null;
        if (!world.Raycast(origin, direction, out hit, maxDistance, layerMask)) return false;
        collider = hit.Collider.Owner as Collider;
        return true;
    }

    private static void Reset()
    {
        system?.Dispose();
        system = null;
    }
}

internal sealed class PhysicsSystem : IFixedStepSystem, IDisposable
{
    private readonly List<RigidBody> rigidBodies = new();
    private readonly List<Collider> staticColliders = new();

    public PhysicsSystem(PlayerLoop loop)
    {
        Loop = loop;
        World = new PhysicsWorld();
        loop.AddFixedStepSystem(this);
    }

    public PlayerLoop Loop { get; }

    public PhysicsWorld World { get; }

    public void Add(RigidBody body) => rigidBodies.Add(body);

    public void Remove(RigidBody body) => rigidBodies.Remove(body);

    public void Add(Collider staticCollider) => staticColliders.Add(staticCollider);

    public void Remove(Collider staticCollider) => staticColliders.Remove(staticCollider);

    public void Step(float dt)
    {
        for (int i = 0; i < rigidBodies.Count; i++) rigidBodies[i].PullFromTransform();
        for (int i = 0; i < staticColliders.Count; i++) staticColliders[i].PullStaticFromTransform();
        World.Step(dt);
        for (int i = 0; i < rigidBodies.Count; i++) rigidBodies[i].PushToTransform();
    }

    public void Dispose()
    {
        Loop.RemoveFixedStepSystem(this);
        World.Dispose();
    }
}

/// <summary>Receives trigger notifications for the colliders on its object (or on the body it belongs to).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Receives collision notifications for the colliders on its object (or on the body it belongs to).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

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
    public RigidBody? rigidbody => collider.attachedRigidbody;
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 relativeVelocity { get; }
}
