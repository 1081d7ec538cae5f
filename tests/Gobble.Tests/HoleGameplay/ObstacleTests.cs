/*
 * Checks what an obstacle works out from its own objects and when leaving a trigger counts as
 * being swallowed. Make builds an obstacle by hand from a body, box colliders and optional level
 * data, and the tests read its height, mass and layers. The trigger tests call OnTriggerExit
 * themselves, so the obstacle's height and the collider passed in decide the outcome, without any
 * fall being simulated.
 */
using System.Numerics;
using Gobble.Engine.Physics;
using Gobble.Engine.Scenes;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

public sealed class ObstacleTests
{
    /// <summary>An obstacle with box colliders of the given heights on children of its root, made on the stage.</summary>
    static Obstacle Make(PlayFixture play, ushort? level, params float[] heights)
    {
        // Placed at (3, 0, 3), away from the hole at the origin, so that the two do not touch by
        // chance.
        var root = new SceneObject("Thing", play.Game.stage!.itemContainer!.transform);
        root.transform.position = new Vector3(3, 0, 3);
        root.AddComponent<RigidBody>();
        var holder = new SceneObject("Model", root.transform);
        foreach (var h in heights)
        {
            var part = new SceneObject("Part", holder.transform);
            var box = part.AddComponent<BoxCollider>();
            box.size = new Vector3(0.2f, h, 0.2f);
            // Half the height as centre puts the bottom at 0 and the top at h.
            box.center = new Vector3(0, h / 2, 0);
        }
        var obstacle = new Obstacle
        {
            obstacleType = ObstacleKinds.TypeAsset(Cherry_6),
            levelData = level is { } l ? ObstacleKinds.LevelAsset(l) : null,
        };
        // Attached last, when the body, the colliders and both data fields are in place, because
        // the obstacle sets up its body from them as it is added.
        root.AddComponent(obstacle);
        return obstacle;
    }

    /// <summary>Children are walked last first, so the taller of two walked later does not raise it past the first + 1.</summary>
    [Theory]
    [InlineData(new[] { 0.5f, 0.4f }, 1f)]
    [InlineData(new[] { 2.5f }, 3.5f)]
    [InlineData(new[] { 3.0f, 2.5f }, 3.5f)]
    [InlineData(new[] { 2.5f, 3.0f }, 4.0f)]
    public void TopY_rises_above_a_collider_taller_than_it(float[] childHeights, float expected)
    {
        // The height starts at 1 and becomes a collider's top + 1 only where that top exceeds it.
        // For 3.0 and 2.5, the 2.5 comes first and gives 3.5, which 3.0 does not pass; in the
        // other order 3.0 gives 4.0 at once.
        using var play = new PlayFixture(Square(10));
        Assert.Equal(expected, Make(play, 1, childHeights).topY, 3);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData((ushort)7, 7)]
    public void The_level_is_the_mass_and_the_experience(ushort? level, int expected)
    {
        // Without level data the level counts as 1.
        using var play = new PlayFixture(Square(10));
        var obstacle = Make(play, level, 0.2f);
        var body = obstacle.GetComponent<RigidBody>()!;
        Assert.Equal(expected, obstacle.GetLevel());
        Assert.Equal(expected, body.mass);
        Assert.True(body.isKinematic);
        Assert.False(body.useGravity);
        play.Start();
        // Below the ground, so that leaving the hole's capsule counts. Both gains are under the 10
        // that level 1 needs, so no level-up spends them and the experience equals the obstacle's
        // level.
        obstacle.transform.position = new Vector3(0, -1, 0);
        obstacle.OnTriggerExit(play.Hole.capsuleCollider);
        Assert.Equal(expected, play.Hole.exp.Value);
    }

    [Fact]
    public void The_whole_hierarchy_goes_on_the_obstacle_layer_and_colliders_touch_the_play_layers()
    {
        using var play = new PlayFixture(Square(10, At(Cherry_6, 2, 2)));
        var cherry = play.Only(Cherry_6);
        var all = new List<SceneObject>();
        // Collects the object itself and then its descendants, depth first, so the root's layer is
        // checked too.
        void Walk(Transform t) { all.Add(t.sceneObject); for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i)); }
        Walk(cherry.transform);
        Assert.All(all, o => Assert.Equal(GameLayers.Obstacle, o.layer));
        var colliders = new List<Collider>();
        cherry.sceneObject.GetComponentsInChildren(colliders);
        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(colliders);
        // The mask is compared as a whole: one layer more or less fails the test.
        Assert.All(colliders, c => Assert.Equal(263488u, c.includeLayers));
    }

    [Fact]
    public void Leaving_the_hole_at_ground_level_or_leaving_another_trigger_does_not_count()
    {
        using var play = new PlayFixture(Square(10));
        var obstacle = Make(play, 2, 0.2f);
        play.Start();
        obstacle.OnTriggerExit(play.Hole.capsuleCollider);    // at ground level
        var other = new SceneObject("Other").AddComponent<SphereCollider>();
        other.isTrigger = true;
        obstacle.transform.position = new Vector3(0, -1, 0);
        obstacle.OnTriggerExit(other);                        // deep, but not the hole
        // Gives a removal or a gain that is not immediate the chance to show before the checks.
        play.host.Step();
        Assert.True(obstacle.IsAlive);
        Assert.Equal(0, play.Hole.exp.Value);
    }
}
