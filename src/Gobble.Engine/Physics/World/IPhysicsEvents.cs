namespace Gobble.Engine.Physics;

/// <summary>Receives a collider's contact notifications; called after the step, never during it.</summary>
public interface IPhysicsEvents
{
    void OnTriggerEnter(PhysicsCollider self, PhysicsCollider other);
    void OnTriggerExit(PhysicsCollider self, PhysicsCollider other);
    void OnCollisionEnter(PhysicsCollider self, in ContactInfo contact);
}
