/*
 * Drives the hole against the border of an L-shaped stage and checks that its round opening stays
 * inside the outline, before and after it grows. Each case steers towards a point off the ground,
 * samples the rim, grants just enough experience for one level and samples again. The position
 * saved before the growth shows that the hole stepped inward. The cut mesh is read only after
 * further steps and must then stand under the hole.
 */
using System.Numerics;
using Gobble.Engine.Geometry2D;
using Gobble.Tests.Play;
using Xunit;

namespace Gobble.Tests.HoleGameplay;

/// <summary>The whole opening stays on the ground: at edges, at outer and inner corners, and when it grows there.</summary>
public sealed class HoleEdgeTests
{
    // An L: the notch at the upper right gives an inner corner at (1, 1).
    static readonly Vector2[] Outline = { new(-4, -4), new(4, -4), new(4, 1), new(1, 1), new(1, 4), new(-4, 4) };

    static StageData LStage() => new()
    {
        title = "L",
        outline = Outline,
        sec = 60,
        holdPosition = new Vector2(-1, -1),
    };

    /// <summary>Every point of the opening's rim is on the ground.</summary>
    static void AssertOnGround(Hole hole, string where)
    {
        var c = new Vector2(hole.transform.position.X, hole.transform.position.Z);
        var r = hole.radius;
        // The 32 samples lie π/16, or 11.25 degrees, apart and so cover the full circle.
        for (var i = 0; i < 32; i++)
        {
            var (s, co) = MathF.SinCos(i * MathF.PI / 16);
            var rim = c + new Vector2(co, s) * r;
            Assert.True(Polygon2D.Contains(Outline, rim), $"{where}: the rim at {rim} (hole at {c}, radius {r:0.00}) is off the ground");
        }
    }

    [Theory]
    [InlineData(0, -9, "front edge")]
    [InlineData(-9, -9, "outer corner")]
    [InlineData(3, 3, "inner corner")]
    [InlineData(-9, 2, "side edge")]
    public void Steered_hard_at_the_edge_the_opening_stays_on_the_ground_and_after_a_level_up_too(float x, float z, string where)
    {
        using var play = new PlayFixture(LStage());
        play.Start();
        // The target is outside the outline and cannot be reached, so the result is ignored; the
        // six seconds press the hole against the edge.
        play.DriveTo(new Vector2(x, z), maxSeconds: 6);
        AssertOnGround(play.Hole, where);
        var before = play.Hole.transform.position;

        play.Hole.AddExp((ushort)Hole.ExpNeeded(play.Hole.level.Value));
        play.host.Step();
        Assert.Equal(2, play.Hole.level.Value);
        AssertOnGround(play.Hole, $"{where}, level 2");
        Assert.True(Vector3.Distance(before, play.Hole.transform.position) > 0.1f, $"{where}: the hole did not step inward as it grew");
        play.host.Step(2);
        var opening = play.Game.ColliderController.generatedMesh!.Hole;
        var cut = Vector2.Zero;
        // The mean of the cut's vertices is its centre.
        foreach (var q in opening) cut += q / opening.Length;
        var at = play.Hole.transform.position;
        Assert.True(Vector2.Distance(cut, new Vector2(at.X, at.Z)) < 0.02f, $"{where}: the cut stands at {cut}, the hole at {at}");

        play.DriveTo(new Vector2(x, z), maxSeconds: 2);
        AssertOnGround(play.Hole, $"{where}, level 2, steered on");
    }
}
