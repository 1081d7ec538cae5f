using System.Numerics;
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
        stage.goals = new[] { (Cherry_6, (ushort)1) };
        using var play = new PlayFixture(stage);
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
        play.host.RunFor(2);

        Assert.True(dish.IsAlive);
        Assert.False(dish.GetComponent<RigidBody>()!.isKinematic, "the hole touched it, so it is loose");
        Assert.InRange(dish.transform.position.Y, -0.1f, 0.1f);
        Assert.Equal(0, play.Hole.exp.Value);
    }
}
