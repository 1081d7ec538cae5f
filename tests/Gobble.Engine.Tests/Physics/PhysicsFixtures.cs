/*
 * Shared helpers for tests that use a PhysicsWorld directly: they make a slab or a box, run the
 * world in fixed steps and log events. EventLog takes the world it listens to, so that each entry
 * carries the step count at the moment of the callback.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

/// <summary>Records what a collider is told, with the step it happened in.</summary>
internal sealed class EventLog : IPhysicsEvents
{
    private readonly PhysicsWorld world;

    public EventLog(PhysicsWorld world) => this.world = world;

    public readonly List<(long step, string kind, PhysicsCollider self, PhysicsCollider other)> Events = new();

    public void OnTriggerEnter(PhysicsCollider self, PhysicsCollider other) => Events.Add((world.StepCount, "enter", self, other));

    public void OnTriggerExit(PhysicsCollider self, PhysicsCollider other) => Events.Add((world.StepCount, "exit", self, other));

    public void OnCollisionEnter(PhysicsCollider self, in ContactInfo contact) => Events.Add((world.StepCount, "collision", self, contact.Other));

    /// <summary>
    /// Leaving out other counts the kind against any collider. The comparison of colliders is by
    /// ==.
    /// </summary>
    public int Count(string kind, PhysicsCollider? other = null) =>
        Events.Count(e => e.kind == kind && (other == null || e.other == other));
}

internal static class PhysicsFixtures
{
    public const float Dt = 0.02f;

    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public static PhysicsBoxCollider Slab(PhysicsWorld world, int layer = 0, float top = 0f)
    {
        PhysicsBody ground = world.CreateBody(BodyType.Static);
        ground.Position = new Vector3(0f, top - 0.5f, 0f);
        PhysicsBoxCollider box = ground.AddBox(new Vector3(40f, 1f, 40f));
        box.Layer = layer;
        return box;
    }

    /// <summary>
    /// The position is the centre of the box, so one of size 0.5 rests on the slab at y = 0.25.
    /// </summary>
    public static PhysicsBoxCollider Box(PhysicsWorld world, Vector3 position, float size = 0.5f, int layer = 0, BodyType type = BodyType.Dynamic)
    {
        PhysicsBody body = world.CreateBody(type);
        body.Position = position;
        PhysicsBoxCollider box = body.AddBox(new Vector3(size));
        box.Layer = layer;
        return box;
    }

    public static void Run(PhysicsWorld world, float seconds)
    {
        // Rounded, because a float quotient such as 0.3 / 0.02 may fall just short of 15 and a
        // plain cast would lose a step.
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++) world.Step(Dt);
    }

    /// <summary>
    /// Needs a collider that still has its body.
    /// </summary>
    public static float Y(PhysicsCollider c) => c.Body!.Position.Y;
}
