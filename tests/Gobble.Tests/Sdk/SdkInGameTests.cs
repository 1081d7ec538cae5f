/*
 * Drives the whole game with fake services installed, checking the start-up sequence and the
 * events a play sends out. The first test boots to the lobby, then releases each start-up step by
 * hand through the fake's dependency check and pending init, comparing calls and log lines as it
 * goes. The second plays one stage to a clear and then to a loss, and reads the events the fake
 * recorded.
 */
using System.Numerics;
using Gobble.Engine.Logging;
using Gobble.Tests.Play;
using Xunit;
using static Gobble.Config.OBSTACLE_TYPE;

namespace Gobble.Tests.Sdk;

/// <summary>The services in the real game: started behind the lobby, and told of every play.</summary>
public sealed class SdkInGameTests
{
    /// <summary>
    /// Whole lines are compared, so the number of dollar signs matters: 51 before the SDKManager
    /// and FirebaseManager lines, 33 before the Facebook ones.
    /// </summary>
    static readonly string Long = new('$', 51);
    static readonly string Short = new('$', 33);

    [Fact]
    public void The_game_starts_the_services_in_order_behind_the_shown_lobby()
    {
        var fake = new FakeSdkServices();
        var lines = new List<string>();
        bool? lobbyShown = null;
        // Samples the lobby at the very moment the start line is written. If that line never
        // comes, lobbyShown stays null and the assertion on it fails.
        void Watch(LogLevel _, string m)
        {
            if (!m.StartsWith('$')) return;
            lines.Add(m);
            if (m.EndsWith("SDKManager Initialize Start")) lobbyShown = Root.Instance?.lobby?.sceneObject.activeSelf;
        }
        using var game = new GameFixture();
        fake.Install();                                   // boot comes before the services start: they start at the lobby
        Log.Written += Watch;
        try
        {
            game.RunToLobby();
            Assert.True(game.host.RunUntil(() => fake.calls.Count > 0, 5));
            game.host.Step(3);
            Assert.True(lobbyShown);
            Assert.Equal(new[] { $"{Long} SDKManager Initialize Start", $"{Long} FirebaseManager Initialize Start" }, lines);

            fake.AnswerCheck(DependencyStatus.Available);
            // The answer is only queued for the main thread, so a step has to run before its
            // effects show.
            game.host.Step();
            Assert.Equal(new[] { "check", "fb.init" }, fake.calls);   // the social step starts from inside the first one's end
            game.host.Step(3);
            Assert.DoesNotContain("ga.init", fake.calls);             // not before the social step calls back

            fake.CompleteInit();
            // No step is needed after CompleteInit, which runs the stored callback on this thread.
            // The attribution line comes twice because the fake answers both the app link and the
            // deferred link without a URL.
            Assert.Equal(new[]
            {
                $"{Long} SDKManager Initialize Start",
                $"{Long} FirebaseManager Initialize Start",
                $"{Long} FirebaseManager ContinueWithOnMainThread Start",
                $"{Long} FirebaseManager Initialize Available",
                $"{Short} Facebook IsInitialized === false",
                $"{Short} Facebook Init === Start",
                $"{Short} Facebook Init === IsInitialized === true",
                $"{Short} Facebook AppInstall Event Send ===",
                $"{Short} No install attribution data found.",
                $"{Short} No install attribution data found.",
            }, lines);
            Assert.Equal(new[] { "check", "fb.init", "fb.activate", "fb.tracking True", "fb.event fb_mobile_activate_app", "ga.init" }, fake.calls);
        }
        finally { Log.Written -= Watch; }
    }

    /// <summary>
    /// Both obstacles are goals with a count of one, so swallowing the two clears the stage and
    /// swallowing one leaves a single goal open.
    /// </summary>
    static StageData OneGoal()
    {
        var stage = PlayFixture.Square(20, PlayFixture.At(Cherry_6, 5, 5), PlayFixture.At(Orange_8, 8, 5));
        stage.goals = [(Orange_8, 1), (Cherry_6, 1)];
        return stage;
    }

    /// <summary>
    /// Stages a swallow without steering: the obstacle is put below the ground and its exit from
    /// the hole's capsule is raised by hand. First throws when no obstacle of the type is left.
    /// </summary>
    static void Swallow(PlayFixture play, Config.OBSTACLE_TYPE type)
    {
        var obstacle = play.Obstacles().First(o => o.type == type);
        obstacle.transform.position = new Vector3(0, -1, 0);
        obstacle.OnTriggerExit(play.Hole.capsuleCollider);
        play.host.Step();
    }

    [Fact]
    public void A_play_started_cleared_and_lost_is_logged_and_a_clear_tracked_as_a_level()
    {
        using var play = new PlayFixture(OneGoal());
        play.host.Step(5);                                // the silent services' start-up runs out
        var fake = new FakeSdkServices();
        fake.Install();
        play.Start();
        play.Game.sec.Value = 12.7;
        Swallow(play, Orange_8);
        Swallow(play, Cherry_6);

        Assert.Equal(new[] { "play_started", "play_cleared" }, fake.events.Select(e => e.name));
        Assert.Equal(new[] { ("stage", (object)1L) }, fake.events[0].parameters!.Select(p => (p.name, p.value)));
        var cleared = fake.events[1].parameters!.ToDictionary(p => p.name, p => p.value);
        Assert.Equal(1L, cleared["stage"]);
        Assert.Equal(48L, cleared["seconds"]);
        Assert.Equal((long)play.Hole.level.Value, cleared["level"]);
        Assert.Equal(2L, cleared["swallowed"]);
        // The level goes to the social service as an int, while the analytics parameters above
        // carry longs.
        Assert.Equal(1, fake.appEvents.Single(e => e.name == "LevelCompleted").parameters!["level"]);

        play.root.SetStageLevel(1);                       // the clear moved on to stage 2
        play.root.Retry();
        Assert.True(play.host.RunUntil(() => play.Game.isPlaying, 10));
        Swallow(play, Orange_8);
        // A thousandth of a second runs out within the next step. Only the orange is gone by then,
        // so the cherry is the one goal left.
        play.Game.sec.Value = 0.001;
        play.host.Step();
        var lost = fake.events[^1];
        Assert.Equal("play_lost", lost.name);
        Assert.Equal(new[] { ("stage", (object)1L), ("goals_left", (object)1L) }, lost.parameters!.Select(p => (p.name, p.value)));
    }
}
