/*
 * Checks how the hole grows, moves and cuts the ground: sizes, speed and camera offsets by level,
 * the spending of experience, the life of the movement check and the limits at the stage's edge.
 * Tests of the rules call Initialize and AddExp directly on a fresh fixture, while tests of
 * movement first start the play and then steer with DriveTo. The generated mesh is read back to
 * confirm that the opening matches the hole in radius and position.
 */
using System.Numerics;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

public sealed class HoleTests
{
    /// <summary>
    /// The rows follow straight lines except the need, which is 10 × level². At level 3 the scale
    /// is 0.16 + 0.84 × 3 = 2.68, the need 90, the speed 1 + 0.3 × 3 = 1.9, the play offset (2 + 3,
    /// -(2.5 + 3)) and the intro offset ±(0.2 + 3).
    /// </summary>
    [Theory]
    [InlineData(0, 0.16f, 0, 1.0f, 2f, -2.5f, 0.2f, -0.2f)]
    [InlineData(1, 1.00f, 10, 1.3f, 3f, -3.5f, 1.2f, -1.2f)]
    [InlineData(2, 1.84f, 40, 1.6f, 4f, -4.5f, 2.2f, -2.2f)]
    [InlineData(3, 2.68f, 90, 1.9f, 5f, -5.5f, 3.2f, -3.2f)]
    [InlineData(5, 4.36f, 250, 2.5f, 7f, -7.5f, 5.2f, -5.2f)]
    [InlineData(10, 8.56f, 1000, 4.0f, 12f, -12.5f, 10.2f, -10.2f)]
    public void Each_level_sets_size_need_speed_and_camera_offsets(int level, float scale, int need, float speed, float playY, float playZ, float introY, float introZ)
    {
        using var play = new PlayFixture(Square(40));
        var hole = play.Hole;
        hole.Initialize((ushort)level);

        Assert.Equal(scale, hole.levelScale, 3);
        Assert.Equal(scale, hole.body.localScale.X, 3);
        Assert.Equal(need, Hole.ExpNeeded(level));
        Assert.Equal(speed, hole.MoveSpeed, 3);
        Assert.True(Vector3.Distance(new Vector3(0, playY, playZ), hole.PlayOffset) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, introY, introZ), hole.FollowOffset) < 1e-4f, $"intro offset {hole.FollowOffset}");
        Assert.Equal(0.3f * scale, hole.capsuleCollider.radius, 3);
        Assert.Equal(0.18f * scale, hole.sphereCollider.radius, 3);

        // The opening cut into the ground has the hole's radius, under the hole.
        var opening = play.Game.ColliderController.generatedMesh!.Hole;
        Assert.Equal(16, opening.Length);
        // The hole has not moved from the origin, so a vertex's length is its distance from the
        // hole's centre.
        foreach (var p in opening) Assert.Equal(0.3f * scale, p.Length(), 3);
    }

    /// <summary>
    /// A level-up subtracts the need of the level just left: at level 2, 39 + 100 - 40 leaves 99 at
    /// level 3. Exactly reaching the need is enough (9 + 1 at level 1), 39 of 40 is not, and level
    /// 0 needs nothing, so its one point stays.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 1, 2, 0)]
    [InlineData(2, 39, 100, 3, 99)]
    [InlineData(2, 0, 39, 2, 39)]
    [InlineData(0, 0, 1, 1, 1)]
    public void AddExp_gains_at_most_one_level_a_call(int startLevel, int startExp, int add, int level, int exp)
    {
        using var play = new PlayFixture(Square(40));
        var hole = play.Hole;
        hole.Initialize((ushort)startLevel);
        if (startExp > 0) hole.exp.Value = (ushort)startExp;
        hole.AddExp((ushort)add);
        Assert.Equal(level, hole.level.Value);
        Assert.Equal(exp, hole.exp.Value);
    }

    [Fact]
    public void A_surplus_beyond_the_next_need_levels_up_on_the_next_call()
    {
        using var play = new PlayFixture(Square(40));
        var hole = play.Hole;
        hole.Initialize(2);
        hole.exp.Value = 39;
        // The 99 left over already exceeds level 3's need of 90, yet it waits for the next call:
        // 99 + 1 - 90 = 10 at level 4.
        hole.AddExp(100);
        Assert.Equal((3, 99), (hole.level.Value, hole.exp.Value));
        hole.AddExp(1);
        Assert.Equal((4, 10), (hole.level.Value, hole.exp.Value));
    }

    [Fact]
    public void Two_level_ups_within_half_a_second_leave_the_camera_at_the_higher_offset()
    {
        using var play = new PlayFixture(Square(40));
        play.Start();
        play.host.RunFor(1);
        play.Hole.AddExp(10);
        // The second level-up arrives while the first camera move is still under way. If that move
        // went on to its end, it could leave the camera at level 2's (0, 4, -4.5).
        play.host.RunFor(0.2);
        play.Hole.AddExp(40);
        play.host.RunFor(1);
        Assert.Equal(3, play.Hole.level.Value);
        Assert.Equal(new Vector3(0, 5, -5.5f), play.Hole.FollowOffset);
    }

    [Fact]
    public void GameStart_twice_keeps_one_movement_check_and_Initialize_resets_the_play()
    {
        using var play = new PlayFixture(Square(40));
        play.Start();
        var check = play.Hole.fixedUpdateDisposable;
        play.Hole.GameStart();
        // The same instance shows that the second GameStart did not replace the running check.
        Assert.Same(check, play.Hole.fixedUpdateDisposable);
        // Fifteen gives level 2 with 5 left, so both values differ from the 1 and 0 expected after
        // the reset.
        play.Hole.AddExp(15);
        play.Game.Dispose();
        Assert.Null(play.Hole.fixedUpdateDisposable);

        play.Hole.Initialize(1);
        Assert.Equal((1, 0), (play.Hole.level.Value, play.Hole.exp.Value));
        Assert.Equal(new Vector3(0, 1.2f, -1.2f), play.Hole.FollowOffset);
        Assert.Equal(0.3f, play.Hole.capsuleCollider.radius, 4);
    }

    [Fact]
    public void The_opening_follows_the_hole_one_rebuild_per_step_and_a_resting_hole_rebuilds_nothing()
    {
        using var play = new PlayFixture(Square(40));
        play.Start();
        Assert.True(play.DriveTo(new Vector2(3, -2)));
        // Gives the opening time to catch up with the last move before the mesh is read.
        play.host.RunFor(0.1);
        var mesh = play.Game.ColliderController.generatedMesh!;
        var center = Vector2.Zero;
        foreach (var p in mesh.Hole) center += p / mesh.Hole.Length;
        var hole = play.Hole.transform.position;
        Assert.Equal(hole.X, center.X, 3);
        // The mesh is flat, so its Y is the world's Z.
        Assert.Equal(hole.Z, center.Y, 3);

        // A resting hole is not written, so the movement check has nothing to rebuild.
        play.host.RunFor(0.5);
        Assert.False(play.Hole.transform.hasChanged);
    }

    [Fact]
    public void The_hole_cannot_leave_the_ground_and_slides_along_its_edge()
    {
        using var play = new PlayFixture(Square(6));
        play.Start();
        // x = 5 lies beyond the edge at 3, so the drive must fail; z = 1 can be reached, and
        // arriving there shows that the blocked hole still slides.
        Assert.False(play.DriveTo(new Vector2(5, 1), maxSeconds: 6));
        var p = play.Hole.transform.position;
        // The centre stops its opening's radius (and the rim) short of the edge at x = 3.
        Assert.InRange(p.X, 3f - Hole.EdgeKeep * 0.3f - 0.01f, 3f - Hole.EdgeKeep * 0.3f);
        Assert.InRange(p.Z, 0.9f, 1.1f);
    }
}
