/*
 * Plays small square stages on the real controller to pin down how goals, the clock and the two
 * endings behave. A test builds its StageData, often with WithGoals, opens it in a PlayFixture,
 * subscribes to Cleared or Over and then calls Start. Swallow takes one object away without
 * waiting for a fall, and writing to sec puts the clock where the test needs it. Followers and
 * Character are minimal implementations of the hole's interfaces, used where a swallowed character
 * has to join.
 */
using System.Numerics;
using Gobble.Engine.Scenes;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;
using static Gobble.Tests.Play.PlayFixture;

namespace Gobble.Tests.Play;

/// <summary>Goals, the countdown, and how a play ends, on the real game controller.</summary>
public sealed class GameFlowTests
{
    static StageData WithGoals(Config.OBSTACLE_TYPE[] types, ushort[] counts, uint sec = 60)
    {
        var stage = Square(20, At(Cherry_6, 5, 5), At(Cherry_6, 6, 5), At(Strawberry_1, 7, 5), At(Orange_8, 8, 5));
        stage.sec = sec;
        stage.goals = new (Config.OBSTACLE_TYPE, ushort)[Math.Max(types.Length, counts.Length)];
        // The shorter array is padded with None_0 or 0, so one type without a count becomes a goal
        // of zero. Two empty arrays give an empty goal list, not null.
        for (var i = 0; i < stage.goals.Length; i++) stage.goals[i] = (i < types.Length ? types[i] : None_0, i < counts.Length ? counts[i] : (ushort)0);
        return stage;
    }

    /// <summary>Swallows an object of the stage without the physics: what its leaving the hole below ground does.</summary>
    static void Swallow(PlayFixture play, Config.OBSTACLE_TYPE type)
    {
        // Takes the first one of the kind still on the stage, so a second call gets the next
        // cherry. First throws when none is left.
        var obstacle = play.Obstacles().First(o => o.type == type);
        // The height has to be set before the exit is reported: leaving the hole's capsule counts
        // as a swallow when the object is below ground.
        obstacle.transform.position = new Vector3(0, -1, 0);
        obstacle.OnTriggerExit(play.Hole.capsuleCollider);
        play.host.Step();
    }

    [Fact]
    public void Goals_pair_types_with_counts_and_the_longer_list_is_cut()
    {
        using var play = new PlayFixture(Square(10));
        var stage = play.Game.stage!;
        stage.types = new[] { Cherry_6, Strawberry_1, Orange_8 };
        stage.counts = new ushort[] { 2, 1 };
        // The fixture has already set the stage up, so the changed arrays take effect through this
        // second call. Three types against two counts leave two goals, and Orange_8 is dropped.
        play.Game.GameSetting();
        Assert.Equal(2, play.Game.clearCount);
        Assert.Equal(new[] { Cherry_6, Strawberry_1 }, play.Game.goals.Select(g => g.type));
        Assert.Equal(new ushort[] { 2, 1 }, play.Game.goals.Select(g => g.count.Value));
    }

    [Fact]
    public void Every_goal_of_the_kind_counts_down_and_the_last_one_met_clears()
    {
        var stage = Square(20, At(Cherry_6, 5, 5), At(Cherry_6, 6, 5), At(Strawberry_1, 7, 5));
        // The counts go from 2, 1, 1 to 1, 0, 1 after a cherry, to 1, 0, 0 after the strawberry
        // and to 0, 0, 0 after the second cherry. The middle goal, already met, must stay at 0
        // then: one more step down would wrap a ushort to 65535.
        stage.goals = new[] { (Cherry_6, (ushort)2), (Cherry_6, (ushort)1), (Strawberry_1, (ushort)1) };
        using var play = new PlayFixture(stage);
        var cleared = new List<uint>();
        play.Game.Cleared += cleared.Add;
        play.Start();

        Swallow(play, Cherry_6);
        Assert.Equal(new ushort[] { 1, 0, 1 }, play.Game.goals.Select(g => g.count.Value));
        Swallow(play, Strawberry_1);
        Assert.Empty(cleared);
        Swallow(play, Cherry_6);
        Assert.Equal(new ushort[] { 0, 0, 0 }, play.Game.goals.Select(g => g.count.Value));
        Assert.Single(cleared);
        Assert.False(play.Game.isPlaying);
    }

    [Fact]
    public void A_stage_without_goals_clears_on_the_first_object_of_any_kind()
    {
        using var play = new PlayFixture(WithGoals(Array.Empty<Config.OBSTACLE_TYPE>(), Array.Empty<ushort>()));
        var cleared = 0;
        play.Game.Cleared += _ => cleared++;
        play.Start();
        // With an empty goal list nothing is left open, but the clear waits for a swallow. No goal
        // names the orange, which shows that the kind does not matter.
        Swallow(play, Orange_8);
        Assert.Equal(1, cleared);
    }

    [Fact]
    public void A_goal_of_zero_is_met_from_the_start_without_ending_the_play()
    {
        using var play = new PlayFixture(WithGoals(new[] { Cherry_6, Strawberry_1 }, new ushort[] { 0, 1 }));
        play.Start();
        play.host.RunFor(1);
        Assert.True(play.Game.isPlaying);
        // The cherry goal already stands at 0, so this swallow changes no count and the strawberry
        // goal keeps the play open.
        Swallow(play, Cherry_6);
        Assert.True(play.Game.isPlaying);
        Swallow(play, Strawberry_1);
        Assert.False(play.Game.isPlaying);
    }

