/*
 * Plays small square stages holding one to three characters and checks how they react to the hole.
 * Most tests steer with the synthetic pointer or DriveTo and step the host frame by frame; others
 * place a character by hand and call DetectHole or GoToHole directly to isolate one rule.
 * Reactions are read from fleeStep, which is 0 while undisturbed, 1 once startled, 2 while running
 * and 3 after falling off the ground. A captured character is destroyed, so whatever is needed
 * from it later must be fetched first.
 */
using System.Numerics;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Tests.Play;
using Xunit;
using Xunit.Abstractions;
using static Gobble.Config.OBSTACLE_TYPE;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

/// <summary>The Bbobbis on a stage with the real loop and physics: watching, the hop, the flight, the spiral, the count.</summary>
public sealed class BbobbiTests(ITestOutputHelper output)
{
    static StageData WithCharacters(float side, params CharacterPlacement[] characters)
    {
        var stage = Square(side);
        stage.characters = characters;
        return stage;
    }

    /// <summary>
    /// With runMode false the character stays put however near the hole comes. The default radius
    /// of 1.5 decides how close the tests below must bring the hole.
    /// </summary>
    static CharacterPlacement Character(ushort id, float x, float z, bool runMode = true, float dangerRadius = 1.5f) =>
        new(id, new Vector2(x, z), 0, runMode, dangerRadius, "");

    /// <summary>
    /// Throws unless the stage holds exactly one character, so tests with several pick theirs by
    /// id.
    /// </summary>
    static Obstacle_Bbobbi Only(PlayFixture play) => play.Obstacles().OfType<Obstacle_Bbobbi>().Single();

    /// <summary>How many of the sound manager's effect sources last played "JUMP".</summary>
    static int Jumps() => Shared.SoundManager.Instance!.effectSources.Count(s => ((Engine.Audio.DevicelessChannel)s.channel).lastOneShot?.name == "JUMP");

    [Fact]
    public void A_fleeing_character_hops_then_runs_from_the_hole()
    {
        using var play = new PlayFixture(WithCharacters(20, Character(2, 0, 2.5f)));
        var bbobbi = Only(play);
        play.host.Step(2);
        Assert.True(bbobbi.isIdle);
        Assert.Equal("Dance_01", bbobbi.animator!.currentStateName);
        play.Start();
        var pointer = Engine.Input.Input.Synthetic;
        // The press gets a frame of its own, so the later offsets from PressPoint act as a drag of
        // the lever.
        pointer.SetPointer(PressPoint, true);
        play.host.Step();
        var top = 0f;
        var ranAt = -1;
        for (var frame = 0; frame < 240; frame++)
        {
            pointer.SetPointer(PressPoint + LeverFor(new Vector2(0, 1)), true);
            play.host.Step();
            top = MathF.Max(top, bbobbi.transform.position.Y);
            // Keeps the first running frame, for the printed line only.
            if (ranAt < 0 && bbobbi.fleeStep == 2) ranAt = frame;
        }
        var gap = Vector2.Distance(new Vector2(bbobbi.transform.position.X, bbobbi.transform.position.Z), new Vector2(play.Hole.transform.position.X, play.Hole.transform.position.Z));
        output.WriteLine($"hop {top:0.00}, running from frame {ranAt}, at z {bbobbi.transform.position.Z:0.00} speed {bbobbi.GetComponent<RigidBody>()!.velocity.Length():0.00}, gap {gap:0.00}");
        // The highest point over the whole run shows that it hopped, and the single jump sound
        // that it did so once.
        Assert.InRange(top, 0.6f, 1.1f);
        Assert.Equal(1, Jumps());
        Assert.Equal(2, bbobbi.fleeStep);
        Assert.Equal("Run_2", bbobbi.animator.currentStateName);
        Assert.True(bbobbi.transform.position.Z > 3.5f, "it ran away ahead of the hole");
    }

