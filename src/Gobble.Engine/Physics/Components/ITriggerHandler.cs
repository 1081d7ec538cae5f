namespace Gobble.Engine.Physics;

/// <summary>Receives trigger notifications for the colliders on its object (or on the body it belongs to).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
