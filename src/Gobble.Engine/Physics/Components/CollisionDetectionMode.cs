namespace Gobble.Engine.Physics;

public enum CollisionDetectionMode
{
    Discrete,
    /// <summary>Swept contacts for a dynamic body.</summary>
    Continuous,
}