    [Fact]
    public void The_spiral_from_one_unit_at_60_fps_ends_after_27_frames_and_about_1_3_turns()
    {
        using var play = new PlayFixture(WithCharacters(20, Character(1, 3, 3, runMode: false)));
        play.host.Step(2);
        var bbobbi = Only(play);
        var container = ((HoleFollowCharacters)play.Hole.characters!).transform;
        // Hanging the character under the follower container makes its local position an offset
        // from the hole, so the spiral starts exactly 1 unit out.
        bbobbi.transform.SetParent(container, false);
        bbobbi.transform.localPosition = new Vector3(0, 0, 1);
        var body = bbobbi.GetComponent<RigidBody>()!;
        bbobbi.GoToHole();
        var frames = 0;
        // The body is kinematic during the spiral and is released at its end, so the loop counts
        // the spiral's frames: 27 at 60 fps is 0.45 s. The limit of 100 keeps a spiral that never
        // ends from hanging the test.
        while (body.isKinematic && frames < 100)
        {
            play.host.Step();
            frames++;
            // The hole's second trigger volume reaches it mid-spiral: that entry changes nothing.
            if (frames == 10)
            {
                bbobbi.GravityOn();
                bbobbi.GoToHole();
            }
        }
        Assert.Equal(27, frames);
        Assert.Equal(1.3f, bbobbi.spiralTurns, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.001f, false)]
    public void Exactly_the_danger_radius_away_startles_and_the_height_counts(float beyond, bool startled)
    {
        using var play = new PlayFixture(WithCharacters(20, Character(1, 2, 2)));
        play.host.Step(2);
        var bbobbi = Only(play);
        // A kinematic body is not moved by gravity, so the character keeps its height of 0.9.
        bbobbi.GetComponent<RigidBody>()!.isKinematic = true;
        bbobbi.transform.position = new Vector3(1.2f, 0.9f, 1.6f);
        // Over the ground alone it is 2 away; with its height, 2.19.
        bbobbi.dangerRadius = 2f;
        // The distance is the root of 1.44 + 0.81 + 2.56, about 2.19, which is outside a radius of
        // 2. A check over the ground alone would give exactly 2 and startle it.
        bbobbi.DetectHole(0);
        Assert.Equal(0, bbobbi.fleeStep);

        // The radius is set from the measured distance, so 0 tests the exact limit, which
        // startles, and -0.001 leaves the character just outside.
        bbobbi.dangerRadius = (bbobbi.transform.position - play.Hole.transform.position).Length() + beyond;
        bbobbi.DetectHole(0);
        Assert.Equal(startled ? 1 : 0, bbobbi.fleeStep);
    }

    [Fact]
    public void Characters_never_notice_an_inactive_hole()
    {
        using var play = new PlayFixture(WithCharacters(20, Character(1, 0, 1)));
        // The character stands 1 away, inside its radius of 1.5, so the hole must be off before
        // the first step.
        play.Hole.sceneObject.SetActive(false);
        play.host.RunFor(1);
        var bbobbi = Only(play);
        Assert.Equal(0, bbobbi.fleeStep);
        Assert.InRange(bbobbi.transform.position.Y, -0.05f, 0.05f);
        play.Hole.sceneObject.SetActive(true);
        play.host.Step(2);
        Assert.Equal(1, bbobbi.fleeStep);
    }

    [Fact]
    public void A_standing_character_never_hops_but_is_pulled_in_and_counts_with_its_level_goal_and_follower()
    {
        // At 1.2 the character is within its danger radius from the start, so only runMode keeps
        // it from fleeing.
        var stage = WithCharacters(20, Character(3, 0, 1.2f, runMode: false));
        stage.goals = new[] { (BBobbi_5, (ushort)1), (Cherry_6, (ushort)1) };
        stage.objects = new[] { At(Cherry_6, 4, 4) };
        using var play = new PlayFixture(stage);
        play.Start();
        var bbobbi = Only(play);
        var followers = (HoleFollowCharacters)play.Hole.characters!;
        // Fetched before the capture, because the character is destroyed while its model lives on
        // in the pool.
        var model = bbobbi.animator!.sceneObject;
        var top = 0f;
        var pointer = Engine.Input.Input.Synthetic;
        pointer.SetPointer(PressPoint, true);
        play.host.Step();
        for (var frame = 0; frame < 300 && bbobbi.IsAlive; frame++)
        {
            // The lever is held for the first 40 frames and then released; the remaining frames
            // give the pull and the drop time to finish.
            pointer.SetPointer(PressPoint + LeverFor(new Vector2(0, 1)), frame < 40);
            play.host.Step();
            // The step may have destroyed the character, so its position is read only if it is
            // still alive.
            if (bbobbi.IsAlive) top = MathF.Max(top, bbobbi.transform.position.Y);
            Assert.Equal(0, bbobbi.fleeStep);
        }
        Assert.False(bbobbi.IsAlive);
        Assert.InRange(top, -0.05f, 0.05f);
        Assert.Equal(0, Jumps());
        Assert.Equal(3, play.Hole.exp.Value);
        Assert.Equal(0, play.Game.goals[0].count.Value);
        // The cherry goal keeps its 1, which shows that the capture was counted for its own goal
        // alone.
        Assert.Equal(1, play.Game.goals[1].count.Value);
        // The hole starts with one follower, id 1, so the captured character becomes the second.
        Assert.Equal(2, followers.characterCount);
        Assert.Equal(new ushort[] { 1, 3 }, followers.ids[..2]);
        Assert.StartsWith("Character03_Toto", followers.characters[1]!.name);
        // Its model went back to the pool, out from under the object that was destroyed.
        Assert.True(model.IsAlive);
        Assert.False(model.activeSelf);
        Assert.Same(play.root.resources.transform, model.transform.parent);
    }

