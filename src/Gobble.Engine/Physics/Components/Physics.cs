using System.Numerics;
using Gobble.Engine.Loop;

namespace Gobble.Engine.Physics;

/// <summary>
/// The scene's physics: one <see cref="PhysicsWorld"/> per player loop, stepped after the fixed-step
/// subscriptions. Each step pulls moved kinematic and static transforms into their bodies, steps the
/// world (which then sends the trigger and collision callbacks) and writes moved bodies back.
/// </summary>
public static class Physics
{
    /// <summary>The current context's world.</summary>
    public static PhysicsWorld world => System.World;

    internal static PhysicsSystem System => EngineContext.Current.physics;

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
}
