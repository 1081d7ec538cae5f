/*
 * Couples one physics world to one player loop and keeps body poses and scene transforms in
 * agreement. The constructor creates the world and registers with the loop, and Dispose undoes
 * both. In between, Step takes changed transforms into the world, advances it and writes the
 * results back.
 */
using Gobble.Engine.Loop;

namespace Gobble.Engine.Physics;

internal sealed class PhysicsSystem : IFixedStepSystem, IDisposable
{
    private readonly List<RigidBody> _rigidBodies = new();
    private readonly List<Collider> _staticColliders = new();

    public PhysicsSystem(PlayerLoop loop)
    {
        Loop = loop;
        World = new PhysicsWorld();
        loop.AddFixedStepSystem(this);
    }

    public PlayerLoop Loop { get; }

    public PhysicsWorld World { get; }

    public void Add(RigidBody body) => _rigidBodies.Add(body);

    public void Remove(RigidBody body) => _rigidBodies.Remove(body);

    public void Add(Collider staticCollider) => _staticColliders.Add(staticCollider);

    public void Remove(Collider staticCollider) => _staticColliders.Remove(staticCollider);

    public void Step(float dt)
    {
        // Pulling comes first so the world steps from where the scene last put its objects.
        for (int i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].PullFromTransform();
        for (int i = 0; i < _staticColliders.Count; i++) _staticColliders[i].PullStaticFromTransform();
        World.Step(dt);
        for (int i = 0; i < _rigidBodies.Count; i++) _rigidBodies[i].PushToTransform();
    }

    public void Dispose()
    {
        Loop.RemoveFixedStepSystem(this);
        World.Dispose();
    }
}
