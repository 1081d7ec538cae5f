namespace Gobble;

/// <summary>The kind shared by every object that refers to this asset; goals match against it.</summary>
public sealed class ObstacleTypeScriptableObject
{
    public Config.OBSTACLE_TYPE obstacleType;
}
