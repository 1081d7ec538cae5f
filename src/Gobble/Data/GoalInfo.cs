using R3;

namespace Gobble;

/// <summary>One goal of a play: swallow <see cref="count"/> more objects of <see cref="type"/>.</summary>
public sealed class GoalInfo
{
    public Config.OBSTACLE_TYPE type;
    public ReactiveProperty<ushort> count = new(0);
}
