/*
 * Keeps a Jitter2 sphere equal to an unscaled radius times the largest factor of the collider's
 * scale, with _radius holding the plain value so that a new scale starts from it and not from an
 * earlier product.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Gobble.Engine.Physics;

public sealed class PhysicsSphereCollider : ConvexCollider
{
    private readonly SphereShape _sphere;
    private float _radius;

    internal PhysicsSphereCollider(PhysicsBody body, float radius, Vector3 center, Vector3 scale)
        : this(body, new SphereShape(Positive(Scaled(radius, scale), nameof(radius))), center, scale)
    {
        this._radius = radius;
    }

    private PhysicsSphereCollider(PhysicsBody body, SphereShape sphere, Vector3 center, Vector3 scale)
        : base(body, sphere, center, Quaternion.Identity, scale)
    {
        this._sphere = sphere;
    }

    /// <summary>The radius before <see cref="ConvexCollider.Scale"/>; the sphere takes the largest factor of the scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            // Checked before BeginChange, so a bad radius throws with nothing changed.
            Positive(Scaled(value, Scale), nameof(value));
            BeginChange();
            _radius = value;
            // Reads _radius, so the field has to be set first.
            ApplySizes();
            EndChange();
        }
    }

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 0.5 * 3 = 1.5.
    /// </summary>
    private static float Scaled(float r, Vector3 s) => r * MathF.Max(s.X, MathF.Max(s.Y, s.Z));

    private protected override void CheckSizes(Vector3 newScale) => Positive(Scaled(_radius, newScale), nameof(newScale));

    private protected override void ApplySizes() => _sphere.Radius = Scaled(_radius, Scale);
}
