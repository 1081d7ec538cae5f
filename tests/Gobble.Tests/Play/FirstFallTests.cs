using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit;
using Xunit.Abstractions;

namespace Gobble.Tests.Play;

/// <summary>
/// The level at which each kind first falls in, measured in the real physics with the hole stopped right over it,
/// and the table kept beside the stages (content/stages/README.md) that the stages are tuned from.
/// </summary>
public sealed class FirstFallTests(ITestOutputHelper output)
{
    const int HighestLevel = 10;
    const float Spacing = 7f;
    const int Columns = 8;

    /// <summary>Hole levels 1, 2, ...: each kind still standing is tried on a fresh stage at the next level.</summary>
    static Dictionary<Config.OBSTACLE_TYPE, int> Measure()
    {
        var left = ObstacleKinds.All.Keys.Where(k => k != Config.OBSTACLE_TYPE.BBobbi_5).Order().ToList();
        var first = new Dictionary<Config.OBSTACLE_TYPE, int>();
        for (var level = 1; level <= HighestLevel && left.Count > 0; level++)
        {
            var rows = (left.Count + Columns - 1) / Columns;
            var half = new Vector2(Columns * Spacing / 2f, (rows + 1) * Spacing / 2f);
            var objects = left.Select((k, i) => PlayFixture.At(k, (i % Columns + 0.5f) * Spacing - half.X, (i / Columns + 1.5f) * Spacing - half.Y)).ToArray();
            var stage = PlayFixture.Square(1, objects);
            stage.outline = new[] { -half, new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) };
            stage.holdPosition = new Vector2(0, -half.Y + Spacing / 2f);
            stage.startLevel = (ushort)level;
            using var play = new PlayFixture(stage);
            foreach (var o in play.Obstacles())
            {
                var at = o.transform.position;
                play.Hole.exp.Value = 0;      // what falls must not grow the hole
                play.Hole.transform.position = new Vector3(at.X, 0f, at.Z);
                play.Game.ColliderController.ChangeHolePosition(play.Hole.transform.position);
                play.host.RunFor(1.5);
                if (!o.IsAlive || o.transform.position.Y < -0.3f) first[o.type] = level;
            }
            left.RemoveAll(first.ContainsKey);
        }
        return first;
    }

    /// <summary>"| Strawberry_1 | 0.25 | 1 |": kind, footprint and the level it first falls at ("–" for never up to 10).</summary>
    static readonly Regex Row = new(@"^\|\s*(\w+_\d+)\s*\|\s*[\d.]+\s*\|\s*(\d+|–)\s*\|", RegexOptions.Multiline);

    [Fact]
    public void The_first_fall_table_beside_the_stages_matches_the_physics_within_a_level()
    {
        var measured = Measure();
        var table = new StringBuilder("| kind | footprint | falls from level |\n|---|---|---|\n");
        foreach (var (type, kind) in ObstacleKinds.All.OrderBy(k => k.Key))
        {
            if (type == Config.OBSTACLE_TYPE.BBobbi_5) continue;
            var level = measured.TryGetValue(type, out var l) ? l.ToString(CultureInfo.InvariantCulture) : "–";
            table.Append(CultureInfo.InvariantCulture, $"| {type} | {kind.footprint:0.00} | {level} |\n");
        }
        output.WriteLine(table.ToString());

        var readme = File.ReadAllText(Path.Combine(StageLoader.DefaultDirectory, "README.md"));
        var kept = Row.Matches(readme).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
        var faults = new List<string>();
        foreach (var (type, _) in ObstacleKinds.All)
        {
            if (type == Config.OBSTACLE_TYPE.BBobbi_5) continue;
            var now = measured.TryGetValue(type, out var l) ? l : HighestLevel + 1;
            if (!kept.TryGetValue(type.ToString(), out var text)) { faults.Add($"{type}: not in the table"); continue; }
            var was = text == "–" ? HighestLevel + 1 : int.Parse(text, CultureInfo.InvariantCulture);
            if (Math.Abs(now - was) > 1) faults.Add($"{type}: the table says {text}, it now falls at {(now > HighestLevel ? "–" : now)}");
        }
        Assert.True(faults.Count == 0, "content/stages/README.md is out of date (the measured table is in the output):\n" + string.Join("\n", faults));
    }
}
