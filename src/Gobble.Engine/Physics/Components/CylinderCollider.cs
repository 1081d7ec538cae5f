/*
 * Creates a world cylinder from unscaled radius and height, then updates only its placement and
 * scale when the transform changes.
 */
namespace Gobble.Engine.Physics;

/// <summary>A cylinder along its local y axis.</summary>
public sealed class CylinderCollider : RoundCollider
{
    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddCylinder(_radius, _height, p.Center, p.Rotation, p.Scale);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var cylinder = (PhysicsCylinderCollider)collider;
        // Scale goes separately, so the cylinder's own sizes stay unscaled.
        cylinder.Scale = p.Scale;
        cylinder.Center = p.Center;
        cylinder.Rotation = p.Rotation;
    }
}
