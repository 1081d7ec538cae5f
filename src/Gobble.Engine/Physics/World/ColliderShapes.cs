using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>A Jitter2 shape that knows which of our colliders it belongs to.</summary>
internal interface IColliderShape
{
    PhysicsCollider Collider { get; }
}

/// <summary>A primitive placed in its body's frame; the offset lets compound bodies sit on their centre of mass.</summary>
internal sealed class ConvexPart : TransformedShape, IColliderShape
{
    public ConvexPart(PhysicsCollider collider, RigidBodyShape primitive)
        : base(primitive, JVector.Zero, JMatrix.Identity)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }
}

/// <summary>
/// A flat, two-sided triangle whose corners can be rewritten. Jitter2's own TriangleShape is tied to an
/// immutable TriangleMesh, which would mean new arrays for every rebuild of the holed ground.
/// </summary>
internal sealed class FlatTriangle : RigidBodyShape, IColliderShape
{
    private JVector _a, _b, _c;

    public FlatTriangle(PhysicsCollider collider)
    {
        Collider = collider;
    }

    public PhysicsCollider Collider { get; }

    /// <summary>While attached, only within the box given to <see cref="FixBounds"/>: the tree keeps the bounding box it had.</summary>
    public void Set(in JVector va, in JVector vb, in JVector vc)
    {
        _a = va;
        _b = vb;
        _c = vc;
    }

    public bool Has(in JVector va, in JVector vb, in JVector vc) => _a == va && _b == vb && _c == vc;

    /// <summary>
    /// A parked triangle stays in the broadphase but touches nothing (pairs, rays and trigger queries skip it),
    /// so a holed ground can take it out of play and back without the tree's remove and re-insert.
    /// </summary>
    public bool Parked { get; set; }

    public static bool IsParked(object proxy) => proxy is FlatTriangle { Parked: true };

    public JVector A => _a;
    public JVector B => _b;
    public JVector C => _c;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        throw new NotSupportedException("A triangle has no volume; mesh colliders need a static or kinematic body.");
    }

    /// <summary>
    /// Gives the triangle a fixed box in its body's frame that holds every place its corners will be written to:
    /// its bounding box then never changes, so rewriting the corners needs no broadphase update at all.
    /// </summary>
    public void FixBounds(in JBoundingBox local)
    {
        _fixedBounds = local;
        _hasFixedBounds = true;
    }

    private JBoundingBox _fixedBounds;
    private bool _hasFixedBounds;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        const float margin = 0.01f;
        box = JBoundingBox.SmallBox;
        if (_hasFixedBounds)
        {
            for (int i = 0; i < 8; i++)
            {
                var corner = new JVector((i & 1) == 0 ? _fixedBounds.Min.X : _fixedBounds.Max.X,
                    (i & 2) == 0 ? _fixedBounds.Min.Y : _fixedBounds.Max.Y, (i & 4) == 0 ? _fixedBounds.Min.Z : _fixedBounds.Max.Z);
                JVector.Transform(corner, orientation, out JVector w);
                JBoundingBox.AddPointInPlace(ref box, w);
            }
        }
        else
        {
            JVector.Transform(_a, orientation, out JVector wa);
            JVector.Transform(_b, orientation, out JVector wb);
            JVector.Transform(_c, orientation, out JVector wc);
            JBoundingBox.AddPointInPlace(ref box, wa);
            JBoundingBox.AddPointInPlace(ref box, wb);
            JBoundingBox.AddPointInPlace(ref box, wc);
        }
        JVector extra = new(margin);
        box.Min += position - extra;
        box.Max += position + extra;
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Möller–Trumbore, both faces.
        normal = JVector.Zero;
        lambda = 0f;
        JVector e1 = _b - _a, e2 = _c - _a;
        JVector p = direction % e2;
        float det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        JVector s = origin - _a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        JVector q = s % e1;
        float v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        lambda = t;
        normal = e1 % e2;
        JVector.NormalizeInPlace(ref normal);
        if (JVector.Dot(normal, direction) > 0f) normal = -normal;
        return true;
    }

    public override void GetCenter(out JVector point)
    {
        point = (1f / 3f) * (_a + _b + _c);
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction);
        float db = JVector.Dot(_b, direction);
        float dc = JVector.Dot(_c, direction);
        if (da >= db && da >= dc) result = _a;
        else if (db >= dc) result = _b;
        else result = _c;
    }
}