    [Fact]
    public void A_clear_adds_a_heart_raises_the_stage_level_and_reports_whole_seconds_used()
    {
        using var play = new PlayFixture(WithGoals(new[] { Orange_8 }, new ushort[] { 1 }, sec: 60));
        var hearts = play.root.GetHeartCount();
        var cleared = new List<uint>();
        play.Game.Cleared += cleared.Add;
        play.Start();
        // Of 60 seconds 47.3 are used, and 48 is reported: a second that has begun counts as a
        // whole one.
        play.Game.sec.Value = 12.7;
        Swallow(play, Orange_8);
        Assert.Equal(new uint[] { 48 }, cleared);
        // Hearts stop at heartFull and the level at the last stage, so the expected values are
        // capped the same way.
        Assert.Equal(Math.Min(hearts + 1, Config.heartFull), play.root.GetHeartCount());
        Assert.Equal(Math.Min(2, Config.TOTAL_STAGE_COUNT), play.root.GetStageLevel());
        // Once the play has ended, neither the joystick callback nor the hole's fixed update
        // subscription may remain, or the hole could still be moved.
        Assert.Null(play.Game.ui.joystick.callback);
        Assert.Null(play.Hole.fixedUpdateDisposable);
    }

    [Theory]
    [InlineData(0.0)]     // exactly zero
    [InlineData(0.005)]   // overshoots below zero
    public void The_countdown_ends_the_play_at_zero_and_below(double leftAfterFrame)
    {
        using var play = new PlayFixture(WithGoals(new[] { Orange_8 }, new ushort[] { 1 }));
        var over = 0;
        play.Game.Over += () => over++;
        play.Start();
        // The next frame takes deltaTime off, so the clock lands on 0 for the first case and on
        // -0.005 for the second.
        play.Game.sec.Value = Engine.Loop.Time.deltaTime - leftAfterFrame;
        play.host.Step();
        Assert.Equal(1, over);
        Assert.True(play.Game.sec.Value <= 0);
        // The clock stays at or below zero for ten more frames, and Over must not be raised again.
        play.host.Step(10);
        Assert.Equal(1, over);
    }

    [Fact]
    public void The_countdown_stands_still_while_time_is_stopped()
    {
        using var play = new PlayFixture(WithGoals(new[] { Orange_8 }, new ushort[] { 1 }));
        play.Start();
        var before = play.Game.sec.Value;
        Engine.Loop.Time.timeScale = 0;
        play.host.RunFor(2);
        Assert.Equal(before, play.Game.sec.Value);
        // timeScale is static, so it has to go back to 1 before the clock can be seen running. The
        // 0.05 on either side leaves room for whole frames.
        Engine.Loop.Time.timeScale = 1;
        play.host.RunFor(1);
        Assert.InRange(play.Game.sec.Value, before - 1.05, before - 0.95);
    }

    [Fact]
    public void After_the_end_a_swallow_still_gives_experience_but_no_goal_and_ends_nothing_twice()
    {
        using var play = new PlayFixture(WithGoals(new[] { Cherry_6 }, new ushort[] { 2 }));
        // Both endings count into one number, so a second Over and a late Cleared would both be
        // noticed.
        var ends = 0;
        play.Game.Over += () => ends++;
        play.Game.Cleared += _ => ends++;
        play.Start();
        // Less than one frame remains, so the next step ends the play.
        play.Game.sec.Value = 0.001;
        play.host.Step();
        Assert.Equal(1, ends);

        Swallow(play, Cherry_6);
        Assert.Equal(1, play.Hole.exp.Value);
        Assert.Equal("+1", play.Game.ui.hud.expPointContainer.GetComponentInChildren<EffectExp>()!.text.text);
        Assert.Equal(2, play.Game.goals[0].count.Value);
        Assert.Equal(1, ends);
    }

    sealed class Followers : Component, IHoleFollowers
    {
        public readonly List<ushort> ids = new();
        public int characterCount => ids.Count;
        /// <summary>
        /// Clears before adding, so repeated calls still leave the single id 1.
        /// </summary>
        public void Initialize() { ids.Clear(); ids.Add(1); }
        public void AddCharactor(ushort id) => ids.Add(id);
        public void DrawCharacters() { }
        public void SetScale(float scale) { }
        public void PlayIdle() { }
        public void PlayRun() { }
    }

    /// <summary>
    /// Has to be an Obstacle for SetGoalObject to take it, and an IHoleCharacter to carry the id
    /// that is passed on to the followers.
    /// </summary>
    sealed class Character : Obstacle, IHoleCharacter
    {
        public ushort id { get; set; }
        public void GoToHole() { }
        public void StartDetectHole() { }
    }

    [Fact]
    public void A_swallowed_character_joins_the_followers_even_when_no_goal_asks_for_it()
    {
        using var play = new PlayFixture(WithGoals(new[] { Cherry_6 }, new ushort[] { 1 }));
        var followers = new SceneObject("Followers", play.Hole.transform).AddComponent<Followers>();
        // Set before the hole is initialized, so the followers are in place when their list is
        // reset.
        play.Hole.characters = followers;
        play.Hole.Initialize(1);
        var bbobbi = new SceneObject("Bbobbi", play.Game.stage!.itemContainer!.transform);
        bbobbi.AddComponent<Engine.Physics.RigidBody>();
        var character = bbobbi.AddComponent<Character>();
        character.obstacleType = ObstacleKinds.TypeAsset(BBobbi_5);
        character.id = 3;
        play.Start();

        // Hands the character over directly, with no fall involved. Initialize left 1 in the list
        // and the character's id 3 follows it; the cherry goal is untouched, so the play goes on.
        play.Game.SetGoalObject(character);
        Assert.Equal(new ushort[] { 1, 3 }, followers.ids);
        Assert.True(play.Game.isPlaying);
    }
}
