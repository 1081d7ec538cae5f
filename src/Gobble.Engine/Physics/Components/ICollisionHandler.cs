namespace Gobble.Engine.Physics;

/// <summary>Receives collision notifications for the colliders on its object (or on the body it belongs to).</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}
