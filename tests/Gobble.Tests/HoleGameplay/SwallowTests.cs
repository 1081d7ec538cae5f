/*
 * Plays whole swallows through the physics: the hole is driven under an object, time runs on, and
 * the object either falls and is counted or stays on the rim. Objects begin kinematic and are
 * loosened by the hole's touch, which also switches their collisions from the stage's ground to
 * the generated mesh with the opening in it. The results are read from the object's life and
 * height, the hole's experience and the goal counts. Objects are placed clear of the opening at
 * the start, so that the drive brings about the contact.
 */
using System.Numerics;
using R3;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

/// <summary>Swallowing with the real physics: what fits falls and counts, what does not rests on the rim.</summary>
public sealed class SwallowTests
{
    [Fact]
    public void A_small_object_falls_through_the_opening_and_counts()
    {
        var stage = Square(10, At(Cherry_6, 0, 1.2f));
        // With a goal of one cherry, the single swallow also clears the stage.
        stage.goals = new[] { (Cherry_6, (ushort)1) };
        using var play = new PlayFixture(stage);
        // Null means not cleared yet, which keeps it apart from any number the event may pass.
        uint? cleared = null;
        play.Game.Cleared += s => cleared = s;
        play.Start();
        Assert.True(play.DriveTo(new Vector2(0, 1.2f)));
        play.host.RunUntil(() => cleared != null, 3);

        Assert.NotNull(cleared);
        Assert.Empty(play.Obstacles());
        Assert.Equal(1, play.Hole.exp.Value);
        Assert.Equal(0, play.Game.goals[0].count.Value);
    }

    [Fact]
    public void A_wide_object_rests_on_the_rim_and_is_not_counted()
    {
        var stage = Square(10, At(Dish_18, 0, 1.5f));
        using var play = new PlayFixture(stage);
        play.Start();
        var dish = play.Only(Dish_18);
        Assert.True(play.DriveTo(new Vector2(0, 1.5f)));
        // Two seconds over the opening are time enough for an object that fits to fall, so staying
        // near height 0 means that the rim carries the dish.
        play.host.RunFor(2);

        Assert.True(dish.IsAlive);
        Assert.False(dish.GetComponent<RigidBody>()!.isKinematic, "the hole touched it, so it is loose");
        Assert.InRange(dish.transform.position.Y, -0.1f, 0.1f);
        Assert.Equal(0, play.Hole.exp.Value);
    }

    [Fact]
    public void A_loose_object_keeps_standing_on_the_holed_ground_after_the_hole_left_and_falls_where_the_opening_comes()
    {
        var stage = Square(12, At(Dish_18, 0, 1.5f));
        using var play = new PlayFixture(stage);
        play.Start();
        var dish = play.Only(Dish_18);
        Assert.True(play.DriveTo(new Vector2(0, 1.5f)));
        // Moves the opening away, so the loosened dish now depends on the generated mesh being
        // solid where it stands.
        Assert.True(play.DriveTo(new Vector2(-4, -3)));
        play.host.RunFor(1);
        Assert.False(dish.GetComponent<RigidBody>()!.isKinematic);
        Assert.InRange(dish.transform.position.Y, -0.05f, 0.05f);

        // Grown to level 3 the opening (radius 0.8) takes the dish, once it comes under it.
        play.Hole.AddExp(10);
        // Two calls are needed, since one call gains at most one level. Each gives exactly the
        // need, 10 and then 40, so no experience is left over.
        play.Hole.AddExp(40);
        Assert.Equal(3, play.Hole.level.Value);
        play.host.RunFor(1);
        // Growing far away must not disturb the dish.
        Assert.InRange(dish.transform.position.Y, -0.05f, 0.05f);
        Assert.True(play.DriveTo(new Vector2(0, 1.5f)));
        play.host.RunFor(2);
        Assert.False(dish.IsAlive);
        // The level-ups left 0, so these 4 come from the dish alone.
        Assert.Equal(4, play.Hole.exp.Value);
    }

    [Fact]
    public void An_object_whose_colliders_leave_together_counts_once()
    {
        var stage = Square(10);
        // Two are wanted, so one count leaves 1, while counting each collider would leave 0 and
        // clear the stage.
        stage.goals = new[] { (Cherry_6, (ushort)2) };
        using var play = new PlayFixture(stage);
        var items = play.Game.stage!.itemContainer!.transform;
        var twin = new SceneObject("Twin", items);
        twin.transform.position = new Vector3(0, 0, 1.2f);
        twin.AddComponent<RigidBody>().isKinematic = true;
        // The two spheres reach 0.11 to either side of the middle, so the pair fits an opening of
        // radius 0.3 and drops through as one body.
        foreach (var x in new[] { -0.06f, 0.06f })
        {
            var part = new SceneObject("Part", twin.transform);
            var sphere = part.AddComponent<SphereCollider>();
            sphere.radius = 0.05f;
            sphere.center = new Vector3(x, 0.05f, 0);
        }
        var obstacle = twin.AddComponent<Obstacle>();
        obstacle.obstacleType = ObstacleKinds.TypeAsset(Cherry_6);
        var gains = 0;
        using var _ = play.Hole.exp.Subscribe(_ => gains++);
        // Subscribing delivers the current value at once, which is not a gain, so the counter is
        // set back.
        gains = 0;

        play.Start();
        Assert.True(play.DriveTo(new Vector2(0, 1.2f)));
        play.host.RunFor(2);

        Assert.False(twin.IsAlive);
        Assert.Equal(1, gains);
        Assert.Equal(1, play.Game.goals[0].count.Value);
    }

    [Fact]
    public void A_collider_of_no_obstacle_is_switched_to_the_holed_ground_too()
    {
        using var play = new PlayFixture(Square(10));
        // Has the obstacle layer but no Obstacle component, so the switch must work from the
        // collider alone.
        var crate = new SceneObject("Crate") { layer = GameLayers.Obstacle };
        crate.transform.position = new Vector3(0, 0.1f, 1.2f);
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f);
        crate.AddComponent<RigidBody>();
        // Starts the crate off the generated mesh, so that at first only the stage's ground
        // carries it.
        Engine.Physics.Physics.IgnoreCollision(box, play.Game.ColliderController.generatedMeshColider);
        play.host.RunFor(1);
        // The box is 0.2 high, so its centre rests at 0.1; this shows that the ground held it
        // before the hole came.
        Assert.InRange(crate.transform.position.Y, 0.05f, 0.15f);

        play.Start();
        Assert.True(play.DriveTo(new Vector2(0, 1.2f)));
        play.host.RunFor(1.5);

        var ground = (Collider)play.Game.stage!.groundCollider!;
        // The two pairs have changed places: the solid ground is now ignored and the holed mesh
        // collides.
        Assert.True(Engine.Physics.Physics.GetIgnoreCollision(box, ground));
        Assert.False(Engine.Physics.Physics.GetIgnoreCollision(box, play.Game.ColliderController.generatedMeshColider));
        Assert.True(crate.transform.position.Y < -1f, $"fell through, y = {crate.transform.position.Y}");
    }
}
