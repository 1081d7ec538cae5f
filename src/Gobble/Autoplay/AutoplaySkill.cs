namespace Gobble;

/// <summary>How well the built-in player plays.</summary>
public enum AutoplaySkill
{
    /// <summary>Quick to choose the best target, aims true.</summary>
    Strong,

    /// <summary>A new player: slower to choose, not always the best target, loose aim, wanders now and then.</summary>
    Casual,
}
