using Gobble.Engine.Scenes;

namespace Gobble;

/// <summary>The rising "+N" text of a swallowed object.</summary>
public sealed class EffectExp : Component
{
}
