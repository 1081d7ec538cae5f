using Gobble.StageTable;
using Xunit;
using Xunit.Abstractions;

namespace Gobble.Tests.Play;

/// <summary>
/// The difficulty curve: every shipped stage played headless by the built-in player at both skills, each play its
/// own process of the built game, all at once. The strong player clears each stage inside its band; the casual
/// player (a new player) clears the first stages.
/// </summary>
public sealed class StageTableTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds the strong player may take on each stage: about six seconds of slack either side of the measured clear
    /// (a change in the physics has moved single stages by five), so that a small change does not move a stage out;
    /// on the last two stages the band is what keeps 15–25 % of the time left.
    /// casualMax: the stages a new player must clear, and by when.
    /// </summary>
    static readonly (int stage, int strongMin, int strongMax, int? casualMax)[] Bands =
    {
        (1, 20, 32, 70),
        (2, 16, 28, 80),
        (3, 23, 35, 70),
        (4, 38, 50, null),
        (5, 24, 36, null),
        (6, 43, 55, null),
        (7, 29, 41, null),
        (8, 42, 56, null),
        (9, 48, 61, null),
        (10, 38, 50, null),
        (11, 51, 57, null),      // 68 s: 25 % to 16 % left
        (12, 63, 71, null),      // 84 s: 25 % to 15 % left
    };

    [Fact]
    public void Every_stage_is_cleared_inside_its_band()
    {
        var stageCount = Directory.GetFiles(StageLoader.DefaultDirectory, "stage*.json").Length;
        Assert.Equal(Enumerable.Range(1, stageCount), Bands.Select(b => b.stage));

        var runs = StageTableRunner.PlayAll(Bands.Select(b => b.stage));
        output.WriteLine(StageTableRunner.Format(runs));

        var faults = new List<string>();
        foreach (var (stage, strongMin, strongMax, casualMax) in Bands)
        {
            var strong = runs.Single(r => r.stage == stage && r.skill == "strong");
            if (!strong.cleared) faults.Add($"stage {stage} strong: lost, left {strong.goalsLeft}");
            else if (strong.secondsUsed < strongMin) faults.Add($"stage {stage} strong: cleared in {strong.secondsUsed} s, {strongMin - strong.secondsUsed} s under its band {strongMin}–{strongMax} s");
            else if (strong.secondsUsed > strongMax) faults.Add($"stage {stage} strong: cleared in {strong.secondsUsed} s, {strong.secondsUsed - strongMax} s over its band {strongMin}–{strongMax} s");
            if (casualMax is not { } most) continue;
            var casual = runs.Single(r => r.stage == stage && r.skill == "casual");
            if (!casual.cleared) faults.Add($"stage {stage} casual: lost, left {casual.goalsLeft}");
            else if (casual.secondsUsed > most) faults.Add($"stage {stage} casual: cleared in {casual.secondsUsed} s, {casual.secondsUsed - most} s over its {most} s");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
