using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>A capsule along local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z); <see cref="height"/> includes the caps.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    private int _direction = 1;

    public int direction
    {
        get => _direction;
        set
        {
            PhysicsCapsuleCollider.AxisRotation(value); // refuses a bad axis before anything changes
            _direction = value;
            Changed();
        }
    }

    private (float radius, float height, Quaternion rotation) Sized(in Placement p)
    {
        Vector3 s = p.Scale;
        float along = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        return (_radius * across, _height * along, p.Rotation * PhysicsCapsuleCollider.AxisRotation(_direction));
    }

    private protected override PhysicsCollider Create(PhysicsBody body, in Placement p)
    {
        var (r, h, rot) = Sized(p);
        PhysicsCapsuleCollider capsule = body.AddCapsule(r, h, 1, p.Center);
        capsule.Rotation = rot;
        return capsule;
    }

    private protected override void Apply(PhysicsCollider collider, in Placement p)
    {
        var capsule = (PhysicsCapsuleCollider)collider;
        var (r, h, rot) = Sized(p);
        capsule.Radius = r;
        capsule.Height = h;
        capsule.Center = p.Center;
        capsule.Rotation = rot;
    }
}
