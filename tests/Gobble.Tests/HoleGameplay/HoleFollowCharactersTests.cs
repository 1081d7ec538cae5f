/*
 * Checks the troupe of followers that circles the hole: where each one stands, how many may join,
 * what a reset gives back to the pools and which motion they play. Each test takes the troupe from
 * the hole of a fresh fixture, where it already holds one follower of id 1, and changes it by
 * joins, level-ups, Initialize or steering. The ids and characters arrays run parallel by slot;
 * characterCount marks the used front part, and after a reset the slots behind it hold 0 and null.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.HoleGameplay;

/// <summary>The follower troupe round the real hole: the ring, joining, the reset at each stage, the turning, the motions.</summary>
public sealed class HoleFollowCharactersTests
{
    static HoleFollowCharacters Troupe(PlayFixture play) => (HoleFollowCharacters)play.Hole.characters!;

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");

    [Fact]
    public void One_follower_stands_on_the_ring_at_level_1_and_four_stand_at_quarter_turns()
    {
        using var play = new PlayFixture(Square(10));
        var troupe = Troupe(play);
        Assert.Equal(1, troupe.characterCount);
        Assert.Equal(1, troupe.ids[0]);
        AssertNear(new Vector3(0, 0, 0.35f), troupe.characters[0]!.transform.localPosition);

        troupe.AddCharactor(2);
        troupe.AddCharactor(3);
        troupe.AddCharactor(1);
        // With four followers the step is 90 degrees, counted from +Z towards -X, so slot 1 stands
        // at (-0.35, 0, 0) and slot 3 at (0.35, 0, 0).
        var expected = new[] { new Vector3(0, 0, 0.35f), new Vector3(-0.35f, 0, 0), new Vector3(0, 0, -0.35f), new Vector3(0.35f, 0, 0) };
        for (var i = 0; i < 4; i++) AssertNear(expected[i], troupe.characters[i]!.transform.localPosition);
        // Each faces the hole's centre.
        var toHole = Vector3.Normalize(play.Hole.transform.position - troupe.characters[1]!.transform.position);
        // A dot product above 0.99 allows about 8 degrees off the exact direction.
        Assert.True(Vector3.Dot(troupe.characters[1]!.transform.forward, toHole) > 0.99f);

        // A level-up widens the ring.
        play.Hole.AddExp(10);
        // Ten experience is what level 1 needs, so the scale is now level 2's 1.84; the follower's
        // distance from the container's origin is the ring radius.
        Assert.Equal(HoleFollowCharacters.RingRadius(1.84f), troupe.characters[0]!.transform.localPosition.Length(), 3);
    }

    [Fact]
    public void At_every_level_the_followers_stand_on_the_ground_or_the_rim_never_over_the_opening()
    {
        using var play = new PlayFixture(Square(40));
        var troupe = Troupe(play);
        troupe.AddCharactor(2);
        for (var level = 1; level <= 10; level++)
        {
            var centre = play.Hole.transform.position;
            for (var i = 0; i < troupe.characterCount; i++)
            {
                // World positions are compared, and the height is dropped below, so the distance
                // is measured along the ground.
                var offset = troupe.characters[i]!.transform.position - centre;
                var distance = new Vector2(offset.X, offset.Z).Length();
                Assert.True(distance >= play.Hole.radius - 1e-4f, $"level {level}: follower {i} at {distance} inside the opening of {play.Hole.radius}");
            }
            // LevelUp is called directly, without experience. It comes after the check, so level 1
            // is tested first and the growth past level 10 is not tested.
            play.Hole.LevelUp();
        }
    }

    [Fact]
    public void A_21st_join_adds_nothing_but_redraws_and_sets_the_20th_dancing_again()
    {
        using var play = new PlayFixture(Square(10));
        var troupe = Troupe(play);
        // Starts at 1 because one follower is already there: 19 joins make 20, with ids running 2,
        // 3, 1, 2 and so on.
        for (var i = 1; i < HoleFollowCharacters.MaxCharacters; i++) troupe.AddCharactor((ushort)(i % 3 + 1));
        Assert.Equal(20, troupe.characterCount);
        var last = troupe.characters[19]!;
        var animator = last.GetComponent<Animator>()!;
        // Taken out of its dance, so that finding Dance_01 later shows that the refused join
        // started it again.
        animator.Play("Idle", fade: false);
        // A copy is needed, since comparing the live array with itself could not reveal a change.
        var ids = (ushort[])troupe.ids.Clone();
        // Earlier joins may still have effects playing, so the test measures the increase and not
        // the total.
        var effects = Engine.Rendering.ParticleSystem.all.Count(p => p.sceneObject.name.StartsWith("EF_GetBBobbi") && p.isPlaying);

        troupe.AddCharactor(2);
        play.host.Step();
        Assert.Equal(20, troupe.characterCount);
        Assert.Equal(ids, troupe.ids);
        Assert.Equal("Dance_01", animator.currentStateName);
        var playing = Engine.Rendering.ParticleSystem.all.Where(p => p.sceneObject.name.StartsWith("EF_GetBBobbi") && p.isPlaying).ToList();
        Assert.Equal(effects + 1, playing.Count);
        // One of the playing effects must be at the 20th follower's own place, where the refused
        // join redraws it.
        Assert.Contains(playing, p => Vector3.Distance(p.transform.localPosition, last.transform.localPosition) < 1e-4f);
    }

    [Fact]
    public void Initialize_after_seven_followers_returns_them_to_their_pools_and_leaves_one_of_id_1()
    {
        using var play = new PlayFixture(Square(10));
        var troupe = Troupe(play);
        // Six of id 3 join the first one of id 1, which makes seven.
        for (var i = 0; i < 6; i++) troupe.AddCharactor(3);
        // The list must be built now: Initialize empties the slots, and a lazy query would read
        // them afterwards.
        var models = troupe.characters.Take(7).Select(m => m!).ToList();
        var pools = play.root.resources.bbobisPool;
        // Only ids 1 and 3 are in use here, so these two pools account for all seven models.
        var heldBefore = pools[1].CountInactive + pools[3].CountInactive;

        troupe.Initialize();
        Assert.Equal(1, troupe.characterCount);
        Assert.Equal(1, troupe.ids[0]);
        Assert.All(troupe.ids.Skip(1), id => Assert.Equal(0, id));
        Assert.All(troupe.characters.Skip(1), c => Assert.Null(c));
        // Seven went back, one of them came out again as the new first follower.
        Assert.Equal(heldBefore + 7 - 1, pools[1].CountInactive + pools[3].CountInactive);
        // Six of the seven old models lie inactive under the resources object; the remaining one
        // is in use again as the first follower.
        Assert.Equal(6, models.Count(m => !m.activeSelf && m.transform.parent == play.root.resources.transform));
    }

    [Fact]
    public void The_troupe_turns_12_degrees_a_second_and_a_full_turn_in_30_seconds()
    {
        using var play = new PlayFixture(Square(10));
        var container = Troupe(play).transform;
        var start = container.localRotation;
        play.host.RunFor(15);
        // The rotation from the start to now: 15 seconds at 12 degrees a second make 180 degrees.
        var half = Quaternion.Concatenate(Quaternion.Inverse(start), container.localRotation);
        // The angle is twice the arc cosine of W. The absolute value is taken because q and -q are
        // the same rotation, and the clamp keeps rounding above 1 from giving NaN.
        Assert.Equal(180f, 2f * MathF.Acos(Math.Clamp(MathF.Abs(half.W), 0f, 1f)) * 180f / MathF.PI, 0);
        play.host.RunFor(15);
        // After 360 degrees the quaternion may come back with its sign flipped, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(start, container.localRotation)) > 0.99999f);
    }

    [Fact]
    public void Followers_run_while_the_hole_moves_and_dance_while_it_stands()
    {
        using var play = new PlayFixture(Square(10));
        var troupe = Troupe(play);
        troupe.AddCharactor(2);
        play.Start();
        var pointer = Engine.Input.Input.Synthetic;
        // The press needs a frame of its own at the press point, because the lever's offset is
        // measured from there.
        pointer.SetPointer(PressPoint, true);
        play.host.Step();
        for (var i = 0; i < 30; i++)
        {
            pointer.SetPointer(PressPoint + LeverFor(new Vector2(1, 0)), true);
            play.host.Step();
        }
        Assert.Equal(HoleFollowCharacters.ANI.Run, troupe.ani);
        Assert.All(troupe.characters.Take(2), c => Assert.Equal("Run_2", c!.GetComponent<Animator>()!.currentStateName));
        pointer.SetPointer(pointer.pointer, false);
        play.host.Step(10);
        Assert.Equal(HoleFollowCharacters.ANI.Idle, troupe.ani);
        Assert.All(troupe.characters.Take(2), c => Assert.Equal("Dance_01", c!.GetComponent<Animator>()!.currentStateName));
    }
}
