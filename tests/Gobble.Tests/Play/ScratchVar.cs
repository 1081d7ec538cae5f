/*
 * Plays the stages listed in the STAGES environment variable, comma-separated and stage 1 when
 * unset, with the built-in player, and writes one result line for each; it asserts nothing.
 */
using Xunit;
using Xunit.Abstractions;

namespace Gobble.Tests.Play;

public sealed class ScratchVar(ITestOutputHelper output)
{
    [Fact]
    public void Runs()
    {
        foreach (var stage in (Environment.GetEnvironmentVariable("STAGES") ?? "1").Split(',').Select(int.Parse))
        {
            using var game = new GameFixture(seed: s => s.SetInt("StageLevel", stage));
            int? code = null;
            var player = Autoplayer.Attach(c => code = c);
            game.RunToLobby();
            var levels = new List<string>();
            var last = 0;
            game.host.RunUntil(() =>
            {
                var g = Root.Game;
                if (g.isPlaying && last == 0) levels.Add($"start frame {Engine.Loop.Time.frameCount} t {Engine.Loop.Time.time:0.000}");
                if (g.isPlaying && g.hole.level.Value != last) { last = g.hole.level.Value; levels.Add($"L{last}@{g.totalSec - g.sec.Value:0}"); }
                return code != null;
            }, 400);
            output.WriteLine(player.ResultLine() + "  " + string.Join(" ", levels) + "  goals " + string.Join(" ", Root.Game.goals.Select(g => g.count.Value)));
        }
    }
}
