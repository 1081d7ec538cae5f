/*
 * Finds the nearest collider along a ray by walking Jitter2's tree with a filter, AcceptRayProxy,
 * that is made once by InitRaycasts. The filter receives only the proxy, so Raycast leaves the
 * layer mask and trigger choice in fields for it. Calls on one world therefore must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private uint _rayLayerMask;
    private bool _rayHitsTriggers;

    private void InitRaycasts()
    {
        _rayPre = AcceptRayProxy;
    }

    /// <summary>Nearest collider hit along a ray within <paramref name="maxDistance"/>, on the given layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        uint layerMask = uint.MaxValue, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        // Written as a negation so that a NaN length is refused along with zero.
        if (!(length > 0f)) throw new ArgumentException("A ray needs a direction.", nameof(direction));
        // With unit length, lambda is a distance: direction (0, 0, 5) and a hit 2 units away give
        // lambda 2.
        Vector3 dir = direction / length;
        _rayLayerMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        if (!J.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out IDynamicTreeProxy? proxy,
                out JVector normal, out float lambda))
        {
            return false;
        }
        if (proxy is not IColliderShape owned) return false;
        hit = new RaycastHit(owned.Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// A collider refused here does not block the ray, so one behind it can still be hit.
    /// </summary>
    private bool AcceptRayProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned || FlatTriangle.IsParked(proxy)) return false;
        PhysicsCollider c = owned.Collider;
        if (!c.Enabled || !c.IsValid) return false;
        if (c.IsTrigger && !_rayHitsTriggers) return false;
        // Layer 3 tests bit 8 of the mask.
        return (_rayLayerMask & (1u << c.Layer)) != 0;
    }
}