    [Fact]
    public void A_character_that_runs_off_the_ground_stays_fallen_and_is_never_counted()
    {
        using var play = new PlayFixture(WithCharacters(8, Character(1, 0, 2.8f)));
        play.Start();
        var bbobbi = Only(play);
        // Stopping at 1.6 leaves 1.2 to the character at 2.8, inside its radius of 1.5, and it
        // flees towards the near edge.
        Assert.True(play.DriveTo(new Vector2(0, 1.6f)));
        play.host.RunFor(4);
        Assert.Equal(3, bbobbi.fleeStep);
        Assert.True(bbobbi.transform.position.Y < -1f);
        // No experience and still the one starting follower: falling off the edge is not a
        // capture.
        Assert.Equal(0, play.Hole.exp.Value);
        Assert.Equal(1, ((HoleFollowCharacters)play.Hole.characters!).characterCount);
    }

    [Fact]
    public void Hitting_a_blocker_while_fleeing_stops_the_character_for_that_moment()
    {
        using var play = new PlayFixture(WithCharacters(20, Character(1, 0, 2.5f)));
        play.host.Step(2);
        var bbobbi = Only(play);
        var wall = new Engine.Scenes.SceneObject("Wall", play.Game.stage!.transform) { layer = GameLayers.Blocker };
        // The wall is 0.2 thick around z 3.6, so its near face is at 3.5, the upper limit checked
        // below.
        wall.transform.position = new Vector3(0, 0.3f, 3.6f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 0.6f, 0.2f);
        play.Start();
        // From 1.1 to 2.5 is 1.4, just close enough to startle.
        Assert.True(play.DriveTo(new Vector2(0, 1.1f)));
        play.host.RunFor(2);
        // It is still in its running step; the wall holds it back without ending the flight.
        Assert.Equal(2, bbobbi.fleeStep);
        Assert.InRange(bbobbi.transform.position.Z, 3.0f, 3.5f);
        Assert.True(bbobbi.GetComponent<RigidBody>()!.velocity.Length() < 0.5f);
    }

    [Fact]
    public void A_pushed_character_slides_but_stays_upright()
    {
        using var play = new PlayFixture(WithCharacters(20, Character(2, 2, 2, runMode: false)));
        play.host.Step(2);
        var bbobbi = Only(play);
        var body = bbobbi.GetComponent<RigidBody>()!;
        // The spin would tip the character over if the body were free to turn, and the impulse
        // pushes it along z.
        body.angularVelocity = new Vector3(6, 0, 4);
        body.AddForce(new Vector3(0, 0, 40), ForceMode.Impulse);
        play.host.RunFor(1);
        Assert.True(bbobbi.transform.position.Z > 2.2f, "the push moved it");
        // An up value of 0.999 allows a lean of about 2.6 degrees.
        Assert.True(bbobbi.transform.up.Y > 0.999f, $"it leans: up is {bbobbi.transform.up}");
    }

    [Fact]
    public void A_character_on_its_way_in_passes_through_its_neighbours()
    {
        // The neighbour stands 0.7 from the hole's centre, inside the spiral that starts at radius
        // 1.
        using var play = new PlayFixture(WithCharacters(20, Character(1, 3, 3, runMode: false), Character(2, 0.7f, 0, runMode: false)));
        play.host.Step(2);
        var pulled = play.Obstacles().OfType<Obstacle_Bbobbi>().Single(b => b.id == 1);
        var neighbour = play.Obstacles().OfType<Obstacle_Bbobbi>().Single(b => b.id == 2);
        // Taken after the first steps, so settling on the ground is not mistaken for a push.
        var standing = neighbour.transform.position;
        pulled.transform.SetParent(((HoleFollowCharacters)play.Hole.characters!).transform, false);
        pulled.transform.localPosition = new Vector3(0, 0, 1);
        pulled.GoToHole();
        play.host.RunFor(1.5);

        Assert.False(pulled.IsAlive);
        Assert.True(Vector3.Distance(standing, neighbour.transform.position) < 0.02f, $"the neighbour was pushed to {neighbour.transform.position}");
    }

    [Fact]
    public void Characters_pulled_in_while_the_hole_drives_on_still_drop_through_and_count()
    {
        var stage = WithCharacters(14, Character(1, -0.3f, 1.9f, runMode: false), Character(2, 0.3f, 1.9f, runMode: false), Character(3, 0, 2.6f, runMode: false));
        stage.goals = new[] { (BBobbi_5, (ushort)3) };
        using var play = new PlayFixture(stage);
        play.Start();
        // The list is made now because captured characters are destroyed, and each one is checked
        // at the end.
        var all = play.Obstacles().OfType<Obstacle_Bbobbi>().ToList();
        var pointer = Engine.Input.Input.Synthetic;
        pointer.SetPointer(PressPoint, true);
        play.host.Step();
        for (var frame = 0; frame < 240; frame++)
        {
            // The lever stays pressed for all 240 frames, so the hole keeps moving while
            // characters spiral and drop.
            pointer.SetPointer(PressPoint + LeverFor(new Vector2(0, 1)), true);
            play.host.Step();
        }
        Assert.All(all, b => Assert.False(b.IsAlive));
        // Three captured characters join the starting follower, and 9 is three times the 3 that a
        // single one brings above.
        Assert.Equal(4, ((HoleFollowCharacters)play.Hole.characters!).characterCount);
        Assert.Equal(9, play.Hole.exp.Value);
    }
}
