/*
 * Checks that the opening in the ground follows the hole in place and size. The controller works
 * on flat shapes, with world x and z as their x and y: MakeHoleCollider builds the hole's polygon,
 * ChangeHolePosition moves it, and the physics world cuts the ground mesh before its next step.
 * Tests therefore let the host run after a move before they read the mesh. OverlapPoint is true
 * where there is ground and false inside the opening.
 */
using System.Numerics;
using Gobble.Engine.Physics;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

public sealed class ColliderControllerTests
{
    [Fact]
    public void The_hole_polygon_starts_on_the_far_side_and_runs_clockwise_in_sixteen_steps()
    {
        using var play = new PlayFixture(Square(10));
        var controller = play.Game.ColliderController;
        controller.MakeHoleCollider(1f);
        var path = controller.hole2DCollider.shape.GetPath(0);
        // Sixteen steps give 17 points, since the last repeats the first to close the path. Each
        // step turns 22.5 degrees, so point 1 is (sin 22.5, cos 22.5) = (0.3827, 0.9239).
        Assert.Equal(17, path.Length);
        Assert.True(Vector2.Distance(new Vector2(0, 1), path[0]) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0.3827f, 0.9239f), path[1]) < 1e-4f);
        Assert.True(Vector2.Distance(new Vector2(0.7071f, 0.7071f), path[2]) < 1e-4f);
        Assert.Equal(path[0], path[16]);
    }

    [Fact]
    public void Moving_the_hole_drops_its_height_and_centres_the_opening_under_it()
    {
        using var play = new PlayFixture(Square(20));
        var controller = play.Game.ColliderController;
        controller.MakeHoleCollider(1f);
        controller.ChangeHolePosition(new Vector3(5, 2, -3));
        play.host.RunFor(0.1); // the world cuts the opening before its next step

        // World z -3 becomes the flat y, and the height 2 is dropped.
        Assert.Equal(new Vector3(5, -3, 0), controller.hole2DCollider.transform.position);
        var cut = controller.ground2DCollider.shape.GetPath(1);
        // The first corner lies one radius beyond the centre: -3 + 1 = -2.
        Assert.True(Vector2.Distance(new Vector2(5, -2), cut[0]) < 1e-4f);
        var mesh = controller.generatedMesh!;
        Assert.False(mesh.OverlapPoint(new Vector2(5, -3)), "open under the hole");
        Assert.True(mesh.OverlapPoint(new Vector2(5, -1.9f)), "ground just outside the opening");
        Assert.True(mesh.OverlapPoint(new Vector2(0, 0)), "ground where the hole was");
        // The whole outline minus one 16-gon of radius 1, whatever was cut before.
        Assert.Equal(400f - 8f * MathF.Sin(MathF.PI / 8f), mesh.Area, 2);
    }

    [Fact]
    public void Steering_cuts_the_ground_at_most_once_a_step_and_the_opening_stays_on_the_hole()
    {
        using var play = new PlayFixture(Square(20));
        play.Start();
        // Ground and mesh are fetched once, so the loop also relies on rebuilds changing this same
        // mesh.
        var ground = play.Game.ColliderController.generatedMeshColider.Ground;
        var mesh = ground.Mesh;
        Engine.Input.Input.Synthetic.HoldKey(Engine.Input.Key.Up);
        var start = play.Hole.transform.position;
        var before = new Vector2(start.X, start.Z);
        for (var frame = 0; frame < 40; frame++)
        {
            // A level-up in the middle of the run resizes the opening in the same steps as it moves.
            if (frame == 20) play.Hole.LevelUp();
            // Both counters are read before the frame, because one frame may run no physics step
            // or several.
            long steps = ground.World.StepCount, cuts = ground.RebuildCount;
            play.host.Step();
            var stepped = ground.World.StepCount - steps;
            Assert.True(ground.RebuildCount - cuts <= stepped, $"frame {frame}: more cuts than steps");
            // Without a step no cut is due, so the opening may lag behind the hole here.
            if (stepped == 0) continue;

            var p = play.Hole.transform.position;
            var at = new Vector2(p.X, p.Z);
            var centre = Vector2.Zero;
            foreach (var corner in mesh.Hole) centre += corner;
            // The mean of the corners is the centre of a regular polygon, provided no corner is
            // listed twice.
            centre /= mesh.Hole.Length;
            Assert.True(Vector2.Distance(centre, at) < 1e-3f, $"frame {frame}: opening at {centre}, hole at {at}");
            // No sliver of ground left inside the rim on the side the hole heads for.
            var inner = Vector2.Distance(centre, mesh.Hole[0]) * MathF.Cos(MathF.PI / 16f);
            // The polygon's flat sides are nearer the centre than its corners, by cos(π/16), about
            // 0.98. Taking 97 % of that keeps the point inside the opening in any direction of
            // travel.
            var lead = at + Vector2.Normalize(at - before) * inner * 0.97f;
            Assert.False(mesh.OverlapPoint(lead), $"frame {frame}: ground inside the leading rim");
            // Moves on only in frames that stepped, so the heading spans the whole way since the
            // last check.
            before = at;
        }
        // Guards the loop above, whose centre check would also pass for a hole that never moved.
        Assert.True(Vector3.Distance(start, play.Hole.transform.position) > 0.5f, "the hole was steered");
    }

    [Fact]
    public void A_switch_to_the_holed_ground_survives_every_rebuild_and_the_next_stage()
    {
        using var play = new PlayFixture(Square(20, At(Config.OBSTACLE_TYPE.Cherry_6, 5, 5)));
        var controller = play.Game.ColliderController;
        var cherry = play.Only(Config.OBSTACLE_TYPE.Cherry_6).GetComponentInChildren<Collider>()!;
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(cherry, controller.generatedMeshColider), "a new obstacle ignores the holed ground");
        // Swaps the two grounds for this collider: it now meets the holed one and ignores the
        // stage's whole one, as the last two checks confirm.
        controller.CollisionToGround(cherry);
        // Twenty moves and then a new size rebuild the opening repeatedly; the collision pair must
        // outlast them.
        for (var i = 0; i < 20; i++) controller.ChangeHolePosition(new Vector3(i * 0.3f, 0, 0));
        controller.MakeHoleCollider(2f);
        Assert.False(Engine.Physics.Physics.GetIgnoreCollision(cherry, controller.generatedMeshColider));
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(cherry, (Collider)play.Game.stage!.groundCollider!));
    }

    [Fact]
    public void After_a_retry_the_ground_is_open_under_the_hole_at_its_start_and_whole_where_it_was()
    {
        using var play = new PlayFixture(Square(20));
        play.Start();
        Assert.True(play.DriveTo(new Vector2(5, 5)), "the hole was steered away from its start");
        // Leaves the clock a millisecond, so the play ends by running out of time within the half
        // second that follows.
        play.Game.sec.Value = 0.001;
        play.host.RunFor(0.5);
        Assert.False(play.Game.isPlaying);

        play.root.Retry();
        Assert.True(play.host.RunUntil(() => play.Game.isPlaying, 10), "the retry plays");
        // Gives the physics time to cut the ground for the new start before the mesh is read.
        play.host.RunFor(0.5);
        var mesh = play.Game.ColliderController.generatedMesh!;
        // Checking both places catches an opening left at the old spot as well as one missing at
        // the start.
        Assert.False(mesh.OverlapPoint(Vector2.Zero), "open under the hole at its start");
        Assert.True(mesh.OverlapPoint(new Vector2(5, 5)), "ground where the hole was");
    }
}
