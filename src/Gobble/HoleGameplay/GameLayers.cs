namespace Gobble;

/// <summary>The physics layers the play uses, by number.</summary>
public static class GameLayers
{
    /// <summary>The hole's trigger volume. It never meets the ground, or the ground would be "swallowed" too.</summary>
    public const int Hole = 6;

    /// <summary>The stage's solid ground and the holed ground mesh.</summary>
    public const int Ground = 8;

    /// <summary>Every obstacle and Bbobbi model.</summary>
    public const int Obstacle = 10;

    /// <summary>A Bbobbi's collider once the hole pulls it in: it meets nothing but the hole's trigger any more.</summary>
    public const int PulledIn = 11;

    /// <summary>Fences and walls that stop a fleeing Bbobbi.</summary>
    public const int Blocker = 18;

    /// <summary>What an obstacle collider touches whatever the layer matrix says: 6, 8, 10 and 18.</summary>
    public const uint ObstacleContacts = (1u << Hole) | (1u << Ground) | (1u << Obstacle) | (1u << Blocker);

    /// <summary>Sets the layer matrix the play relies on, in the current physics world.</summary>
    public static void Apply()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(Hole, Ground);
        Engine.Physics.Physics.IgnoreLayerCollision(PulledIn, Obstacle);
        Engine.Physics.Physics.IgnoreLayerCollision(PulledIn, PulledIn);
        Engine.Physics.Physics.IgnoreLayerCollision(PulledIn, Ground);
        Engine.Physics.Physics.IgnoreLayerCollision(PulledIn, Blocker);
    }
}
