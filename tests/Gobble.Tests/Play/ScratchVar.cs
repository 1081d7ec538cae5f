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
            var done = new HashSet<int>();
            game.host.RunUntil(() =>
            {
                var g = Root.Game;
                if (g.isPlaying && last == 0) levels.Add($"start frame {Engine.Loop.Time.frameCount} t {Engine.Loop.Time.time:0.000}");
                for (var gi = 0; gi < g.goals.Length; gi++)
                    if (g.isPlaying && g.goals[gi].count.Value == 0 && !done.Contains(gi)) { done.Add(gi); levels.Add($"G{gi}@{g.totalSec - g.sec.Value:0}"); }
                if (g.isPlaying && g.hole.level.Value != last) { last = g.hole.level.Value; levels.Add($"L{last}@{g.totalSec - g.sec.Value:0}"); }
                if (g.isPlaying && Math.Abs(g.totalSec - g.sec.Value - 38) < 0.01 && Environment.GetEnvironmentVariable("DUMP") == "1")
                {
                    var obs = new List<Obstacle>(); g.stage!.itemContainer!.GetComponentsInChildren(obs);
                    foreach (var o in obs) if (o.type == Config.OBSTACLE_TYPE.CupCake_29) levels.Add($"cup {o.transform.position} kin {o.GetComponent<Engine.Physics.RigidBody>()!.isKinematic}");
                    levels.Add($"hole {g.hole.transform.position}");
                }
                return code != null;
            }, 400);
            output.WriteLine(player.ResultLine() + "  " + string.Join(" ", levels) + "  goals " + string.Join(" ", Root.Game.goals.Select(g => g.count.Value)));
        }
    }
}
