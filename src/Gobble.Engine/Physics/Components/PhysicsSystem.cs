using Gobble.Engine.Loop;

namespace Gobble.Engine.Physics;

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
