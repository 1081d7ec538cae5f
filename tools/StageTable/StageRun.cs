using System.Globalization;
using System.Text.RegularExpressions;

namespace Gobble.StageTable;

/// <summary>One headless play of one stage by the built-in player, as its result line reports it.</summary>
public sealed partial record StageRun(int stage, string skill, bool cleared, int secondsUsed, int limit, int level,
    int swallowed, int standing, string goalsLeft)
{
    /// <summary>Share of the limit still on the clock at the clear; 0 for a loss.</summary>
    public double margin => cleared && limit > 0 ? (limit - secondsUsed) / (double)limit : 0;

    [GeneratedRegex(@"^result: stage (\d+) cleared in (\d+) s of (\d+), level (\d+), (\d+) swallowed, (\d+) standing$")]
    private static partial Regex ClearedLine();

    [GeneratedRegex(@"^result: stage (\d+) game over after (\d+) s, level (\d+), (\d+) swallowed, (\d+) standing, left (.*)$")]
    private static partial Regex LostLine();

    /// <summary>Reads the game's result line; null when <paramref name="line"/> is none.</summary>
    public static StageRun? Parse(string line, string skill)
    {
        var m = ClearedLine().Match(line);
        if (m.Success)
            return new StageRun(Int(m, 1), skill, true, Int(m, 2), Int(m, 3), Int(m, 4), Int(m, 5), Int(m, 6), "");
        m = LostLine().Match(line);
        if (m.Success)
            return new StageRun(Int(m, 1), skill, false, Int(m, 2), Int(m, 2), Int(m, 3), Int(m, 4), Int(m, 5), m.Groups[6].Value);
        return null;
    }

    static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
}
