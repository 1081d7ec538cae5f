namespace Gobble.Engine.Physics;

/// <summary>A cylinder along its local y axis.</summary>
public sealed class CylinderCollider : RoundCollider
{
    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p) =>
        body.AddCylinder(_radius * MathF.Max(p.Scale.X, p.Scale.Z), _height * p.Scale.Y, p.Center, p.Rotation);

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var cylinder = (PhysicsCylinderCollider)collider;
        cylinder.Radius = _radius * MathF.Max(p.Scale.X, p.Scale.Z);
        cylinder.Height = _height * p.Scale.Y;
        cylinder.Center = p.Center;
        cylinder.Rotation = p.Rotation;
    }
}
