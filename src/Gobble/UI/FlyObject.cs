using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The icon that flies from a swallowed goal object to its goal cell.</summary>
public sealed class FlyObject : Component
{
}
